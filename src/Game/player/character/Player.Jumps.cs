using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Persistence;

namespace Brassholm.Players;

/// <summary>
/// Jumps from the ground (or within the ground grace), super jumps off an iron louse and launches off climbable walls:
/// a take-off clip whose event gives the impulse, and a brake that pulls a released jump down early.
/// </summary>
public partial class Player
{
    // A jump released before this long after its start is braked; the hold is forgotten after the longer one.
    private const float JumpBrakeTime = 0.205f;
    private const float JumpHoldTime = 0.305f;
    private const float JumpBrakeAcceleration = -25f;
    private const float SuperJumpFactor = 1.5f;
    private const float SuperJumpExtraTime = 0.5f;
    private const float Diagonal = 0.70710677f;

    /// <summary>The current jump started from an iron louse.</summary>
    [NotSerialized]
    public bool superJump;

    /// <summary>The jump control has been held since the jump started.</summary>
    [NotSerialized]
    public bool holdingJumpButtonAfterJump;

    /// <summary>Game time of the last jump start; no jump yet reads as long ago.</summary>
    [NotSerialized]
    public float jumpTimer = float.NegativeInfinity;

    /// <summary>The ground body the player jumped from; it receives the opposite impulse.</summary>
    [NotSerialized]
    public PhysicsBody? launchingFrom;

    /// <summary>The take-off impulse may not be given again yet.</summary>
    [NotSerialized]
    public bool launchBlocked;

    // Set from the wall-launch impulse to the launch's end: the wall still touched in the next step no longer holds
    // the player with climbing drag and no gravity.
    private bool wallLaunchedAway;

    private Action? wallLaunchEndStraight;
    private Action? wallLaunchEndTurning;

    private float GameTime => (float)World.Clock.GameTime;

    /// <summary>The take-off impulse (the <c>launch</c> event of the take-off clip): the vertical momentum becomes <see cref="jumpMomentum"/>.</summary>
    public void endLaunch()
    {
        if (!_grounded(true) || launchBlocked || localbody is not { IsAlive: true } body)
        {
            return;
        }

        PlayMoveSound(localSoundConfig?.jumpGround, unlessBusy: true);

        var y = (jumpMomentum - (body.Mass * body.Velocity.Y)) / FixedStep;
        if (superJump)
        {
            y *= SuperJumpFactor;
        }

        if (launchingFrom is { IsAlive: true } ground)
        {
            ground.AddForce(new Vector2(0, -y));
        }

        NewAddForce(new Vector3(0, y, 0));
        StartRoutine(launchBlock(), nameof(launchBlock));
    }

    /// <summary>Blocks a second take-off for two physics steps, then ends the graces of the ground just left.</summary>
    public IEnumerator<Wait> launchBlock()
    {
        launchBlocked = true;
        yield return Wait.EndOfPhysicsStep;
        yield return Wait.EndOfPhysicsStep;
        launchBlocked = false;
        contactAwareBody?.CleanGroundGraces();
    }

    /// <summary>Ends a ground jump once its take-off clip has played out (and half a second later for a super jump).</summary>
    public IEnumerator<Wait> unlaunch()
    {
        var clip = Animations.air_launch.name;
        var length = animations is { IsAlive: true } p && p.Has(clip) ? (float)p.LengthOf(clip) : 0f;
        yield return Wait.Seconds(length);
        if (superJump)
        {
            yield return Wait.Seconds(SuperJumpExtraTime);
        }

        superJump = false;
        launching = false;
    }

    /// <summary>The wall-launch impulse (the <c>wallLaunch</c> event): up and away from the wall at 45° with <see cref="jumpMomentum"/>.</summary>
    public void endWallLaunch()
    {
        if (localbody is not { IsAlive: true } body)
        {
            return;
        }

        PlayMoveSound(localSoundConfig?.jumpWall);

        var scale = Entity.LocalScale;
        var target = new Vector2(-jumpMomentum * scale.X, jumpMomentum * scale.Y) * Diagonal;
        var force = (target - (body.Mass * body.Velocity)) / FixedStep;
        gravity.Y = gravityForce;
        body.Drag = currentDrag;
        wallLaunchedAway = true;
        NewAddForce(new Vector3(force, 0));
    }

