using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Time-speed presets for scene data; does nothing on its own.</summary>
public sealed class TimeControl : Behavior
{
    /// <summary>Normal speed.</summary>
    public float normalSpeed = 1f;

    /// <summary>Slow motion.</summary>
    public float slowSpeed = 0.2f;

    /// <summary>Fast motion.</summary>
    public float fastSpeed = 3f;

    /// <summary>Reverse (the clock refuses negative scales).</summary>
    public float reverseSpeed = -1f;
}
