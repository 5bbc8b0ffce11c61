/*
 * Runs the Vevavozav fight step by step and compares its state and logged events with exact times.
 * Most tests start from Fighting, which gives a boss in normal flight, out of attack range, and a
 * player on the floor. From there they place the player near or inside the boss, or call HeartHit
 * directly. Sequences run on timed calls, so the tests check when an event comes and also that a
 * hit or a scene exit cancels what was pending.
 */
using System;
using System.Numerics;
using Brassholm.Framework;
using Brassholm.Game.Tests.Players;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.BossesFirst;

public sealed class VevavozavTests : IDisposable
{
    private readonly BossWorld boss = new();

    public void Dispose() => boss.Dispose();

    /// <summary>
    /// The offsets bracket the attack zones. The claw takes 2.4 sideways but not 2.6, and the kick
    /// takes 3.1 but not 3.3. A height of 2.25 lies between the two zones and sets off neither.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.75f, "body attack claw tween")]
    [InlineData(2.4f, 2.9f, "body attack claw tween")]
    [InlineData(0f, 1.5f, "body attack kick")]
    [InlineData(3.1f, 1.9f, "body attack kick")]
    [InlineData(0f, 2.25f, null)]
    [InlineData(2.6f, 2.75f, null)]
    [InlineData(3.3f, 1.5f, null)]
    public void Above_the_player_the_boss_claws_kicks_or_only_follows(float dx, float dy, string? attack)
    {
        var (rig, player) = Fighting();
        var start = boss.Now;
        rig.Hover(player, dx, dy);
        var before = rig.Boss.Entity.Position;
        // One frame is enough for the boss to choose, and running just one keeps a later choice
        // out of the log.
        boss.RunFrame();

        var attacks = boss.Since(start, "body attack");
        if (attack is null)
        {
            Assert.Empty(attacks);
            Assert.NotEqual(before, rig.Boss.Entity.Position);
            Assert.True(rig.Boss.normalFlightPossible || boss.Since(start, "body").Count == 0);
        }
        else
        {
            // The whole list is compared, so a second attack in the same step would fail too. An
            // attack also takes normal flight away until it ends.
            Assert.Equal([attack], attacks);
            Assert.False(rig.Boss.normalFlightPossible);
        }
    }

    [Fact]
    public void The_start_gives_normal_flight_after_awake_and_take_off()
    {
        var rig = new VevavozavRig(boss);
        boss.Haptics();
        boss.Run(0.1);
        var start = boss.Now;
        rig.Boss.StartBossFight();
        boss.Run(4);

        // The boss can be damaged from 2 s on, which is before the landing haptic at 3.1 s.
        boss.AssertAt(start, (0.02, "body Awake"), (0.95, "body take off"), (2, "damageable on"), (3.1, "haptic fall 1000"));
        Assert.True(rig.Boss.bossActive && rig.Boss.normalFlightPossible);
        Assert.Equal(rig.Back.Layer, rig.Boss.blockingLayer);
    }

    [Fact]
    public void A_player_inside_the_chest_is_carried_out_after_4_seconds_and_one_who_leaves_ends_it_at_once()
    {
        var (rig, player) = Fighting();
        var start = boss.Now;
        // Three stretches add up to 4.8 s inside the chest. The player-inside clip has full hold
        // at 3.4 s, idle is back at 3.9 s, and the last stretch passes the 4 s limit and the 0.6 s
        // turn, reaching the carry at 4.62 s.
        Carry(rig, player, 3.4);
        Assert.True(rig.Body["player inside"]!.Weight > 0.9f);
        Carry(rig, player, 0.5);
        Assert.True(rig.Body["idle"]!.Weight > 0.9f);
        Carry(rig, player, 0.9);

        // The boss faces the player, away from the boom point, so it turns first.
        boss.AssertAt(start, (0.02, "body player inside"), (4.62, "carry on"), (4.62, "body fly up tween"));
        // During the carry the front and back let the player pass while the roof still blocks.
        Assert.Equal(rig.Boss.passThroughLayer, rig.Front.Layer);
        Assert.Equal(rig.Boss.passThroughLayer, rig.Back.Layer);
        Assert.Equal(rig.Boss.blockingLayer, rig.Roof.Layer);
        Assert.True(rig.Boss.heart!.ActiveSelf);

        // Carried (held in the chest) to the egg point, where the boss lays the player out through the hatch.
        boss.RunUntil(() => { player.Entity.Position = rig.Boss.mainBodyTrans!.Position; return !rig.Boss.getRidOfPlayerInProgress; }, 10, "the egg point");
        // The wait above also puts the player back into the chest at each check. Without that the
        // player would be left behind and the carry would end early.
        boss.RunFrame();
        Assert.True(Vector3.Distance(rig.Boss.Entity.Position, rig.Boss.eggPoint!.Position) < 1f);
        Assert.Contains("body lay player", boss.Since(start));
        // The hatch is the floor entity switched off: it opens within 1 s of the laying and must
        // be back within 0.6 s.
        boss.RunUntil(() => !rig.Floor.ActiveSelf, 1, "the hatch");
        boss.RunUntil(() => rig.Floor.ActiveSelf, 0.6, "the hatch closing");

        // Carried off again, then out of the chest: the carry ends in that step and the next neither moves nor attacks.
        rig.Boss.isInsideTimer = 5f;
        // With the timer already set to 5, past the limit of 4, the second carry does not need
        // another long wait inside.
        player.Entity.Position = rig.Boss.mainBodyTrans!.Position;
        boss.RunUntil(() => rig.Boss.normalFlightPossible, 3, "normal flight");
        boss.RunUntil(() => rig.Boss.getRidOfPlayerInProgress, 1, "the second carry");
        // Six units below the chest is outside it, so one frame must be enough to end the carry.
        player.Entity.Position = rig.Boss.mainBodyTrans.Position + new Vector3(0f, -6f, 0f);
        boss.RunFrame();
        Assert.False(rig.Boss.getRidOfPlayerInProgress);
        Assert.True(rig.Boss.normalFlightPossible);
        // This flag lasts for a single step. The next one clears it along with the timer and does
        // nothing else, which is why the position is compared exactly.
        Assert.True(rig.Boss.wasInside);
        var at = rig.Boss.Entity.Position;
        var frame = boss.Now;
        boss.RunFrame();
        Assert.Equal(0f, rig.Boss.isInsideTimer);
        Assert.False(rig.Boss.wasInside);
        Assert.Equal(at, rig.Boss.Entity.Position);
        Assert.Empty(boss.Since(frame + 0.001, "body attack"));
    }