    // Before the launch tests of every dynamic step: the latch of a jump pressed while turning away from a wall, and
    // the brake of a jump whose control was let go early.
    private void wallLaunchLatchAndJumpBrake()
    {
        var jumpOnce = buttons is { jumpFixedOnce: true };
        if (wallHangingOutTween && stepClimbing && jumpOnce && !wallLaunching)
        {
            wallOutTweenLaunching = true;
        }
        else if (wallResting && !wallHangingTween && !wallHangingOut)
        {
            wallOutTweenLaunching = false;
        }

        var since = GameTime - jumpTimer;
        if (buttons is not { jump: true } || (stepGroundContact && !launching) || stepCeilingContact || since > JumpHoldTime)
        {
            holdingJumpButtonAfterJump = false;
        }

        if (since < JumpBrakeTime && !holdingJumpButtonAfterJump && localbody is { IsAlive: true } body)
        {
            body.AddForce(new Vector2(0, JumpBrakeAcceleration), ForceMode.Acceleration);
        }
    }

    // Off the wall: a short press while on the ground or within its grace starts the take-off clip.
    private void jumpStartTest()
    {
        if (buttons is not { shortJump: not 0 } || launching || shootingPhase != ShootPhase.None)
        {
            return;
        }

        if (!stepGroundContact && !(contactAwareBody is { IsAlive: true } tracker && tracker.RecentGraceGround()))
        {
            return;
        }

        holdingJumpButtonAfterJump = true;
        jumpTimer = GameTime;
        launching = true;
        launchingFrom = stepGround?.rigidbody is { IsAlive: true } from ? from : null;
        if (launchingFrom is not null && launchingFrom.Entity.Get<ISuperJumpSurface>() is not null)
        {
            ConsoleUtility.ExtremelySmallGenericRumble();
            superJump = true;
        }
        else
        {
            superJump = false;
        }

        playExclusiveAnimation(Animations.air_launch);

        // The take-off clip fires its launch event on entering its first frame; entering it within this step gives
        // the impulse in the first physics step after the press instead of a frame or two later.
        if (animations is { IsAlive: true } player && player.IsPlayingClip(Animations.air_launch.name))
        {
            player.EnterStartingFrame();
        }

        StartRoutine(unlaunch(), nameof(unlaunch));
    }

    // On the wall: a fresh press, or one latched during the turn away once the player hangs out, launches.
    private void wallLaunchTest()
    {
        if (!(buttons is { jumpFixedOnce: true } || (wallOutTweenLaunching && wallHangingOut)) || wallLaunching || wallHangingTween)
        {
            return;
        }

        var turning = wallHangingOut;
        var clip = turning ? Animations.climb_out_launch : Animations.climb_launch;

        // A launch whose clip may not play would never end; the player stays on the wall instead.
        if (!canPlayExclusiveAnimation(clip))
        {
            return;
        }

        ConsoleUtility.ExtremelySmallGenericRumble();
        if (turning)
        {
            wallHangingOut = false;
            PlayMoveSound(localSoundConfig?.jumpWall);
        }

        wallLaunching = true;
        wallOutTweenLaunching = false;
        playExclusiveAnimationAndThen(clip, turning ? wallLaunchEndTurning ??= () => wallLaunchEnd(true) : wallLaunchEndStraight ??= () => wallLaunchEnd(false));
    }

    private void wallLaunchEnd(bool turning)
    {
        if (turning)
        {
            gravity.Y = gravityForce;
            if (localbody is { IsAlive: true } body)
            {
                body.Drag = currentDrag;
            }
        }

        wallLaunching = false;
        wallLaunchedAway = false;
        wallResting = false;
        liftOffPosition = Entity.Position;
        if (turning)
        {
            _warpIntoNonKinematic(Animations.air_up, new KinematicEndPhase { speed = new Vector3(5, 2, 0), turnAround = true, hOffset = 0.15f });
        }
        else
        {
            playNextAnimation(Animations.air_up);
            PlayClip(Animations.air_up.name);
            dirtyAnimation = false;
        }
    }

    // A sound of the moves on an idle source of the player's pool, skipped while the pool is busy when asked.
    private void PlayMoveSound(SoundGroupMany? group, bool unlessBusy = false)
    {
        if (group is not null && audioSources is { IsAlive: true } pool && !(unlessBusy && pool.Busy))
        {
            SoundConfig.play(pool.GetIdle(), group, SoundPriority.PlayerPriority, sceneSounds);
        }
    }

    private void PlayMoveSound(SoundGroupOne? group)
    {
        if (group is not null && audioSources is { IsAlive: true } pool)
        {
            SoundConfig.play(pool.GetIdle(), group, SoundPriority.PlayerPriority, sceneSounds);
        }
    }
}
