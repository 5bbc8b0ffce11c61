/*
 * Checks the King's teleports, attacks, deflection, lives and reset on the rig from KingRig.Build.
 * Most tests put him straight into a state by setting currentState, canGetHit or livesLeft, call
 * one method, and run frames until a condition holds or a frame limit is reached. Results are read
 * from his fields and from the arena's log of clips and broadcasts. Broadcasts are logged only
 * where a manager lists a recorder, and that manager stands at X = 50, away from the action.
 */
using System;
using System.Numerics;
using Brassholm.BossesFinal;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

public sealed class KingTests
{
    [Fact]
    public void A_teleport_to_a_point_within_a_tenth_does_not_travel_and_arrives_at_once_turned()
    {
        using var a = new KingArena();
        var king = KingRig.Build(a);
        var point = a.World.CreateEntity("Near");
        // The distance of 0.05 is below the limit of 0.1, so he should skip the travelling part
        // but still turn and call back.
        point.Position = new Vector3(0.05f, 0, 0);
        var done = false;

        king.TeleportTo(point, King.Direction.Right, () => done = true);
        var travelled = false;
        // The condition runs on each frame, so it also serves as a sampler: a single frame with
        // crownMoving set would be remembered.
        a.World.RunFramesUntil(() => { travelled |= king.crownMoving; return done; }, 200, "the teleport");

        Assert.False(travelled);
        Assert.Equal(point.Position, king.Entity.Position);
        Assert.True(king.FacesRight);
        Assert.True(king.canGetHit);
    }

    [Fact]
    public void A_teleport_that_must_turn_travels_to_a_goal_off_the_point_and_then_stands_exactly_on_it()
    {
        using var a = new KingArena();
        var king = KingRig.Build(a);
        var point = a.World.CreateEntity("Far");
        point.Position = new Vector3(5, 0, 0);
        var done = false;
        var furthest = 0f;

        king.TeleportTo(point, King.Direction.Right, () => done = true);
        // Records the largest X on the way, since the overshoot is gone again by the time the
        // callback comes.
        a.World.RunFramesUntil(() => { furthest = MathF.Max(furthest, king.Entity.Position.X); return done; }, 300, "the teleport");

        // He faces left and must end facing right, so he flies to 5 + TurnOffset and is then set
        // back to exactly 5.
        Assert.Equal(5 + King.TurnOffset, furthest, 4);
        Assert.Equal(new Vector3(5, 0, 0), king.Entity.Position);
        Assert.True(king.FacesRight);
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(1, 4)]
    public void The_arrival_sparkle_waits_a_third_of_its_clip_with_two_lives_and_a_quarter_with_one(int lives, int divisor)
    {
        using var a = new KingArena();
        var king = KingRig.Build(a);
        // Set after Build, whose reset puts the lives back to two.
        king.livesLeft = lives;
        var point = a.World.CreateEntity("Far");
        // The point lies to the left and he already faces left, so no turn is involved.
        point.Position = new Vector3(-5, 0, 0);

        king.TeleportTo(point, King.Direction.Left, null);
        a.World.RunFramesUntil(() => a.Count(King.TeleportInClip) == 1, 300, "the arrival");

        // With two lives the wait is 0.2 s, with one 0.15 s. The upper margin of 0.021 s allows
        // for times that fall on frames.
        Assert.InRange(a.FirstTime(King.TeleportInClip) - a.FirstTime(King.SparkleClip), (KingRig.Sparkle / divisor) - 0.001, (KingRig.Sparkle / divisor) + 0.021);
    }

