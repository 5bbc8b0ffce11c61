/*
 * Drives the fight through flags and timed calls: StartBossFight plays the opening clips and
 * FightBegins then sets the flags that allow flight and damage. HeartHit clears them, cancels what
 * is pending and schedules either the fly-up or the death, and AttackCycleDone sets them again.
 * Turns come in two kinds, TurnTowards at once and TurnTowardsPlayer after a delay, the latter
 * checking the state again before it rotates. Defeated opens the gates, saves the win and bars
 * another start.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.BossesFirst;

/// <summary>The fight: its start, the heart hits, the death and the turns.</summary>
public partial class Vevavozav
{
    /// <summary>Starts the fight unless it is over.</summary>
    public void StartBossFight()
    {
        if (bossDisabled)
        {
            return;
        }

        BlockChest();
        // Cleared before the Waiter below, since blocked delays would keep FightBegins from
        // running.
        delayBlocked = false;
        ruvovuraAmbLoop?.Trig();
        mainBodyAnim?.Play("Awake");
        StartRoutine(LaunchHaptic(), TimedCallRoutine);
        mainBodyAnim?.PlayQueued("take off", 0.05);
        // Waits for both clips in turn: lengths of 2 s and 1.5 s would start the fight after 3.5
        // s.
        Waiter(LengthOf("Awake") + LengthOf("take off"), FightBegins);
    }

    /// <summary>A hit on the heart with the hit's charge; counted only in normal flight.</summary>
    public void HeartHit(Charge charge)
    {
        if (!canBeDamaged)
        {
            return;
        }

        // Must precede LightningTimer, whose own calls would otherwise be cancelled. It also drops
        // a waiting turn, which could find the player inside and set normalFlightPossible again
        // during the hit.
        CancelTimedCalls();
        SetHeartRate(originalHeartRate * 3f);
        SetActive(blinkTarget, false);
        mainBodyAnim?.CrossFade("pain", 0.1);
        mainBodyAnim?.PlayQueued("idle", 0.05);
        canBeDamaged = normalFlightPossible = getRidOfPlayerInProgress = false;
        Play(groups.heartHitSound);
        Play(groups.heartChargeSound);
        wings?.ResetAllClaws();
        // Tested before the decrement, so the boss takes livesLeft + 1 hits: from 2, two hits
        // lower it to 0 and the third kills.
        if (livesLeft == 0)
        {
            LightningTimer(charge);
            Die();
            return;
        }

        livesLeft--;
        LightningTimer(charge);
        // LightningTimer starts the strike clip 0.1 s after delayTilLightning, so the 0.2 leaves
        // 0.1 s between the clip's end and the fly-up.
        Waiter(delayTilLightning + 0.2 + LengthOf("lightning strike"), FlyUpToBoom);
    }

    /// <summary>The body's x minus the player's, or 0 without a player.</summary>
    public float GetXDistanceToPlayer() =>
        Player.player.Exists() && mainBodyTrans.Exists() ? mainBodyTrans!.Position.X - Player.player!.Entity.Position.X : 0f;

    /// <summary>The body's y minus the player's, or 0 without a player.</summary>
    public float GetYDistanceToPlayer() =>
        Player.player.Exists() && mainBodyTrans.Exists() ? mainBodyTrans!.Position.Y - Player.player!.Entity.Position.Y : 0f;

    /// <summary>The player is in the chest.</summary>
    public bool IsPlayerInside() => MathF.Abs(GetYDistanceToPlayer()) < 1f && MathF.Abs(GetXDistanceToPlayer()) < 1.2f;

    /// <summary>Turns the body at once to face the object, answering whether it turned.</summary>
    public bool TurnTowards(Entity? target)
    {
        if (!target.Exists() || !mainBodyTrans.Exists())
        {
            return false;
        }

        var x = target!.Position.X;
        var body = mainBodyTrans!.Position.X;
        // An equal x counts as left: a boss facing left stays, one facing right turns.
        if (currentDirection == PharDirection.Left && x > body)
        {
            SetYaw(0f);
            currentDirection = PharDirection.Right;
            return true;
        }

        if (currentDirection == PharDirection.Right && x <= body)
        {
            SetYaw(180f);
            currentDirection = PharDirection.Left;
            return true;
        }

        return false;
    }

    /// <summary>Starts a turn towards the player when it lies well behind the boss or the boss is high above it.</summary>
    public bool TurnTowardsPlayer()
    {
        if (!mainBodyTrans.Exists())
        {
            return false;
        }

        var x = GetXDistanceToPlayer();
        var y = GetYDistanceToPlayer();
        var yaw = mainBodyTrans!.LocalEulerAngles.Y;
        // Yaw 180 faces left and a negative x puts the player to the right, hence behind. At x
        // -0.5 the boss turns only if it is more than 1.5 above the player; beyond -1.2 height
        // does not matter. True means a turn was scheduled, not finished.
        if (yaw > 90f && x < 0f && (x < -1.2f || y > 1.5f))
        {
            TurnToDir(PharDirection.Right);
            return true;
        }

        if (yaw < 90f && x > 0f && (x > 1.2f || y > 1.5f))
        {
            TurnToDir(PharDirection.Left);
            return true;
        }

        return false;
    }

    /// <summary>The beam attack is over: the heart can be hit again and the boss follows the player.</summary>
    public void AttackCycleDone()
    {
        canBeDamaged = true;
        TurnTowardsPlayer();
        // Follows the turn call, which clears this flag when it schedules a turn.
        normalFlightPossible = true;
        SetActive(blinkTarget, true);
    }

    private void FightBegins()
    {
        SetActive(startBarrier, false);
        mainBodyAnim?.PlayQueued("idle", 0.1);
        normalFlightPossible = canBeDamaged = bossActive = true;
        SetActive(blinkTarget, true);
    }

    private void FlyUpToBoom()
    {
        TurnTowards(sonicStartPoint);
        mainBodyAnim?.CrossFade("fly up tween", 0.1);
        mainBodyAnim?.PlayQueued("fly up");
        sonicKillBoomInProgress = true;
    }

    private void Die() => Waiter(delayTilLightning, () =>
    {
        SetHeartRate(originalHeartRate * 5f);
        SetActive(internalKillZone, true);
        BlockChest();
        ResetGlows();
        FireLightning();
        SetAll(cageParts, false);
        Waiter(0.1, () =>
        {
            mainBodyAnim?.Play("lightning strike");
            OnHitAnimationTimer();
            // Set only once the strike clip has started, 0.1 s after the lightning.
            dyingPhase1 = true;
        });
    });

    private void Defeated()
    {
        // Only schedules the impact, so the lines below do not wait for it.
        HitGroundWhileDying();
        bossActive = false;
        Play(groups.barriersOpen);
        entryGate?.Play("VevavozavEntryOpen");
        exitGate?.Play("VevavozavExitGateOpen");
        SetHeartRate(0f);
        ruvovuraAmbStart?.TrigStop(false);
        ruvovuraAmbVictory?.Trig();
        SavedGame.SaveBossDefeat(Boss.Ruvovura);
        bossDisabled = true;
    }

    private void TurnToDir(PharDirection direction)
    {
        // Stays off until TurnDone runs 0.6 s later. The chosen delegate must already be assigned.
        normalFlightPossible = false;
        Waiter(0.6, direction == PharDirection.Right ? turnRight! : turnLeft!);
    }

    private void TurnRightNow() => TurnDone(PharDirection.Right);

    private void TurnLeftNow() => TurnDone(PharDirection.Left);

    private void TurnDone(PharDirection direction)
    {
        // A player who got into the chest during the wait cancels the rotation, but flight
        // resumes.
        if (IsPlayerInside())
        {
            normalFlightPossible = true;
            return;
        }

        // A turn that comes due while the heart cannot be hit leaves flight and direction
        // untouched.
        if (!canBeDamaged)
        {
            return;
        }

        normalFlightPossible = true;
        SetYaw(direction == PharDirection.Left ? 180f : 0f);
        currentDirection = direction;
    }

    private void SetYaw(float yaw)
    {
        if (mainBodyTrans.Exists())
        {
            // Pitch and roll are kept; only the yaw is replaced.
            var angles = mainBodyTrans!.LocalEulerAngles;
            mainBodyTrans.LocalEulerAngles = new Vector3(angles.X, yaw, angles.Z);
        }
    }
}