    [Fact]
    public void Each_heart_hit_costs_a_life_and_lays_more_eggs_with_shorter_waits_and_the_fourth_kills_the_boss()
    {
        var (rig, player) = Fighting();
        var haptics = boss.Haptics();
        // Three hits take the lives from 3 to 0 without killing. The boss falls to the next hit
        // after that.
        for (var hit = 1; hit <= 3; hit++)
        {
            var from = boss.Now;
            rig.Boss.HeartHit(Charge.Negative);
            Assert.Equal(3 - hit, rig.Boss.livesLeft);
            Assert.False(rig.Boss.canBeDamaged);
            // Damage is blocked during the attack cycle, so its return marks the end of the cycle.
            boss.RunUntil(() => rig.Boss.canBeDamaged, 60, "the end of attack cycle " + hit);
            boss.AssertAt(from, (0.02, "body pain"), (1.12, "body lightning strike"));
            var eggs = boss.Since(from, "body lay egg").Count;
            // The number of eggs equals the number of hits so far: 1, 2, then 3.
            Assert.True(hit == eggs, boss.Describe());
            var eggsOff = boss.TimeOf("beam on", from) - LastEggEnd(from);
            // The wait from the last egg to the beam shrinks with the hits: 3 s, 2 s, then 1 s,
            // give or take 0.03.
            Assert.InRange(eggsOff, 4 - hit - 0.03, 4 - hit + 0.03);
            Assert.Contains("body laserbeam", boss.Since(from));
            // Reset gives up the progress of the fight, so the life count and the flags for normal
            // flight are put back by hand. The next hit then starts from a known state with the
            // right number of lives.
            rig.Boss.Reset();
            rig.Boss.delayBlocked = false;
            rig.Boss.livesLeft = 3 - hit;
            rig.Boss.bossActive = rig.Boss.canBeDamaged = rig.Boss.normalFlightPossible = true;
            boss.RunFrame();
        }

        var last = boss.Now;
        rig.Boss.HeartHit(Charge.Positive);
        boss.Run(1.2);
        var strikes = boss.Timeline.FindAll(e => e.At >= last && e.What == "haptic lightning 1000");
        Assert.True(strikes.Count == 2, boss.Describe());
        // The killing hit gives two lightning haptics at the same instant, where a mere repeat
        // would show two different times.
        Assert.Equal(strikes[0].At, strikes[1].At);
        boss.RunUntil(() => rig.Boss.bossDisabled, 30, "the defeat");

        // Counted from time 0, so none of the three earlier hits may have saved a defeat.
        Assert.Equal(["save Ruvovura"], boss.Since(0, "save"));
        Assert.False(rig.Boss.bossActive);
        Assert.Equal(0f, rig.Boss.beatingHearts[0].fadeSpeed);
        // After the defeat a new start must be refused.
        rig.Boss.StartBossFight();
        Assert.False(rig.Boss.bossActive);
        Assert.NotNull(haptics);
        Assert.NotNull(player);
    }

    [Fact]
    public void A_hit_cancels_a_pending_turn_or_claw_and_two_hits_in_one_step_count_once()
    {
        var (rig, player) = Fighting();
        rig.Hover(player, 0f, 2.75f);
        boss.RunFrame();
        // The claw has begun and its end is still pending, which is the state the hits have to
        // interrupt.
        Assert.False(rig.Boss.normalFlightPossible);

        rig.Boss.HeartHit(Charge.Positive);
        rig.Boss.HeartHit(Charge.Positive);
        // Two hits in one step take the lives from 3 to 2 and not to 1.
        Assert.Equal(2, rig.Boss.livesLeft);
        boss.Run(2.1);

        // The claw's end would have brought normal flight back.
        Assert.False(rig.Boss.normalFlightPossible);
        Assert.Equal(rig.Glow.targetColor, rig.Boss.redColor);
    }

