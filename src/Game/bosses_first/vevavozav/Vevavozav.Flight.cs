/*
 * Moves the boss once per fixed step while the fight is active: a dying flight, a flight to an
 * arena point, or the normal pursuit of the player. Flags shared with the rest of the class hold
 * the state: an attack's flag picks its point, and arrival clears the flag and starts the action.
 * Actions run as chains of timed calls, so the crash landing leads to the eggs, the eggs to the
 * beam and the beam to AttackCycleDone. Normal flight switches itself off for a claw, kick or
 * carry, and the matching end step switches it on again.
 */
using System;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.BossesFirst;

/// <summary>The per-step machine: the dying flights, the flights to the arena's points and the normal flight.</summary>
public partial class Vevavozav
{
    /// <summary>Seconds the player may stay in the chest before it is carried out.</summary>
    public const float CarryAfterSeconds = 4f;

    /// <summary>
    /// Holds the source picked at the start of the dive, so that a later timed call can fade out
    /// that same one; null without a pool.
    /// </summary>
    private SoundSource? flyDownSource;

    /// <summary>Moves the root straight towards the target, raised by <paramref name="extraHeight"/>, one step's flight at most.</summary>
    public void MoveTowards2D(Entity? target, float extraHeight)
    {
        if (!target.Exists())
        {
            return;
        }

        var to = target!.Position;
        var from = Entity.Position;
        // The root keeps its own Z, so this flight stays in the boss's plane whatever the target's
        // depth.
        var goal = new Vector3(to.X, to.Y + extraHeight, from.Z);
        Entity.Position = Step(from, goal, vevavozavSpeed * StepSeconds);
    }

    protected override void OnFixedStep()
    {
        if (bossActive)
        {
            StepMachine();
        }
    }

    /// <summary>
    /// Turns the clock's nanoseconds into seconds: a step of 20,000,000 ns gives 0.02.
    /// </summary>
    private float StepSeconds => (float)(World.Clock.FixedStepNanoseconds * 1e-9);

    private void StepMachine()
    {
        if (dyingPhase1)
        {
            TurnTowards(startPoint);
            if (FlyTo(deathPoint, vevavozavSpeed, 1f))
            {
                dyingPhase1 = false;
                mainBodyAnim?.CrossFade("death", 0.25);
                // The flight back starts halfway through the death clip: 1 s after arrival for a
                // clip of 2 s.
                Waiter(LengthOf("death") / 2, () => dyingPhase2 = true);
            }
        }

        if (dyingPhase2 && FlyTo(startPoint, vevavozavSpeed * 1.2f, 0.5f))
        {
            Defeated();
        }

        // The dying flights above go on without a player; everything below needs one.
        if (!Player.player.Exists() || dyingPhase1 || dyingPhase2)
        {
            return;
        }

        Entity? target = null;
        // With several flags set the earlier branch picks the point, but ActAt starts the action
        // of each set flag, so no two should be set together.
        if (sonicKillBoomInProgress)
        {
            target = sonicStartPoint;
        }
        else if (eggAttackInProgress)
        {
            target = eggPoint;
        }
        else if (beamAttackInProgress)
        {
            target = beamPoint;
        }
        else if (getRidOfPlayerInProgress)
        {
            target = eggPoint;
            if (!IsPlayerInside())
            {
                // Leaving the chest on the way calls off the carry. The target still stands for
                // this one step, so the root may move once more, but with the flag cleared ActAt
                // lays nobody down.
                getRidOfPlayerInProgress = false;
                normalFlightPossible = true;
            }
        }

        if (target is not null)
        {
            ActAt(target);
            return;
        }

        if (normalFlightPossible)
        {
            NormalFlight();
        }
    }

    private void ActAt(Entity target)
    {
        if (!target.Exists())
        {
            return;
        }

        // The flight aims 0.7 above the point while this measures to the point itself, in all
        // three axes. At equal depth the root ends 0.7 away and counts as arrived; a depth
        // difference above about 0.71 would keep it from ever arriving.
        if (Vector3.Distance(Entity.Position, target.Position) >= 1f)
        {
            MoveTowards2D(target, 0.7f);
            return;
        }

        if (sonicKillBoomInProgress)
        {
            SonicKillBoom();
        }

        if (getRidOfPlayerInProgress)
        {
            LayPlayer();
        }

        if (eggAttackInProgress)
        {
            // Each lost life adds a round: two lives left give 1, none left give 3.
            LayEgg(3 - livesLeft);
        }

        if (beamAttackInProgress)
        {
            BeamAttack();
        }
    }

