/*
 * Follows the guardian through its whole fight: waking, beam loop, shield bursts, eye charge, lost
 * lives, reset and a saved defeat. Each test builds an OrbArena, usually opens the eye with
 * WakeAndOpen, then triggers an event directly or with a staff hand and runs the world until its
 * effect shows. Durations come from the differences between timeline entries, with margins of a
 * few frames because changes only show at frame ends. Times collects the entries for exact
 * matches.
 */
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.BossesFirst;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

public sealed class OrbBossTests
{
    [Theory]
    [MemberData(nameof(OrbArena.FrameLengths), MemberType = typeof(OrbArena))]
    public void A_wake_up_opens_the_eye_once_and_the_first_beam_loop_burns_3_1_s_and_rests_2_plus_1_57_s(long frame)
    {
        using var a = new OrbArena(frame);
        var start = a.Now;
        a.Orb.TryStart();
        a.Boss.Run(0.3);
        // By now the blackout has begun to darken. A restart would set it back, so a higher value
        // one frame after the second request shows that the request was ignored.
        var alphaBefore = a.Blackout.currentAlpha;
        a.Orb.TryStart();
        a.Boss.RunFrame();
        Assert.True(a.Blackout.currentAlpha > alphaBefore, "a second request during the wake-up restarted the fight");

        a.Boss.RunUntil(() => a.Boss.Since(start, "beam on").Count >= 2, 14, "the second beam");

        // Three frames of margin are about 0.1 s at 1/30 s but only 0.02 s at 1/144 s, so the
        // shorter frames test the timing more strictly.
        var tolerance = (3 * a.Frame) + 1e-6;
        var on = Times(a.Boss, "beam on", start);
        var off = Times(a.Boss, "beam off", start);
        Assert.InRange(on[0] - start, OrbArena.ShieldOpen + 3, OrbArena.ShieldOpen + 3 + tolerance);
        Assert.InRange(off[0] - on[0], 3.1 - tolerance, 3.1 + tolerance);
        Assert.InRange(on[1] - off[0], 2 + 1.57 - tolerance, 2 + 1.57 + tolerance);
        Assert.Single(a.Boss.Since(start, "gorb gorbAwaken"));
        Assert.All(a.Magnets, m => Assert.NotEqual(Charge.Neutral, m.charge));
    }

    [Fact]
    public void Beam_pauses_follow_the_pieces_left_and_the_fourth_burst_starts_the_mega_beam_charge_without_a_beam()
    {
        using var a = new OrbArena();
        a.WakeAndOpen();
        // The rest is a part that depends on the pieces left plus a fixed 1.57 s: 2.57 s with
        // three or two pieces left, and 1.57 s with one. With all four it is 3.57 s.
        var expectedRest = new[] { 1 + 1.57, 1 + 1.57, 0 + 1.57 };
        for (var i = 0; i < 3; i++)
        {
            // The offset keeps entries from the moment of the burst itself out of the search.
            var burst = a.Now + 1e-6;
            a.Pieces[i].Explode();
            Assert.Equal(3 - i, a.Orb.shieldPiecesLeft);
            a.Boss.RunUntil(() => a.Boss.Since(burst, "beam on").Count >= 2, 12, "two beams after burst " + i);
            var on = Times(a.Boss, "beam on", burst);
            // Searching from the first new beam skips the end of any beam that was burning when
            // the piece burst.
            var off = Times(a.Boss, "beam off", on[0]);
            // The new loop begins once the 0.5 s hurt clip is over; the upper margin is three
            // frames of 0.02 s plus 0.001 s.
            Assert.InRange(on[0] - burst, OrbArena.CloseHurt - 0.001, OrbArena.CloseHurt + 0.061);
            Assert.InRange(on[1] - off[0], expectedRest[i] - 0.061, expectedRest[i] + 0.061);
        }

        var last = a.Now + 1e-6;
        a.Pieces[3].Explode();
        Assert.True(a.Orb.eyeShield!.IsPlayingClip("eyeLidsCloseHurt"), "the eyelids end on the hurt clip, played after eyeLidsOpen");
        Assert.False(a.Orb.eyeShield.IsPlayingClip("eyeLidsOpen"));
        a.Boss.Run(OrbArena.MegaBeamAt + 0.4);

        Assert.Empty(a.Boss.Since(last, "beam on"));
        Assert.Contains("gorb ChargeMegaBeam", a.Boss.Since(last, "gorb"));
        Assert.True(a.Orb.outerShieldRotate);
        Assert.Equal(1, a.Orb.shieldRotateSpeed);
    }

