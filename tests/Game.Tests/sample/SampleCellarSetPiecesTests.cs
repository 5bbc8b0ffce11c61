/*
 * Plays the cellar's ingot chutes and its track wheel in a booted game world and checks how they
 * behave over many frames. Each test boots a world of its own, finds its objects by path, and
 * steps frames until a condition holds, giving a frame limit and a label for each wait. The ingot
 * tests follow one entity through leaving and re-entering play, while the wheel test moves the
 * player about and watches where the wheel goes.
 */
using System;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

public sealed class SampleCellarSetPiecesTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the log checked at a test's end holds only
    /// that test's entries.
    /// </summary>
    private readonly LogCapture log = new();

    [Fact]
    public void The_chute_drops_its_two_ingots_onto_the_shelf_and_drops_each_again_once_it_has_faded_away()
    {
        using var world = Boot();
        var chute = world.Find("/102Cellar/SetPieces2/IngotChute")!.Get<SpawnerOnAwake>()!;
        var shelf = world.Find("/102Cellar/SetPieces2/IngotShelf")!;
        world.RunFramesUntil(() => Out(chute) == 2, 600, "two ingots");
        world.RunFramesUntil(() => AllRest(chute, shelf), 600, "the ingots rest on the shelf");

        // The first ingot fades out and goes back to the chute, which drops it again as new, at rest and opaque.
        var first = chute.targets[0];
        // Taken once and read again after the second drop, so the opacity check relies on the
        // ingot keeping this same material.
        var look = first.Get<SpriteDrawable>()!.Material;
        world.RunFramesUntil(() => look.Color.A < 0.9f, 600, "the first ingot fades");
        world.RunFramesUntil(() => !first.ActiveInHierarchy, 600, "the faded ingot goes");
        // The other ingot must still be in play at this moment, so the two may not vanish on the
        // same frame.
        Assert.Equal(1, Out(chute));
        world.RunFramesUntil(() => first.ActiveInHierarchy, 600, "the ingot dropped again");
        Assert.Equal(1f, look.Color.A);
        // More than 1 above the shelf lies outside the band AllRest accepts, so the ingot still
        // has to fall.
        Assert.True(first.Position.Y > shelf.Position.Y + 1, "dropped from the chute");
        world.RunFramesUntil(() => Out(chute) == 2 && AllRest(chute, shelf), 600, "both on the shelf again");
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void The_smelter_takes_each_ingot_that_strikes_it_and_its_chute_drops_it_again()
    {
        using var world = Boot();
        var chute = world.Find("/102Cellar/SetPieces2/SmelterChute")!.Get<SpawnerOnAwake>()!;
        world.RunFramesUntil(() => Out(chute) > 0, 600, "a first ingot");
        var first = chute.targets[0];
        world.RunFramesUntil(() => !first.ActiveInHierarchy, 300, "the smelter takes the ingot");
        world.RunFramesUntil(() => first.ActiveInHierarchy, 600, "the ingot dropped again");
        // Read on the frame the ingot reappears, so no speed from its last fall may carry over.
        Assert.Equal(System.Numerics.Vector2.Zero, first.Get<PhysicsBody>()!.Velocity);
        world.RunFramesUntil(() => !first.ActiveInHierarchy, 300, "the smelter takes it again");
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void The_wheel_on_the_track_rolls_away_from_the_side_the_player_stands_on_below_it()
    {
        using var world = Boot();
        var player = Player.player!;
        var wheel = world.Find("/102Cellar/SetPieces2/Wheel")!;
        var nudge = world.Find("/102Cellar/SetPieces2/WheelNudge")!;
        var start = wheel.Position.X;

        player.Entity.Position = nudge.Position with { X = nudge.Position.X + 2, Y = 0.7f };
        world.RunFramesUntil(() => wheel.Position.X > start + 1, 300, "the wheel rolls right");
        player.Entity.Position = nudge.Position with { X = nudge.Position.X - 2, Y = 0.7f };
        // The wheel is already past start + 1, so it has to roll back more than 2 units.
        world.RunFramesUntil(() => wheel.Position.X < start - 1, 600, "the wheel rolls left");

        // Out of the trigger the wheel is left alone and stays on its track.
        player.Entity.Position = world.Find("/102Cellar/Markers/CellarStart")!.Position;
        world.RunFrames(300);
        Assert.InRange(wheel.Position.X, 186, 194);
        Assert.InRange(wheel.Position.Y, 4, 4.8f);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    // The chute's ingots in play: handed out and not yet back.
    private static int Out(Spawner chute) => chute.targets.FindAll(static t => t.Exists() && t.ActiveInHierarchy).Count;

    /// <summary>
    /// Rest is judged by position alone: with the shelf at height 3, an ingot at 3.5 passes and one
    /// at 4.2 fails.
    /// </summary>
    private static bool AllRest(Spawner chute, Entity shelf)
    {
        var live = 0;
        foreach (var ingot in chute.targets)
        {
            if (!ingot.Exists() || !ingot.ActiveInHierarchy)
            {
                continue;
            }

            live++;
            if (ingot.Position.Y < shelf.Position.Y || ingot.Position.Y > shelf.Position.Y + 1 || MathF.Abs(ingot.Position.X - shelf.Position.X) > 2)
            {
                return false;
            }
        }

        // Without this count, a chute with nothing in play would pass, as the loop would find no
        // ingot out of place.
        return live == 2;
    }

    // A new game with the player at the cellar's start once the cellar loaded.
    private World Boot() => SampleCellarStart.Boot(log, abilities: false);
}
