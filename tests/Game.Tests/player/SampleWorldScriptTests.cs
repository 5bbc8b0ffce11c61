/*
 * Replays shipped input scripts from a fresh start and checks where they take the player and what
 * happens on the way. Boot attaches a script to the world before the game starts; after that the
 * tests feed no input and only run frames and watch. A change to the level, the player's movement
 * or the timing of a script can therefore make them fail.
 */
using System.Collections.Generic;
using System.IO;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Players;

/// <summary>The shipped input scripts played on a fresh start, as <c>scripts/play.sh --input</c> plays them.</summary>
public sealed class SampleWorldScriptTests
{
    private readonly LogCapture log = new();

    [Fact]
    public void The_box_room_script_climbs_the_home_wall_into_the_pipe_on_top_and_taps_up_the_props_steps_into_the_box_room()
    {
        using var world = Boot("box-room");
        // The markers belong to the home scene, so their positions can be read only after it has
        // loaded. The player need not exist yet.
        world.RunFramesUntil(() => world.Find("/101Home/Markers") is not null, 200, "the home scene");
        var props = GameWorld.Marker(world, "101Home", "PropsFloor").X;
        var boxRoom = GameWorld.Marker(world, "101Home", "BoxRoomEntry").X;
        world.RunFramesUntil(() => Player.player is { } p && p.Entity.Position.X > props && p.Grounded, 400, "out of the wall-top pipe in the props room");
        var player = Player.player!;
        // Together with the wait above, this bounds the arrival on both sides: past the start of
        // the props floor, but not beyond the stretch where the pipe lets the player out.
        Assert.True(player.Entity.Position.X < GameWorld.Marker(world, "101Home", "PropsArrivalEnd").X, "arrived at " + player.Entity.Position.X);
        world.RunFramesUntil(() => player.Entity.Position.X > boxRoom && player.Grounded, 300, "in the box room");
        // The extra frames show that the player stays in the room instead of just passing through.
        world.RunFrames(120);

        Assert.InRange(player.Entity.Position.X, boxRoom, GameWorld.Marker(world, "101Home", "BoxRoomEnd").X);
        Assert.Equal("/101Home/BoxRoom/CameraRail", CameraController.controller!.currentRail!.Entity.Path);
        Assert.False(player.dying);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void The_abilities_script_picks_up_the_four_abilities_on_the_trail_blinks_fires_cloaks_and_charges_the_home_block_both_ways()
    {
        using var world = Boot("abilities");
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 300, "the player stands");
        var block = world.Find("/101Home/Abilities/PunchBlock")!.Get<Attractor>()!;
        // The staff serves as the signal that the pickups are done; the other three abilities are
        // checked straight after it.
        world.RunFramesUntil(() => Player.player!.haveStaff, 3000, "the four pickups");
        var player = Player.player!;
        Assert.True(player.haveGlove && player.haveBlink && player.haveSuit);
        Assert.True(player.Entity.Position.X > world.Find("/101Home/AbilityTrail/BlinkTarget")!.Position.X - 0.5f, "blinked over the wall, the fence and the pit to " + player.Entity.Position.X);

        // These states last only part of the run, so they are sampled after every frame, and once
        // seen a flag stays true.
        var (fired, cloaked, punched) = (false, false, false);
        var charges = new List<Charge>();
        for (var frame = 0; frame < 1000; frame++)
        {
            world.RunFrame();
            fired |= player.shootingPhase == Player.ShootPhase.Active;
            cloaked |= player.buttons!.suitToggledOn;
            punched |= player.punchingForward;
            // Only changes are recorded: Neutral, Neutral, Negative, Negative, Positive gives
            // three entries. A fall back to an earlier charge would add a fourth and fail the
            // comparison below.
            if (charges.Count == 0 || charges[^1] != block.charge)
            {
                charges.Add(block.charge);
            }
        }

        Assert.True(fired && cloaked && punched, $"fired {fired}, cloaked {cloaked}, punched {punched}");
        Assert.Equal([Charge.Neutral, Charge.Negative, Charge.Positive], charges);
        Assert.False(player.dying);
        // A death and respawn during the run would have put another object here.
        Assert.Same(player, Player.player);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    /// <summary>
    /// The script is looked up in scripts/input beside the content folder and set before the boot,
    /// so that it covers the start of the game too. The caller owns the returned world and disposes
    /// it.
    /// </summary>
    private World Boot(string script)
    {
        var world = GameWorld.WithContent(log);
        var path = Path.Combine(Path.GetDirectoryName(GameWorld.ShippedContent)!, "scripts", "input", script + ".json");
        world.Input.Script = InputScript.Load(path, world.Log)!;
        GameStartup.Boot(world);
        return world;
    }
}
