/*
 * Plays the gunner's boss fight by simulated keys in a full running world: once to victory, once
 * to a death by the hound, and once resumed with him already beaten. Each test builds its own
 * SampleKeepFixture at the foundry's door and ends with AssertQuiet, so a logged warning or error
 * fails it even when the play went well. The winning run goes through RunToTheBalcony first,
 * because the fight is watched only once the player stands there. Progress is read from the
 * Nikolas object and from the statics Player.player and SavedGame.Current.
 */
using System;
using System.Collections.Generic;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>
/// The gunner's foundry beyond the furnace, played by keys from its door: the hound let out behind the player, the
/// balcony the player waits on while the gunner's own ball lightning bounces back into him, twice, and the pipe his
/// fall opens back up into the well.
/// </summary>
public sealed class SampleFoundryTests
{
    /// <summary>
    /// Ends in a slash because Find puts it straight before the path it is given: "ExitGate" is
    /// looked up as "Arena/ExitGate" below the foundry's root.
    /// </summary>
    private const string Arena = "Arena/";

    [Fact]
    public void Run_up_onto_the_balcony_the_player_outlasts_both_stages_and_the_gunners_fall_opens_the_pipe_to_the_well()
    {
        using var keep = new SampleKeepFixture(scene: SampleKeepFixture.Foundry, checkpoint: SampleKeepFixture.Door);
        var world = keep.World;
        var nico = world.FindOfType<Nikolas>()!;
        var gate = Find(world, "ExitGate");
        var secondLife = Find(world, "SecondLife");
        var fields = Find(world, "StageTwo/Left0");
        RunToTheBalcony(keep, nico);

        var stages = new List<Nikolas.Stage>();
        // -1 means not sampled yet, so the lives are written down once, at the first chase seen in
        // stage one, and later frames can't overwrite them.
        var (livesAtHurt, fieldsLit) = (-1, false);
        var heard = new HashSet<string>();
        var pool = nico.Entity.Get<Brassholm.Audio.AudioSourcePool>()!;
        // The condition doubles as a probe run while waiting: it samples sounds, stages and lights
        // before it returns, so the frame of the defeat is sampled too.
        world.RunFramesUntil(() =>
        {
            foreach (var source in pool.pool)
            {
                if (source.Clip is { } clip)
                {
                    // Names are gathered while the fight runs, since the pool shows only the clips
                    // its sources hold at that moment.
                    heard.Add(System.IO.Path.GetFileNameWithoutExtension(clip.Name));
                }
            }

            // A stage is added only when it differs from the last one noted, so shots in stages
            // one, one, two give [one, two]. A fall back to stage one would add a third entry and
            // fail the comparison below.
            if (nico.shootModeActive && (stages.Count == 0 || stages[^1] != nico.stageState))
            {
                stages.Add(nico.stageState);
            }

            if (livesAtHurt < 0 && nico.activeChaseMode is not null && nico.stageState == Nikolas.Stage.one)
            {
                livesAtHurt = secondLife.ActiveSelf ? 2 : 1;
            }

            // Latches: once the fields were seen lit the flag stays true, even if they are off
            // again by the time he is beaten.
            fieldsLit |= fields.ActiveSelf;
            // Asserting inside the wait stops the test on the frame of a death, with place and
            // stage, instead of running out the 3600 frames.
            Assert.False(Player.player is null || keep.Player.dying, "died at " + Player.player?.Entity.Position + " in " + nico.stageState);
            return nico.isDefeated;
        }, 60 * 60, "the gunner beaten");

        Assert.Equal([Nikolas.Stage.one, Nikolas.Stage.two], stages);
        // The first set is the required one: all four names must have been heard, and other clips
        // may have been heard as well.
        Assert.Superset(new HashSet<string> { "zap", "charge_hit", "thump", "death_low" }, heard);
        Assert.Equal(1, livesAtHurt);
        Assert.True(fieldsLit, "the kill fields of the second stage lit");
        // Masking leaves only this boss's flag, so other flags in the save don't matter.
        Assert.Equal(Boss.Didurez, SavedGame.Current!.defeatedBosses & Boss.Didurez);
        Assert.False(gate.ActiveSelf, "the gate still bars the pipe");
        Assert.True(Find(world, "DeadSign").ActiveSelf);

        world.RunFrames(60);
        var wall = world.Find("/104Well/KeepWay/Wall")!;
        world.Input.Feed.KeyDown('d');
        // Height tells that the player came up the pipe; the wall check after the key is released
        // tells on which side of it.
        world.RunFramesUntil(() => keep.Player.Entity.Position.Y > -5, 300, "the pipe behind the bars back into the well");
        world.Input.Feed.KeyUp('d');
        world.RunFrames(30);
        Assert.True(keep.X > wall.Position.X, "the player stands past the well's wall");
        Assert.False(keep.Player.dying);
        AssertQuiet(keep);
    }

