using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The authoring companion of a scene: its presence says the scene's lists were filled and stored.</summary>
public sealed class SceneAutoRefresh : Behavior
{
    /// <summary>The scene it belongs to.</summary>
    public Scene? scene;
}