    private void NormalFlight()
    {
        var x = GetXDistanceToPlayer();
        var inside = IsPlayerInside();
        UpdateChestCavity(inside);
        if (inside)
        {
            isInsideTimer += StepSeconds;
            wasInside = true;
            // The timer grows by one step per pass: up to 3.5 s the inside clip plays, then idle
            // until 4 s, then the carry begins. One pass with the player outside sets it back to
            // 0.
            if (isInsideTimer <= 3.5f)
            {
                mainBodyAnim?.CrossFade("player inside", 0.5);
                return;
            }

            if (isInsideTimer <= CarryAfterSeconds)
            {
                mainBodyAnim?.CrossFade("idle", 0.1);
                return;
            }

            // Switched off before the turn, or the following steps would schedule the carry again
            // during the 0.6 s wait.
            normalFlightPossible = false;
            if (TurnTowards(sonicStartPoint))
            {
                Waiter(0.6, carryOff!);
            }
            else
            {
                CarryOff();
            }

            return;
        }

        if (wasInside)
        {
            isInsideTimer = 0f;
            mainBodyAnim?.CrossFade("idle", 0.5);
            wasInside = false;
            return;
        }

        var y = GetYDistanceToPlayer();
        var ax = MathF.Abs(x);
        // The two attack zones leave gaps in which the boss just follows: a y of 2.2 is too low
        // for the claw and too high for the kick.
        if (y > 2.5f && y < 3f && ax < 2.5f)
        {
            SetHeartRate(originalHeartRate * 2f);
            if (Player.player!.IsLedgeHanging())
            {
                MoveTowards2D(Player.player.Entity, 1.2f);
            }

            mainBodyAnim?.Play("attack claw tween");
            mainBodyAnim?.PlayQueued("attack claw");
            normalFlightPossible = false;
            // Falls due 0.1 s before the clips end, so idle is queued while the claw still plays:
            // 0.3 s and 0.8 s give a wait of 1 s.
            Waiter(LengthOf("attack claw") + LengthOf("attack claw tween") - 0.1, clawEnd!);
        }
        else if (y < 2f && ax < 3.2f)
        {
            SetHeartRate(originalHeartRate * 2f);
            mainBodyAnim?.CrossFade("attack kick", 0.1);
            mainBodyAnim?.PlayQueued("idle", 0.05);
            normalFlightPossible = false;
            Waiter(LengthOf("attack kick"), kickEnd!);
        }
        else
        {
            TurnTowardsPlayer();
            MoveTowards2D(Player.player!.Entity, 1.2f);
        }

        wasInside = false;
    }

    private void ClawEnd()
    {
        mainBodyAnim?.PlayQueued("idle", 0.1);
        TurnTowardsPlayer();
        SetHeartRate(originalHeartRate);
        normalFlightPossible = true;
    }

    private void KickEnd()
    {
        TurnTowardsPlayer();
        SetHeartRate(originalHeartRate);
        normalFlightPossible = true;
    }

    private void CarryOff()
    {
        // Checked again because the player may have left during the wait before this call.
        if (!IsPlayerInside())
        {
            normalFlightPossible = true;
            return;
        }

        getRidOfPlayerInProgress = true;
        mainBodyAnim?.CrossFade("fly up tween", 0.1);
        mainBodyAnim?.PlayQueued("fly up", 0.05);
    }

    private void LayPlayer()
    {
        TurnTowards(beamPoint);
        getRidOfPlayerInProgress = false;
        mainBodyAnim?.CrossFade("lay player", 0.05);

        // The wait is that of the egg clip, which the art made as long as the laying of the player.
        Waiter(LengthOf("lay egg"), layPlayerEnd!);
    }

    private void LayPlayerEnd() => normalFlightPossible = true;