    [Theory]
    [MemberData(nameof(OrbArena.FrameLengths), MemberType = typeof(OrbArena))]
    public void A_steady_staff_beam_on_the_bare_eye_loses_a_life_a_little_under_2_s_and_the_charge_then_drains_at_14_per_second(long frame)
    {
        using var a = new OrbArena(frame);
        a.WakeAndOpen();
        // Set by hand so that the eye takes charge while all four shield pieces are still in
        // place.
        a.Orb.mainBodyCanRecieve = true;
        var hand = a.Hand(a.Eye.Position);
        var contact = a.Now;
        a.Boss.RunUntil(() => a.Orb.livesLeft == 2, 3, "a lost life");
        var lost = a.Now;
        Assert.InRange(lost - contact, 1.8, 2.0);
        Assert.False(a.Orb.mainBodyCanRecieve);
        Assert.Contains("gorb LostCable1", a.Boss.Since(contact, "gorb"));
        Assert.Contains("pushers SidePushers", a.Boss.Since(contact, "pushers"));
        Assert.Contains("spark Crackle", a.Boss.Since(contact, "spark"));

        hand.Entity.Position = new Vector3(100, 100, 0);
        // One frame passes after the hand is moved away, so the charge is sampled once contact has
        // ended.
        a.Boss.RunFrame();
        var charge = a.Orb.currentCharge;
        a.Boss.Run(1);
        // The margin is one frame's worth of drain, 0.28 at frames of 0.02 s. A life is lost just
        // above 50, so about 36 remains after this second and drains in roughly 2.6 s, within the
        // 4 s limit below.
        Assert.InRange(charge - a.Orb.currentCharge, 14 - (14 * a.Frame) - 0.01, 14 + (14 * a.Frame) + 0.01);
        Assert.True(a.Orb.damagePsshSource!.Loop);
        var crackleFrom = a.Now;
        a.Boss.RunUntil(() => a.Orb.currentCharge <= 0, 4, "the charge to drain");
        Assert.Empty(a.Boss.Since(crackleFrom, "spark Crackle"));
    }

    [Fact]
    public void An_eye_charge_of_exactly_50_loses_no_life_and_the_first_value_above_it_does()
    {
        using var a = new OrbArena();
        a.WakeAndOpen();
        // With the timed routines stopped and the multiplier at 0, contact adds nothing, and the
        // charge stays where the test puts it.
        a.Orb.StopTimedRoutines();
        a.Orb.mainBodyCanRecieve = true;
        a.Orb.currentCharge = 50;
        a.Orb.eyeChargeMultiplier = 0;
        var hand = a.Hand(a.Eye.Position);
        a.Boss.RunFrame();
        // Set again because the first frame of contact may have changed it; the frame that follows
        // then judges exactly 50.
        a.Orb.currentCharge = 50;
        a.Boss.RunFrame();
        Assert.Equal(3, a.Orb.livesLeft);

        // The tiny multiplier lets contact lift the charge just above 50, which shows that the
        // limit itself is not enough and must be passed.
        a.Orb.eyeChargeMultiplier = 1e-4f;
        a.Orb.currentCharge = 50;
        a.Boss.RunFrame();
        Assert.Equal(2, a.Orb.livesLeft);
        hand.Entity.SetActive(false);
    }

    [Fact]
    public void Three_lost_lives_play_their_cables_the_first_two_with_a_floor_attack_and_the_third_fails_the_magnets()
    {
        using var a = new OrbArena();
        a.WakeAndOpen();
        a.Boss.Run(2);
        var from = a.Now;
        for (var life = 0; life < 3; life++)
        {
            var lost = a.Now;
            a.Orb.mainBodyCanRecieve = true;
            // The charge is put above the limit and the handler called directly, so each life is
            // lost at a known time without waiting for a hand to charge the eye.
            a.Orb.currentCharge = 51;
            a.Orb.OnEyeFullCharge();
            Assert.Equal(2 - life, a.Orb.livesLeft);
            if (life < 2)
            {
                a.Boss.RunUntil(() => a.Orb.mainBodyCanRecieve, 5, "the eye to take charge again");
                // The eye takes charge again 3.9 s after the loss, 0.4 s after the next beam has
                // started at 3.5 s.
                Assert.InRange(a.Now - lost, 3.9, 3.9 + 0.061);
                Assert.InRange(Times(a.Boss, "beam on", lost)[0] - lost, 3.5, 3.5 + 0.061);
            }
        }

        a.Boss.RunFrame();
        Assert.Equal(["gorb LostCable1", "gorb LostCable2", "gorb LostCable3"], a.Boss.Since(from, "gorb LostCable"));
        // Two entries for three lost lives: the arms rise again after each floor attack, and the
        // third loss has none.
        Assert.Equal(["arms magnetArmsUp", "arms magnetArmsUp"], a.Boss.Since(from, "arms magnetArmsUp"));
        Assert.False(a.Eye.Get<BoxShape>()!.Enabled);
        a.Boss.Run(1.5);
        Assert.All(a.Magnets, m => Assert.Equal(Charge.Neutral, m.charge));
        Assert.False(a.Orb.mainBodyCanRecieve);
    }