    [Theory]
    [InlineData(Charge.Positive, true)]
    [InlineData(Charge.Negative, false)]
    [InlineData(Charge.Neutral, false)]
    public void Glows_fade_to_red_only_for_a_positive_charge_and_the_inner_kill_zone_covers_the_strike(Charge charge, bool red)
    {
        var (rig, _) = Fighting();
        var from = boss.Now;
        rig.Boss.HeartHit(charge);
        // Red needs a positive charge. Neutral is treated like negative and gives blue.
        Assert.Equal(red ? rig.Boss.redColor : rig.Boss.blueColor, rig.Glow.targetColor);
        boss.Run(2.5);

        // The zone is on from 1 s to 2.1 s, which takes in the lightning strike at 1.12 s.
        boss.AssertAt(from, (1, "inner kill on"), (2.1, "inner kill off"));
    }

    [Fact]
    public void Leaving_the_scene_mid_cycle_cancels_every_timed_call_and_later_ones_run_only_when_important()
    {
        var (rig, _) = Fighting();
        rig.Boss.HeartHit(Charge.Positive);
        // Stops at 1.05 s, between the inner kill zone coming on and the strike, so the cycle
        // still has timed calls outstanding.
        boss.Run(1.05);
        var left = boss.Now;

        rig.Boss.OnSceneExit();
        var ran = "";
        // Both calls are made after the exit with the same delay, so the important flag alone
        // decides which one runs.
        rig.Boss.Waiter(0.1, () => ran += "ordinary ");
        rig.Boss.Waiter(0.1, () => ran += "important", important: true);
        boss.Run(10);

        Assert.Equal("important", ran);
        // The exit gives back the life lost to the hit, so a new visit starts with all 3.
        Assert.Equal(3, rig.Boss.livesLeft);
        Assert.False(rig.Boss.bossActive || rig.Boss.sonicKillBoomInProgress || rig.Boss.canBeDamaged);
        // The 0.03 s margin leaves out entries from the step in which the scene was left.
        Assert.Empty(boss.Since(left + 0.03, "body fly up"));
        Assert.Empty(boss.Since(left + 0.03, "boom on"));
    }

    [Fact]
    public void A_saved_defeat_shows_the_dead_boss_and_the_fight_cannot_start()
    {
        // Saved before OnSceneInit, which is where the boss learns that it is already beaten.
        SavedGame.SaveBossDefeat(Boss.Ruvovura);
        var rig = new VevavozavRig(boss);
        rig.Boss.OnSceneInit();
        boss.Run(0.1);

        Assert.True(rig.Boss.bossDisabled);
        // Accepts the clip either still playing or already moved past its start, as both show that
        // the dead pose was applied.
        Assert.True(rig.Body.IsPlayingClip("DeathLastFrame") || rig.Body["DeathLastFrame"]!.Time > 0);
        rig.Boss.StartBossFight();
        boss.Run(3);
        Assert.False(rig.Boss.bossActive);
        Assert.Empty(boss.Since(0, "body Awake"));
    }

    // The boss in normal flight, and a player standing on a floor far below it.
    private (VevavozavRig Rig, Player Player) Fighting()
    {
        // Waits for damage to be enabled, which comes about 2 s after the start. It then moves the
        // boss to (20, 15), well outside the offsets that set off a claw or a kick, so a test
        // decides for itself when the player comes near.
        var rig = new VevavozavRig(boss);
        PlayerFixture.Floor(boss.World, 0f, top: 0f, width: 80f);
        var player = boss.Player(0f, 0.5f);
        boss.Run(0.1);
        rig.Boss.StartBossFight();
        boss.RunUntil(() => rig.Boss.canBeDamaged, 3, "normal flight");
        rig.Boss.Entity.Position = new Vector3(20f, 15f, 0f);

        // Long enough for the turn towards the player to end.
        boss.Run(0.7);
        return (rig, player);
    }

    // Holds the player in the chest for the given time.
    private void Carry(VevavozavRig rig, Player player, double seconds)
    {
        var end = boss.Now + seconds;
        // Frame times add up with rounding errors, and the small margin stops them from causing
        // one frame too many.
        while (boss.Now < end - 1e-6)
        {
            // Repeated before each frame, because both the boss and the player can move during it.
            player.Entity.Position = rig.Boss.mainBodyTrans!.Position;
            boss.RunFrame();
        }
    }

    private double LastEggEnd(double from)
    {
        // With no match FindLast would give a time of 0, so the caller checks the number of eggs
        // first.
        var last = boss.Timeline.FindLast(e => e.At >= from && e.What == "body lay egg").At;
        // The log holds the start of the egg clip, and 1.05 s is added to reach the end of the
        // laying, from which the wait for the beam is measured.
        return last + 1.05;
    }
}
