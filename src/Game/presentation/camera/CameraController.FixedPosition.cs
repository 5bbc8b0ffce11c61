using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Presentation;

/// <summary>The camera's fixed-position transitions.</summary>
public partial class CameraController
{
    /// <summary>Maps the transition's fraction 0..1 to the blend weight; a straight ramp when not set.</summary>
    public HermiteCurve? fixedPosTransition;

    /// <summary>Game time at which the transition started; infinite while none runs.</summary>
    [NotSerialized]
    public float transitionStartTime = float.PositiveInfinity;

    /// <summary>Game time at which the blend reaches its end weight.</summary>
    [NotSerialized]
    public float transitionEndTime;

    /// <summary>The position the camera's target blends to while a transition runs.</summary>
    [NotSerialized]
    public Vector3 transitionTargetPosition;

    /// <summary>From now on the camera's target blends to <paramref name="p"/> over <paramref name="duration"/> seconds, until <see cref="Release"/>.</summary>
    public void FixToPosition(Vector3 p, float duration)
    {
        var now = (float)World.Clock.GameTime;
        transitionStartTime = now;
        transitionEndTime = now + duration;
        transitionTargetPosition = p;
    }

    /// <summary>Ends a fixed-position transition.</summary>
    public void Release() => transitionStartTime = float.PositiveInfinity;
}
