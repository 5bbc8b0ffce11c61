using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;

namespace Brassholm.Players;

/// <summary>
/// The end of the player's animation-carried moves: the end phase that pushes the freed body and says whether the
/// player counts as grounded, the spawn phase, the glide of the tracking point and the step while the body is kinematic.
/// </summary>
public partial class Player
{
    /// <summary>The end phase in force; none in ordinary movement.</summary>
    [NotSerialized]
    public KinematicEndPhase? kinematicEndPhase;

    /// <summary>The running glide of the tracking point.</summary>
    [NotSerialized]
    public AnimationTracker? animationTracker;

    /// <summary>Resampled frame rectangles of the clip carrying the body, or none.</summary>
    [NotSerialized]
    public FrameInterpolation? frameInterpolation;

    /// <summary>The zap effect on a child of the player.</summary>
    [NotSerialized]
    public Zap? zapController;

    /// <summary>Clears the spawn end phase at the first check at which the tracker reports ground: at once, then after every physics step.</summary>
    public IEnumerator<Wait> leaveOverride()
    {
        while (contactAwareBody is not { IsAlive: true } tracker || !tracker.IsGrounded())
        {
            yield return Wait.EndOfPhysicsStep;
        }

        kinematicEndPhase = null;
    }

    /// <summary>Clears the end phase at the first end of a physics step.</summary>
    public IEnumerator<Wait> recoverKinematic()
    {
        yield return Wait.EndOfPhysicsStep;
        kinematicEndPhase = null;
    }

    /// <summary>The point <paramref name="c"/> moved 1/n of the way to <paramref name="e"/>, n being the physics steps left until <paramref name="endTime"/>.</summary>
    public Vector3 _moveTowards(Vector3 c, Vector3 e, float endTime)
    {
        var n = MathF.Round((endTime - (float)World.Clock.GameTime) / FixedStep, System.MidpointRounding.ToEven);
        n = MathF.Max(1, n);
        return (((n - 1) * c) + e) / n;
    }

    // Every dynamic step while an end phase lasts: the phase's speed, in local-scale units, plus a carrying parent's.
    private void kinematicEndPhasePush()
    {
        if (kinematicEndPhase is not { } phase || localbody is not { IsAlive: true } body)
        {
            return;
        }

        var v = phase.speed * Entity.LocalScale;
        if (Entity.Parent?.GetInParents<PhysicsBody>() is { IsAlive: true } carrier)
        {
            v += new Vector3(carrier.Velocity, 0);
        }

        NewAddForce(body.Mass * v / FixedStep);
    }

    // The body follows the animation: no gravity, no force; the collider and the zap follow its frames.
    private void KinematicStep()
    {
        liftOff = false;
        wallResting = false;
        kinematicColliderStep();
        if (animationTracker is { } tracker)
        {
            trackingPosition = _moveTowards(trackingPosition, tracker.endPos, tracker.endTime);
        }

        ledgeStatesStep();
        if (ledgeHangingOutTween && buttons is { jumpFixedOnce: true })
        {
            ledgeOutTweenLaunching = true;
        }
    }

    /// <summary>The glide of the tracking point toward where the next animation will stand.</summary>
    public sealed class AnimationTracker
    {
        /// <summary>Backing store of <see cref="endPos"/>.</summary>
        public Vector3 _endPos;

        /// <summary>Backing store of <see cref="endTime"/>.</summary>
        public float _endTime;

        /// <summary>Where the tracking point must arrive, in the player's local space.</summary>
        public Vector3 endPos
        {
            get => _endPos;
            set => _endPos = value;
        }

        /// <summary>Game time of arrival.</summary>
        public float endTime
        {
            get => _endTime;
            set => _endTime = value;
        }
    }
}
