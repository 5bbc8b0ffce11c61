using Brassholm.Engine;

namespace Brassholm;

/// <summary>A level surface that gives bodies standing on it its own friction.</summary>
public sealed class FlyingCarpetSurface : Behavior
{
    /// <summary>The friction of the surface.</summary>
    public float friction;
}
