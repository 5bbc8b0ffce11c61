using System;
using Brassholm.Engine;
using Brassholm.Persistence;

namespace Brassholm.Players;

/// <summary>The player's contact answers: landing on the ground and under a ceiling, and the recovery after it.</summary>
public partial class Player
{
    // Cached so that a landing does not build a delegate for the method group.
    private Action? recoverAction;

    private Action Recover => recoverAction ??= recover;

    /// <inheritdoc/>
    public void OnGroundContact()
    {
        if (localbody is { Kind: BodyKind.Kinematic } || kinematicEndPhase is not null || !liftOff)
        {
            return;
        }

        if (MathF.Abs(Entity.Position.Y - liftOffPosition.Y) <= 0.1f)
        {
            return;
        }

        endPunchUnderWay();
        punchingUp = punchingForward = punchingDown = false;
        playExclusiveAnimationAndThen(Animations.air_land, Recover);
    }

    /// <inheritdoc/>
    public void OnCeilingContact()
    {
        if (localbody is { Kind: BodyKind.Kinematic } || PunchUnderWay)
        {
            return;
        }

        ConsoleUtility.ExtremelySmallGenericRumble();
        playExclusiveAnimationAndThen(Animations.hang_land, Recover);
    }

    /// <inheritdoc/>
    public void OnFrontContact()
    {
    }

    /// <inheritdoc/>
    public void OnGroundContactLost()
    {
    }

    /// <summary>After a landing clip: the tween to idle when nearly still, else running on.</summary>
    public void recover()
    {
        if (!_grounded(false) || launching)
        {
            return;
        }

        var vx = localbody is { IsAlive: true } body ? body.Velocity.X : 0;
        if (vx * vx < StopSpeedSquared)
        {
            playExclusiveAnimation(Animations.air_land_idle_tween);
        }
        else
        {
            playNextAnimation(Animations.run);
        }
    }

    /// <summary>Ends the punch under way on its hand; the hands are a further part of the player.</summary>
    partial void endPunchUnderWay();
}