    [Fact]
    public void A_front_hit_interrupts_a_sword_attack_which_replays_when_the_beam_leaves_and_a_second_hit_only_moves_the_impact()
    {
        using var a = new KingArena();
        StaffBeam.PreloadMaterials();
        var king = KingRig.Build(a);
        var recorder = a.Recorder("Platforms");
        a.Manager(new Vector3(50, 0, 0), king, recorder);
        king.SwordEnergyAttack(1);
        // At 0.1 s the sword clip is still short of its wave, which comes at 0.4 s, so the hit
        // interrupts an attack that has spawned nothing yet.
        a.RunUntil(a.Now + 0.1);

        king.HitByStaff(false, new Vector3(-0.5f, 0.2f, 0), Charge.Positive);
        a.RunUntil(a.Now + 0.3);
        // Kept to show that the second hit goes on with the same sound source and does not start
        // another.
        var block = king.blockSoundSource;
        king.HitByStaff(false, new Vector3(-0.6f, 0.4f, 0), Charge.Negative);
        a.RunUntil(a.Now + 0.3);

        Assert.True(king.beamUpdate);
        Assert.NotNull(block);
        Assert.Same(block, king.blockSoundSource);
        Assert.Equal(Charge.Negative, king.currentStaffCharge);
        // The impact sits off the hit point by (-0.2, 0.1, -0.15), so (-0.6, 0.4, 0) becomes
        // (-0.8, 0.5, -0.15).
        Assert.Equal(new Vector3(-0.8f, 0.5f, -0.15f), king.impactBlast!.Entity.Position);
        // The state still names the interrupted attack during the deflection, and that attack is
        // the one replayed afterwards.
        Assert.Equal(King.State.EnergyAttack1Start, king.currentState);
        Assert.Equal(1, a.Count(King.SwordAttackClip));

        king.StopDeflecting();
        // The second call must change nothing: the end clip is counted once below.
        king.StopDeflecting();
        // Just longer than the 0.3 s end clip, so the replay has begun. It starts from the top,
        // which is why the escalation is broadcast a second time.
        a.RunUntil(a.Now + 0.32);

        Assert.Equal(1, a.Count(King.DeflectEndClip));
        Assert.Equal(2, a.Count(King.SwordAttackClip));
        Assert.Equal(2, a.Count("KingEscalateLeft1"));
        Assert.Null(king.currentStaffBeam);
    }

    /// <summary>
    /// The result is an index into the ten-frame hold clip. The rows fix both ends: -35 gives the
    /// first frame, while -6.6 and 0 both give the last.
    /// </summary>
    [Theory]
    [InlineData(-35f, 0)]
    [InlineData(-10f, 7)]
    [InlineData(-6.6f, 9)]
    [InlineData(0f, 9)]
    public void The_deflection_frame_follows_the_beam_angle(float angle, int frame) => Assert.Equal(frame, King.DeflectFrame(angle));

