using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>Drives the dimmable lights of its own list; scenes leave those lights to it.</summary>
public partial class LightManager : Behavior
{
    /// <summary>The lights this manager drives.</summary>
    public List<DimmableLight> lights = [];
}
