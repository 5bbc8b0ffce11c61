/*
 * Moves the player along a climbable wall in fixed steps, using vertical momentum both to size the
 * climbing force and to set the clip speed. Held up or down controls take the first path in
 * wallClimbingStep; otherwise the step turns the player away from or back to the wall, or lets a
 * slowing climb come to rest. The wallHanging flags and wallResting carry this state between
 * steps. Turns finish in callbacks passed along with their clips, and until the callback clears
 * wallHangingTween every step returns early, so no climbing force is added here.
 */
using System;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>
/// Climbing walls: up and down by held controls with the clip speed following the climb, resting when the climb
/// stops, and turning the back to the wall and back again.
/// </summary>
public partial class Player
{
    // Below this share of the climbing momentum a climb clip at full speed turns into the resting pose.
    private const float ClimbRestShare = 0.5f;

    /// <summary>
    /// Each callback is built on first use and then kept, so repeated turns and rests reuse one
    /// delegate.
    /// </summary>
    private Action? wallTurnedOut;
    private Action? wallTurnedIn;
    private Action? wallRested;

    private Action WallTurnedOut => wallTurnedOut ??= () =>
    {
        playNextAnimation(Animations.climb_out_idle);
        wallHangingOut = true;
        wallHangingTween = false;
        wallHangingOutTween = false;
    };

    private Action WallTurnedIn => wallTurnedIn ??= () =>
    {
        playNextAnimation(Animations.climb_idle);
        wallHangingTween = false;
    };

    private Action WallRested => wallRested ??= () => playNextAnimation(Animations.climb_idle);

    // Every dynamic step by a climbable wall, unless launching off it.
    private void wallClimbingStep()
    {
        if (wallHangingTween || localbody is not { IsAlive: true } body || buttons is not { } b)
        {
            return;
        }

        var p = body.Mass * body.Velocity.Y;
        var dt = FixedStep;
        // The wall is in front, so the control pointing away is right for a player facing left.
        var away = _turnedLeft() ? b.moveRight : b.moveLeft;
        var climbingUp = canClimbUp && b.moveUp && !climbUpForbidden;
        var climbingDown = b.moveDown && stepClimbing;
        if ((climbingUp || climbingDown) && !wallHangingOut)
        {
            if (wallResting)
            {
                wallResting = false;
                playExclusiveAnimation(Animations.climb_tween);
            }

            if (climbingUp)
            {
                if (!stepGroundContact)
                {
                    playNextAnimation(Animations.climb_up);
                }

                // NewAddForce multiplies by the step length, so dividing by dt asks for just the
                // missing momentum: with target 3, p 1 and dt 0.02 the force is 100, an impulse of
                // 2, unless the cap is lower. At or above the target nothing is added, so a faster
                // rise is not braked.
                var f = MathF.Min(maxClimbForce, (maxClimbMomentum - p) / dt);
                if (f > 0)
                {
                    NewAddForce(new Vector3(0, f, 0));
                }
            }

            if (climbingDown)
            {
                playNextAnimation(Animations.climb_down);
                var f = MathF.Max(-maxClimbForce, (-maxClimbMomentum - p) / dt);
                if (f < 0)
                {
                    NewAddForce(new Vector3(0, f, 0));
                }
            }

            if (PlayingClimbClip(out var state))
            {
                SetClimbSpeed(state, climbAnimationSpeed * MathF.Abs(p) / maxClimbMomentum);
            }

            return;
        }

        if (!stepClimbing)
        {
            return;
        }

        if (!wallHangingOut && away)
        {
            // A turn whose clip may not play would hold every later wall step back.
            if (canPlayExclusiveAnimation(Animations.climb_out_tween))
            {
                wallHangingTween = true;
                wallHangingOutTween = true;
                playExclusiveAnimationAndThen(Animations.climb_out_tween, WallTurnedOut);
            }
        }
        else if (wallHangingOut && !away)
        {
            if (canPlayExclusiveAnimation(Animations.climb_in_tween))
            {
                // Cleared as the turn starts, whereas turning out sets it only when its clip is
                // done.
                wallHangingOut = false;
                wallHangingTween = true;
                playExclusiveAnimationAndThen(Animations.climb_in_tween, WallTurnedIn);
            }
        }
        else if (!wallHangingOut && !wallResting)
        {
            if (p < 0)
            {
                playNextAnimation(Animations.climb_down);
            }
            else if (p > 0)
            {
                playNextAnimation(Animations.climb_up);
            }

            if (PlayingClimbClip(out var state))
            {
                var t = MathF.Abs(p) / maxClimbMomentum;
                // With maxClimbMomentum 3 and p 1.2, t is 0.4: a clip running at 1 goes to rest,
                // while one already at 0.3 just takes speed 0.4.
                if (t >= ClimbRestShare || state.Speed < ClimbRestShare)
                {
                    SetClimbSpeed(state, t);
                }
                else
                {
                    wallResting = true;
                    playExclusiveAnimationAndThen(Animations.climb_tween, WallRested);
                }
            }
        }
    }

    /// <summary>
    /// The state is usable only on true; on false it may be null or belong to another clip.
    /// </summary>
    private bool PlayingClimbClip(out SpritePlayback state)
    {
        state = null!;
        if (animations is not { IsAlive: true, State: { } s })
        {
            return false;
        }

        var name = s.Clip.Name;
        state = s;
        return name.StartsWith("climb_up", StringComparison.Ordinal) || name.StartsWith("climb_down", StringComparison.Ordinal);
    }

    private void SetClimbSpeed(SpritePlayback state, float speed)
    {
        state.Speed = speed;
        // The suit's rim plays its own clip, so it needs the same speed to stay in step with the
        // body.
        if (haveSuit && rim is { IsAlive: true, State: { } rimState })
        {
            rimState.Speed = speed;
        }
    }
}
