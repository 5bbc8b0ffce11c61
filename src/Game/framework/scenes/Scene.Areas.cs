using System.Collections.Generic;

namespace Brassholm.Framework;

public sealed partial class Scene
{
    /// <summary>The scene areas that belong to this scene, registered as they wake; together they are its region.</summary>
    internal readonly List<SceneArea> areas = [];
}
