using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>A level surface that gives bodies standing on it its own friction.</summary>
public sealed class FlyingCarpetSurface : Behavior
{
    /// <summary>The friction contact-aware bodies use against the surface instead of their own contact friction.</summary>
    public float friction = 0.5f;
}
