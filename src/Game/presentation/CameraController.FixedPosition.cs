using System.Numerics;

namespace Brassholm;

/// <summary>The camera's fixed-position transitions.</summary>
public partial class CameraController
{
    /// <summary>The position the camera's target blends to while a transition runs.</summary>
    public Vector3 fixedPosition;

    /// <summary>Seconds the blend takes.</summary>
    public float fixedPositionDuration;

    /// <summary>Game time at which the transition started; infinite while none runs.</summary>
    public float fixedPositionStart = float.PositiveInfinity;

    /// <summary>From now on the camera's target blends to <paramref name="position"/> over <paramref name="duration"/> seconds.</summary>
    public void FixToPosition(Vector3 position, float duration)
    {
        fixedPosition = position;
        fixedPositionDuration = duration;
        fixedPositionStart = (float)World.Clock.GameTime;
    }

    /// <summary>Ends a fixed-position transition.</summary>
    public void Release() => fixedPositionStart = float.PositiveInfinity;
}