    [Fact]
    public void Hits_from_behind_in_the_bubble_attack_send_him_to_stage_three_and_then_kill_him_and_no_other_costs_a_life()
    {
        using var a = new KingArena();
        // The first hit below logs this error on purpose; it is announced here and counted at the
        // end, where it must be the only one.
        a.Test.Expect("Ended up in an else that should not be possible, state is LargeEnergySpawned, fromBack is True");
        // A save has to be loaded before the death, because the defeat is recorded in
        // SavedGame.Current.
        SavedGame.Load(static _ => { });
        var king = KingRig.Build(a);
        var recorder = a.Recorder("Listener");
        a.Manager(new Vector3(50, 0, 0), king, recorder);

        (king.currentState, king.canGetHit) = (King.State.LargeEnergySpawned, true);
        // A hit from behind in a state outside the bubble attack: it costs no life and leaves him
        // open to the next hit.
        king.HitByStaff(true, Vector3.Zero, Charge.Positive);
        Assert.Equal(2, king.livesLeft);
        Assert.True(king.canGetHit);

        king.currentState = King.State.BubbleActive;
        king.HitByStaff(true, Vector3.Zero, Charge.Positive);
        Assert.Equal(1, king.livesLeft);
        a.World.RunFramesUntil(() => a.Count("StartStageThree") == 1, 300, "stage three");
        Assert.Equal(0, a.Count("KingDead"));
        // After losing the first life he ends up at the right throne point, not where he was hit.
        Assert.Equal(king.thronePointRight!.Position, king.Entity.Position);

        (king.currentState, king.canGetHit) = (King.State.BubbleSwordAttack, true);
        king.HitByStaff(true, Vector3.Zero, Charge.Positive);
        a.World.RunFramesUntil(() => a.Count("KingDead") == 1, 100, "the death");

        Assert.Equal(0, king.livesLeft);
        // The mask looks at the King's flag alone, whatever else the save holds.
        Assert.Equal(Boss.King, SavedGame.Current!.defeatedBosses & Boss.King);
        Assert.Single(a.Test.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_reset_clears_what_he_spawned_and_does_nothing_on_a_destroyed_king()
    {
        using var a = new KingArena();
        var king = KingRig.Build(a);
        var wave = a.World.CreateEntity("Wave");
        king.currentEnergyAttack = wave;
        king.livesLeft = 1;
        king.currentState = King.State.BubbleActive;

        king.ResetFight();
        // The wave is checked only after a frame has run, while the lives and state are compared
        // with their reset values.
        a.World.RunFrame();

        Assert.False(wave.IsAlive);
        Assert.Equal((2, King.State.Reset), (king.livesLeft, king.currentState));
        king.Entity.DestroyImmediate();
        // There is nothing to assert: the test passes if the call returns without throwing.
        king.ResetFight();
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(7UL)]
    [InlineData(42UL)]
    public void Ten_choices_never_give_two_charges_in_a_row_and_give_a_charge_after_three_other_attacks_at_most(ulong seed)
    {
        using var a = new KingArena();
        var king = KingRig.Build(a);
        king.rand = new RandomSource(seed);
        // The counter and sinceCharge start level, with the earlier Sword counted as one attack
        // without a charge.
        king.noChargeAttackCounter = 1;
        var previous = King.Attack.Sword;
        var sinceCharge = 1;

        for (var i = 0; i < 10; i++)
        {
            var next = king.ChooseAttack(previous);
            // Stricter than the test's name: no attack of any kind may follow itself.
            Assert.NotEqual(previous, next);
            sinceCharge = next == King.Attack.Charge ? 0 : sinceCharge + 1;
            if (next == King.Attack.Charge)
            {
                // Cleared by hand, since the chosen attack is not carried out here. Without this
                // the counter would drift away from sinceCharge.
                king.noChargeAttackCounter = 0;
            }

            // Counting from a charge, the values may run 0, 1, 2, 3; the next choice must then be
            // a charge.
            Assert.True(sinceCharge <= 3, "a charge was due");
            previous = next;
        }
    }

    [Fact]
    public void The_bonfire_lasts_seven_and_a_half_seconds_and_its_timer_survives_a_stop_of_his_routines()
    {
        using var a = new KingArena();
        var king = KingRig.Build(a);
        king.EnergyAttackDone();
        var start = a.Now;
        a.RunUntil(start + 1);
        // Stops his routines one second in. The bonfire must still end on time, so its timer
        // cannot be one of them.
        king.StopAllRoutines();

        a.World.RunFramesUntil(() => king.currentState == King.State.Teleporting, 500, "the next attack");

        // The 7.5 s run from EnergyAttackDone, not from the stop at 1 s.
        Assert.Equal(start + 7.5, a.Now, 6);
    }

    [Fact]
    public void An_unsafe_bubble_point_is_skipped_a_fifth_faster_and_the_speed_is_back_to_one_on_arrival()
    {
        using var a = new KingArena();
        var king = KingRig.Build(a);
        // The player stands 0.5 from the first bubble point at X = 6 and 11.5 from the second at X
        // = -6, so only the first is unsafe.
        var player = a.Player(new Vector3(5.5f, 0, 0));
        a.World.RunFrame();
        var fastest = 0f;

        king.PrepareBubbleAttack(1);
        // The faster speed lasts only for the flight, so its peak is sampled on each frame.
        a.World.RunFramesUntil(() => { fastest = MathF.Max(fastest, king.crownSpeedMultiplier); return king.currentState == King.State.BubbleStart; }, 400, "the bubble attack");

        Assert.Equal(1.2f, fastest, 4);
        Assert.Equal(1, king.crownSpeedMultiplier);
        Assert.Equal(2, king.currentBubblePosition);
        Assert.Equal(king.bubblePoint2!.Position, king.Entity.Position);
        Assert.NotNull(player);
    }

    [Fact]
    public void A_sword_attack_sends_two_waves_from_the_drawn_side_and_then_the_other_with_one_escalation_and_reset_each()
    {
        using var a = new KingArena();
        var king = KingRig.Build(a);
        var template = a.World.Resources.CreateTemplate("Wave", static b => b.Add<KingEnergyAttack>());
        king.energyAttackPrefab = template;
        var recorder = a.Recorder("Listener");
        a.Manager(new Vector3(50, 0, 0), king, recorder);
        var waves = 0;
        Entity? last = null;

        king.PrepareSwordEnergyAttack(1);
        a.World.RunFramesUntil(
            () =>
            {
                // A wave is counted when the field holds an entity other than the last one seen,
                // so one that stays for many frames counts once.
                if (king.currentEnergyAttack is { } w && !ReferenceEquals(w, last))
                {
                    (last, waves) = (w, waves + 1);
                }

                return king.energySwordCounter == 0 && a.Count("KingEscalationReset") == 2;
            },
            800,
            "both waves");

        Assert.Equal(2, waves);
        // The filter keeps only the escalation events, whose order shows left first, then right,
        // each followed by its reset.
        Assert.Equal(["Listener KingEscalateLeft1", "Listener KingEscalationReset", "Listener KingEscalateRight1", "Listener KingEscalationReset"], a.Log.FindAll(s => s.StartsWith("Listener King", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_staff_hand_entering_the_back_detector_in_the_bubble_attack_is_a_hit_from_behind()
    {
        using var a = new KingArena();
        var king = KingRig.Build(a);
        king.backDetector!.Entity.SetActive(true);
        (king.currentState, king.canGetHit) = (King.State.BubbleActive, true);
        // The hand starts well away from the detector, so that moving it there counts as an entry.
        var hand = ArenaElementTests.Hand(a, new Vector3(10, 0, 0));
        a.World.RunFrames(2);

        hand.Entity.Position = king.backDetector.Entity.Position;
        a.World.RunFrames(2);

        Assert.Equal(1, king.livesLeft);
        Assert.True(king.backDetector.hasStaff);
    }

    [Fact]
    public void A_sword_clip_without_its_spawn_event_is_named_and_the_next_attack_follows()
    {
        using var a = new KingArena();
        var king = KingRig.Build(a);
        // The clip is swapped for one of the same name and length but without events. No wave can
        // come, so the end of the clip has to carry the fight on.
        king.sprite!.RemoveClip(King.SwordAttackClip);
        king.sprite.AddClip(new SpriteClip(King.SwordAttackClip, null, [new SpriteClipFrame(0, 0.8)], SpriteWrap.Once));

        king.SwordEnergyAttack(1);
        a.World.RunFramesUntil(() => king.currentState == King.State.Teleporting, 200, "the next attack");

        var warning = Assert.Single(a.Test.Messages(LogLevel.Warning));
        Assert.Contains("'SwordAttackQuick' ended without spawning its wave", warning, StringComparison.Ordinal);
        Assert.Equal(0, king.energySwordCounter);
    }

    /// <summary>
    /// Fewer lives give a higher level: two lives play level 2, one life plays level 3.
    /// </summary>
    [Theory]
    [InlineData(2, "KingRunAttackStuckLevel2")]
    [InlineData(1, "KingRunAttackStuckLevel3")]
    public void After_a_charge_he_is_stuck_by_his_lives(int lives, string clip)
    {
        using var a = new KingArena();
        var king = KingRig.Build(a);
        king.livesLeft = lives;

        king.ChargeAttackEnd();
        a.World.RunFrame();

        Assert.Equal(1, a.Count(clip));
        Assert.Equal(King.State.ChargingEnding, king.currentState);
        // While he is stuck his back is the open side: the back detector is on and the front one
        // off.
        Assert.True(king.backDetector!.Entity.ActiveSelf && !king.forwardDetector!.Entity.ActiveSelf);
    }

    [Fact]
    public void A_front_hit_halts_the_charge_run_and_the_end_of_the_deflection_restarts_its_stepping()
    {
        using var a = new KingArena();
        StaffBeam.PreloadMaterials();
        var king = KingRig.Build(a);
        (king.currentState, king.canGetHit, king.currentChargeTarget) = (King.State.ChargingMoving, true, new Vector3(-10, 0, 0));
        king.StartRoutine(king.ChargeAttack());
        a.RunUntil(a.Now + 1);
        var ran = king.Entity.Position.X;
        Assert.InRange(ran, -0.3f, -0.2f);

        king.HitByStaff(false, new Vector3(-0.5f, 0, 0), Charge.Positive);
        a.RunUntil(a.Now + 1);
        // Compared exactly, because he must not creep at all during the deflection.
        Assert.Equal(ran, king.Entity.Position.X);
        king.StopDeflecting();
        // Of the 1.3 s, 0.3 s go to the end clip. That leaves about one second of running, which
        // covered at least 0.2 before.
        a.RunUntil(a.Now + 1.3);

        Assert.True(king.Entity.Position.X < ran - 0.2f);
    }
}