    private void SonicKillBoom()
    {
        // Cleared first, since the fixed step keeps running during the waits below and would start
        // the landing again.
        sonicKillBoomInProgress = false;
        TurnTowards(beamPoint);
        flyDownSource = audioSources.Exists() ? audioSources!.GetIdle() : null;
        SoundConfig.play(flyDownSource, groups.flyDownSound, SoundPriority.Default, sceneSounds);
        mainBodyAnim?.Play("AttackCrashLandStart");
        var own = Entity.Get<PropertyClipPlayer>();
        // Starts the root's own clip late enough for both clips to end together: with 1.5 s and
        // 0.9 s it starts after 0.6 s.
        Waiter(LengthOf("AttackCrashLandStart") - (own?.LengthOf("VevavozavSonicKillBoom") ?? 0), () =>
        {
            SetActive(sonicKillZone, true);
            SetChestParts(false);
            own?.Play("VevavozavSonicKillBoom");
            if (shockWaveUnder.Exists() && mainBodyTrans.Exists())
            {
                activeKillBoom = World.Instantiate(shockWaveUnder!, mainBodyTrans!.Position - new Vector3(0f, 2f, 0f), shockWaveUnder!.Rotation, mainBodyTrans);
                activeKillBoom?.SetActive(true);
            }

            Waiter(0.3, () =>
            {
                SoundConfig.fade_out(Entity, flyDownSource);
                Play(groups.hitGroundSound);
                QuakeScreen();
            });
            // Counted from the same moment as the 0.3 s wait, so the kill zone stays on for 0.5 s
            // and the landing follows the quake by 0.2 s.
            Waiter(0.5, Landed);
        });
    }

    private void Landed()
    {
        if (landingDustPrefab.Exists() && landingDustPoint.Exists())
        {
            landingDust = World.Instantiate(landingDustPrefab!, landingDustPoint!.Position, landingDustPrefab!.Rotation);
            landingDust?.SetActive(true);
        }

        SetActive(sonicKillZone, false);
        SetChestParts(true);
        DestroyIfAny(activeKillBoom);
        mainBodyAnim?.Play("AttackCrashLandImpact");
        mainBodyAnim?.PlayQueued("take off", 0.05);
        mainBodyAnim?.PlayQueued("idle", 0.05);
        ShockWave();
        if (landingDust.Exists() && landingDust!.Get<SpritePlayer>() is { DefaultClip: { } dustClip } dust)
        {
            // The local keeps this landing's dust, as the field may hold another by the time the
            // call falls due.
            var dustObject = landingDust;
            Waiter(dust.LengthOf(dustClip), () => DestroyIfAny(dustObject));
        }

        Waiter(LengthOf("AttackCrashLandImpact") + LengthOf("take off"), () =>
        {
            SetHeartRate(originalHeartRate);
            eggAttackInProgress = true;
        });
    }

    private void LayEgg(int eggs)
    {
        SetChestParts(false);
        eggAttackInProgress = false;
        mainBodyAnim?.CrossFade("lay egg", 0.05);
        Waiter(LengthOf("lay egg") + 0.05, () =>
        {
            // Each round plays the clip once and passes on the rest: 2 leads to 1, and 1 ends the
            // chain. A count of 0 still plays one round.
            var left = eggs - 1;
            if (left > 0)
            {
                LayEgg(left);
                return;
            }

            SetChestParts(true);
            mainBodyAnim?.Play("idle");
            // Fewer lives shorten the pause before the beam: 3 s with two left, 1 s with none.
            Waiter(livesLeft + 1, () => beamAttackInProgress = true);
        });
    }

    private void BeamAttack()
    {
        beamAttackInProgress = false;
        TurnTowards(sonicStartPoint);
        Waiter(0.8, () =>
        {
            mainBodyAnim?.Play("laserbeam");
            mainBodyAnim?.PlayQueued("idle", 0.1);
            Waiter(LengthOf("laserbeam"), AttackCycleDone);
        });
    }

    /// <summary>
    /// Flies in all three axes, unlike MoveTowards2D, and measures after the move, so arrival is
    /// reported in the step that reaches it. A missing target never counts as reached.
    /// </summary>
    private bool FlyTo(Entity? target, float speed, float arrived)
    {
        if (!target.Exists())
        {
            return false;
        }

        var goal = target!.Position;
        Entity.Position = Step(Entity.Position, goal, speed * StepSeconds);
        return Vector3.Distance(Entity.Position, goal) < arrived;
    }

    private void SetChestParts(bool on)
    {
        SetActive(chestWallFront, on);
        SetActive(chestWallBack, on);
        SetActive(chestRoof, on);
        SetActive(chestFloor, on);
    }

    /// <summary>
    /// Lands exactly on the goal when it is within reach, so the flight can't overshoot and swing
    /// back. Otherwise it covers a share of the way: 10 units off with 0.1 allowed moves one
    /// hundredth of it.
    /// </summary>
    private static Vector3 Step(Vector3 from, Vector3 to, float most)
    {
        var way = to - from;
        var length = way.Length();
        return length <= most || length == 0f ? to : from + (way * (most / length));
    }
}
