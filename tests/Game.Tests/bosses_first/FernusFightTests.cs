/*
 * Plays the furnace fight on game time: the waking, the coals that end a stage, the player's
 * death, the defeat and a furnace built after it. Awake brings a rig to its first beam, and Feed
 * kills a box in the mouth's zone and returns the time, which AssertAt and Since then take as
 * their origin. Clip plays, haptics, gate and saves are read from the world's timeline, which is
 * filled after each frame, while states and counts are read from the rig. Tests of later moments
 * set coalEaten or currentState after Awake to skip the earlier rounds.
 */
using System;
using System.Numerics;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Persistence;
using Xunit;

namespace Brassholm.Game.Tests.BossesFirst;

public sealed class FernusFightTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each fact and each theory row, so clock and timeline start
    /// afresh and Since(0) covers one case.
    /// </summary>
    private readonly BossWorld boss = new();

    public void Dispose() => boss.Dispose();

    [Fact]
    public void The_player_walking_in_wakes_the_furnace_which_roars_starts_the_spawner_and_breathes_its_first_beam()
    {
        var rig = new FurnaceRig(boss);
        boss.Haptics();
        var player = boss.Player(-30f, 0f);
        boss.Run(0.2);
        Assert.Equal(FernusState.first, rig.Fernus.currentState);
        Assert.True(rig.Clips.IsPlayingClip("Sleep5"));

        player.Entity.Position = new Vector3(-20f, 0f, 0f);
        boss.RunUntil(() => rig.Entrance.entered, 1, "the entrance");
        // The origin is the frame in which the entrance was first seen as entered; 8.5 s reach
        // past the first beam, due at 8.
        var start = boss.Now;
        boss.Run(8.5);

        boss.AssertAt(
            start,
            (2, "spawner start"),
            (2, "haptic roar 4000"),
            (2, "fernus Roar5"),
            (7, "fernus Beam"),
            (8, "beams 1"));
        Assert.True(rig.Cone.ActiveSelf);
        Assert.True(rig.MouthOpen.ActiveSelf);
        Assert.False(rig.Fernus.eating);

        // Walking out and in again does not wake it twice.
        player.Entity.Position = new Vector3(-30f, 0f, 0f);
        boss.Run(0.2);
        player.Entity.Position = new Vector3(-20f, 0f, 0f);
        // The roar follows a waking by 2 s, so a second waking would have shown up on the timeline
        // within these 3 s.
        boss.Run(3);
        Assert.Single(boss.Since(0, "fernus Roar5"));
    }

    [Fact]
    public void Three_coals_end_the_first_stage_and_a_box_killed_while_chewing_is_destroyed_without_counting()
    {
        var rig = Awake();
        var first = Feed(rig);
        Assert.Equal(1, rig.Fernus.coalEaten);
        Assert.True(rig.Fernus.eating);
        var extra = boss.Box("Extra");
        rig.Zone.Kill(extra);
        Assert.Equal(1, rig.Fernus.coalEaten);
        Assert.True(extra.Entity.IsPendingDestruction);

        boss.RunUntil(() => !rig.Fernus.eating, 3.1, "the beam loop again");
        // The chewing time may be off by about one 0.02 s frame around 3 s.
        Assert.InRange(boss.Now - first, 2.99, 3.03);
        Feed(rig);
        boss.RunUntil(() => !rig.Fernus.eating, 3.1, "the beam loop again");
        var third = Feed(rig);
        // The third coal sets the count back to zero within the Kill call, before the stage end
        // has played.
        Assert.Equal(0, rig.Fernus.coalEaten);
        boss.Run(16);

        // Feed acts between two frames, so the chew is first seen in the next one, at 0.02.
        boss.AssertAt(
            third,
            (0.02, "fernus Chew5"),
            (2.2, "fernus Beam"),
            (3.7, "haptic fire 5000"),
            (9.2, "fernus Headbang6"),
            (15.66, "fernus Beam"));
        Assert.Equal(FernusState.second, rig.Fernus.currentState);
        // The product is 0.07992 and is compared without a tolerance, so even a rounding
        // difference in the furnace's own sum fails here.
        Assert.Equal(0.02664f * 150f * 0.02f, rig.Fernus.targetSpeed);
    }

    [Fact]
    public void The_player_killed_during_a_stage_end_stops_it_and_the_restart_leaves_the_first_stage_without_coal()
    {
        var rig = Awake();
        var player = boss.Player(-30f, 0f);
        // With two coals already counted, the next one ends the stage.
        rig.Fernus.coalEaten = 2;
        var third = Feed(rig);
        // The death falls after the chew has begun and before the beam that an undisturbed stage
        // end plays at 2.2 s.
        boss.Run(1.5);

        rig.Fernus.StartRoutine(rig.Fernus.OnKill(player.Entity)!);
        boss.Run(0.48);
        Assert.Equal(FernusState.first, rig.Fernus.currentState);
        boss.Run(0.06);
        Assert.False(rig.Entrance.entered);
        Assert.True(rig.Spawner.stopped);
        Assert.Equal(0f, rig.Fernus.targetSpeed);
        // Reaches about 17 s after the third coal, past the fire at 3.7 s and the headbang at 9.2
        // s of an undisturbed stage end, so their absence shows that it was stopped.
        boss.Run(15);

        Assert.Equal(FernusState.first, rig.Fernus.currentState);
        Assert.Equal(0, rig.Fernus.coalEaten);
        Assert.Empty(boss.Since(third, "fernus Headbang6"));
        Assert.Empty(boss.Since(third, "haptic fire"));
        Assert.Equal(["fernus Chew5", "fernus Sleep5"], boss.Since(third, "fernus"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_third_stage_defeat_records_the_boss_once_and_a_later_death_cannot_undo_it(bool loadDemoMovieAtEnd)
    {
        var rig = Awake(loadDemoMovieAtEnd);
        var player = boss.Player(-30f, 0f);
        rig.Fernus.currentState = FernusState.third;
        rig.Fernus.coalEaten = 2;
        var third = Feed(rig);
        // Brackets the change to dead between 10.6 and 10.8 s. The save is already made at 5.7 s,
        // so for about 5 s the boss is recorded as beaten while its state is still third.
        boss.Run(10.6);
        Assert.Equal(FernusState.third, rig.Fernus.currentState);
        boss.Run(0.2);
        boss.AssertAt(
            third,
            (2.7, "fernus End"),
            (5.2, "haptic fall 2000"),
            (5.7, "gate Open_Right_gate"),
            (5.7, "save Fernus"));
        Assert.Equal(FernusState.dead, rig.Fernus.currentState);
        Assert.True(rig.MouthDead.ActiveSelf);
        Assert.False(rig.MouthOpen.ActiveSelf || rig.MouthClosed.ActiveSelf);
        if (loadDemoMovieAtEnd)
        {
            // The demo's end screen takes the place of the furnace.
            boss.Run(0.1);
            Assert.NotNull(boss.World.Find("/EndDemo/Controller"));
            Assert.Empty(boss.Log.At(LogLevel.Error));
            return;
        }

        var died = boss.Now;
        rig.Fernus.StartRoutine(rig.Fernus.OnKill(player.Entity)!);
        boss.Run(2);

        Assert.Equal(FernusState.dead, rig.Fernus.currentState);
        // A restart would show Sleep5, as it does for a death in the first stage; a beaten furnace
        // goes to Endframe instead.
        Assert.Equal(["fernus Endframe"], boss.Since(died, "fernus"));
        Assert.Single(boss.Since(0, "save"));
        // The gate's clip may have finished by now, so a time above zero also counts as opened.
        Assert.True(rig.Gate.IsPlayingClip("Open_Right_gate") || rig.Gate["Open_Right_gate"]!.Time > 0);
        Assert.False(rig.Entrance.Enabled);
        Assert.Empty(boss.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_furnace_made_after_its_defeat_shows_dead_its_mouth_kills_no_more_and_its_entrance_does_nothing()
    {
        // Must come before the rig is built and run, since the furnace takes its dead look from
        // the saved flags as it starts.
        SavedGame.SaveBossDefeat(Boss.Fernus);
        var rig = new FurnaceRig(boss);
        var player = boss.Player(-30f, 0f);
        boss.Run(0.1);
        Assert.Equal(FernusState.dead, rig.Fernus.currentState);
        Assert.True(rig.MouthDead.ActiveSelf);
        Assert.False(rig.Entrance.Enabled);

        // The rig lists no head kill zones, as the sample furnace does not: the mouth is off all the same.
        Assert.Empty(rig.Fernus.headKillZones);
        Assert.False(rig.Fernus.mouth!.Enabled, "the beaten furnace's mouth still kills");

        player.Entity.Position = new Vector3(-20f, 0f, 0f);
        // Twice the 2 s from waking to roar, so a furnace that woke after all would add its roar
        // to the clips below.
        boss.Run(4);

        Assert.Equal(["fernus Endframe"], boss.Since(0, "fernus"));
        Assert.Equal(["gate Open_Right_gate"], boss.Since(0, "gate"));
        Assert.True(rig.Spawner.stopped);
        Assert.Equal(FernusState.dead, rig.Fernus.currentState);
    }

    // A furnace woken and breathing its first beam.
    private FurnaceRig Awake(bool loadDemoMovieAtEnd = false)
    {
        var rig = new FurnaceRig(boss, loadDemoMovieAtEnd);
        boss.Haptics();
        boss.Run(0.1);
        // Wakes the furnace without the entrance, so callers need no player and may place one at
        // -30 that stays clear of it.
        rig.Fernus.FernusBegin();
        boss.RunUntil(() => rig.Fernus.fieldProjections.Count == 1, 8.1, "the first beam");
        return rig;
    }

    // Kills a charged box in the mouth's lethal zone; returns the time.
    private double Feed(FurnaceRig rig)
    {
        // Calls the zone directly, so the box can stay far off at x = 100 and no physics step is
        // needed for the coal to count.
        rig.Zone.Kill(boss.Box());
        return boss.Now;
    }
}