    [Fact]
    public void A_reset_on_scene_exit_restores_the_arena_and_the_creation_speeds_whatever_the_scene_set()
    {
        // These values are in place before the guardian wakes. It keeps 0.01 as
        // originalScleraSpeed, yet the reset restores 30 and 0.007.
        using var a = new OrbArena(configure: orb =>
        {
            orb.shieldRotateSpeed = 45;
            orb.scleraMovementSpeed = 0.01f;
        });
        a.WakeAndOpen();
        a.Boss.Run(4.5);
        // Three calls use up all the lives, which turns the eye trigger off and gives the reset
        // something to restore.
        a.Orb.OnEyeFullCharge();
        a.Orb.OnEyeFullCharge();
        a.Orb.OnEyeFullCharge();
        a.Root.Position = new Vector3(5, 5, 0);
        Assert.False(a.Eye.Get<BoxShape>()!.Enabled);

        a.Orb.OnSceneExit();
        var exit = a.Now;
        // A beam would come 4 s after a wake-up or 3.5 s after a lost life, so 8 s is long enough
        // to expose a routine that survived the reset.
        a.Boss.Run(8);

        Assert.True(a.Orb.Enabled);
        Assert.Equal(30, a.Orb.shieldRotateSpeed);
        Assert.Equal(0.007f, a.Orb.scleraMovementSpeed);
        Assert.Equal(0.01f, a.Orb.originalScleraSpeed);
        Assert.Equal(new Vector3(0, 10, 0), a.Root.Position);
        Assert.True(a.Eye.Get<BoxShape>()!.Enabled);
        Assert.Equal((3, 4, false, false, 0f), (a.Orb.livesLeft, a.Orb.shieldPiecesLeft, a.Orb.bossActive, a.Orb.starting, a.Orb.currentCharge));
        Assert.All(a.Magnets, m => Assert.Equal(Charge.Neutral, m.charge));
        Assert.Empty(a.Boss.Since(exit, "beam on"));
        Assert.Equal(0, a.Blackout.currentAlpha);
    }

    [Fact]
    public void A_guardian_whose_defeat_is_saved_deactivates_at_start_with_the_side_pushers_at_their_end()
    {
        using var a = new OrbArena(defeated: true);
        a.Boss.RunFrame();

        Assert.True(a.Orb.dead);
        Assert.False(a.Root.ActiveSelf);
        var pushers = a.Orb.sidePusherObject!.Get<PropertyClipPlayer>()!["SidePushers"]!;
        Assert.Equal(pushers.Length, pushers.Time, 6);
        // A dead guardian must also refuse a direct start, not just one that comes through the
        // trigger.
        a.Orb.StartBossFight();
        Assert.False(a.Orb.starting);
    }

    [Fact]
    public void The_shield_half_turn_to_360_ends_within_a_degree_with_the_read_back_in_range()
    {
        using var a = new OrbArena();
        a.WakeAndOpen();
        a.Orb.StopTimedRoutines();
        // The turn from before the fight is switched off so that only the turn towards the target
        // moves the shield.
        a.Orb.rotateShieldPreBoss = false;
        a.Orb.eyeShieldRoot!.EulerAngles = new Vector3(0, 0, 180);
        a.Orb.eyeShieldRotTarget = new Vector3(0, 0, 360);
        a.Orb.rotateShield = true;
        var turn = a.Now;
        a.Boss.RunUntil(() => !a.Orb.rotateShield, 7, "the half turn to end");

        var z = a.Orb.eyeShieldRoot.EulerAngles.Z;
        Assert.InRange(z, 0, 360);
        // 360 and 0 degrees are the same direction, so the angle read back may lie on either side:
        // 359.5 and 0.5 both pass.
        Assert.True(z < 1 || z > 359, "ended at " + z);
        // 180 degrees in 6 s is 30 degrees per second.
        Assert.InRange(a.Now - turn, 6 - 0.1, 6 + 0.1);
    }

    /// <summary>
    /// Returns the times of entries that equal the text exactly, in timeline order, whereas Since
    /// also finds longer entries that begin with it. The 1e-9 s margin keeps an entry recorded at
    /// the starting time itself.
    /// </summary>
    internal static List<double> Times(BossWorld boss, string what, double from)
    {
        var times = new List<double>();
        foreach (var (at, seen) in boss.Timeline)
        {
            if (at >= from - 1e-9 && seen == what)
            {
                times.Add(at);
            }
        }

        return times;
    }
}