    [Fact]
    public void Caught_by_the_hound_the_player_respawns_at_the_foundry_door_and_the_walk_in_starts_the_fight_over()
    {
        using var keep = new SampleKeepFixture(scene: SampleKeepFixture.Foundry, checkpoint: SampleKeepFixture.Door);
        var world = keep.World;
        var nico = world.FindOfType<Nikolas>()!;
        var player = keep.Player;
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => nico.activeChaseModeVereroz is not null, 300, "the hound let out");
        world.Input.Feed.KeyUp('d');
        world.RunFramesUntil(() => player.dying, 600, "the hound's touch kills");
        // Player.player must be a different object from the one that died, otherwise the wait
        // could end on the dying player.
        world.RunFramesUntil(() => Player.player is { } next && next != player && next.Grounded, 900, "the respawn");

        var door = keep.DoorOf(SampleKeepFixture.Foundry).Position;
        Assert.InRange(keep.X, door.X - 1, door.X + 1);
        Assert.Equal((SceneIndexRegister.GetIndex(SampleKeepFixture.Foundry), SampleKeepFixture.Door), (SavedGame.Current!.sceneIndex, SavedGame.Current.checkpointIndex));
        // The gunner here is the object found before the death, so that same object must have been
        // put back to stage zero with no chase running.
        Assert.Equal(Nikolas.Stage.zero, nico.stageState);
        Assert.Null(nico.activeChaseMode);
        Assert.True(Find(world, "SecondLife").ActiveSelf);

        // The reset state alone doesn't prove the fight can start again, so the same walk in has
        // to let the hound out a second time.
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => nico.activeChaseModeVereroz is not null, 300, "the walk in lets the hound out again");
        world.Input.Feed.KeyUp('d');
        AssertQuiet(keep);
    }

    [Fact]
    public void After_a_reload_the_beaten_gunner_is_gone_and_the_walk_to_the_pipe_starts_nothing()
    {
        using var keep = new SampleKeepFixture(Boss.Didurez, SampleKeepFixture.Foundry, SampleKeepFixture.Door);
        var world = keep.World;
        // The lookup has to include inactive objects, as the beaten gunner is expected to be
        // switched off.
        var nico = world.FindOfType<Nikolas>(includeInactive: true)!;
        world.RunFrames(60);
        Assert.False(nico.Entity.ActiveSelf);
        Assert.False(Find(world, "ExitGate").ActiveSelf);
        Assert.True(Find(world, "DeadSign").ActiveSelf);

        // The run ends at the well or at the first sign of a chase, whichever comes first; the
        // asserts after it tell the two apart.
        SampleKeepTests.RunHopping(keep, () => keep.Player.Entity.Position.Y > -5 || nico.activeChaseMode is not null, "the walk up to the pipe and into the well");
        Assert.True(keep.Player.Entity.Position.Y > -5, "the player is up in the well");
        Assert.Null(nico.activeChaseMode);
        Assert.False(nico.bossFightStarted);
        Assert.False(keep.Player.dying);
        AssertQuiet(keep);
    }

    /// <summary>Walks in from the door, letting the hound out, and runs hopping up the steps onto the balcony.</summary>
    internal static void RunToTheBalcony(SampleKeepFixture keep, Nikolas nico)
    {
        var world = keep.World;
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => nico.activeChaseModeVereroz is not null, 300, "the hound let out");
        var hound = nico.activeChaseModeVereroz!;
        Assert.True(hound.Entity.Position.X < keep.X, "the hound comes from behind");
        var balcony = Find(world, "Balcony").Position;
        var closest = float.MaxValue;
        SampleKeepTests.RunHopping(keep, () =>
        {
            // Keeps the smallest gap seen, with its sign: gaps of 6, 3 and 4 leave 3, and a hound
            // that overtakes the player gives a negative number.
            closest = Math.Min(closest, keep.X - hound.Entity.Position.X);
            // Both coordinates are needed, as a player running past underneath the balcony would
            // satisfy X alone.
            return keep.X > balcony.X && keep.Player.Entity.Position.Y > balcony.Y;
        }, "up onto the balcony");
        Assert.False(keep.Player.dying, "the hound caught the player");
        // The lower bound fails a hound that came too near or passed the player, the upper one a
        // hound that never came within 12 units and so put no pressure on the run.
        Assert.InRange(closest, 0.5f, 12f);
    }

    // An object of the foundry, inactive or not, by its path below the arena.
    private static Entity Find(World world, string path) =>
        world.Find("/601Foundry")!.FindChild(Arena + path) ?? throw new System.InvalidOperationException("the foundry has no " + path);

    private static void AssertQuiet(SampleKeepFixture keep)
    {
        Assert.Empty(keep.Log.At(LogLevel.Warning));
        Assert.Empty(keep.Log.At(LogLevel.Error));
    }
}
