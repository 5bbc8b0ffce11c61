using System;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests;

public sealed class SampleCellarSetPiecesTests
{
    private readonly LogCapture log = new();

    [Fact]
    public void The_chute_drops_its_two_ingots_onto_the_shelf_and_replaces_each_once_it_has_faded_away()
    {
        using var world = Boot();
        var chute = world.Find("/102Cellar/SetPieces2/IngotChute")!.Get<SpawnerOnAwake>()!;
        var shelf = world.Find("/102Cellar/SetPieces2/IngotShelf")!;
        world.RunFramesUntil(() => SpawnerChild.Count(chute.token) == 2, 600, "two ingots");
        world.RunFramesUntil(() => AllRest(chute, shelf), 600, "the ingots rest on the shelf");

        // The first ingot fades out and goes; the chute makes another in its place.
        var first = chute.targets[0];
        var look = first.Get<SpriteDrawable>()!.Material;
        world.RunFramesUntil(() => !first.Exists() || look.Color.A < 0.9f, 600, "the first ingot fades");
        world.RunFramesUntil(() => !first.Exists(), 600, "the faded ingot goes");
        Assert.True(SpawnerChild.Count(chute.token) <= 1);
        world.RunFramesUntil(() => SpawnerChild.Count(chute.token) == 2 && AllRest(chute, shelf), 600, "the replacement");
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void The_smelter_destroys_each_ingot_that_strikes_it_and_its_chute_drops_another()
    {
        using var world = Boot();
        var chute = world.Find("/102Cellar/SetPieces2/SmelterChute")!.Get<SpawnerOnAwake>()!;
        world.RunFramesUntil(() => chute.targets.Count > 0, 600, "a first ingot");
        var first = chute.targets[0];
        world.RunFramesUntil(() => !first.Exists(), 300, "the smelter destroys the ingot");
        world.RunFramesUntil(() => chute.targets.Exists(t => t.Exists() && t != first), 600, "the next ingot");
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
        world.RunFramesUntil(() => wheel.Position.X < start - 1, 600, "the wheel rolls left");

        // Out of the trigger the wheel is left alone and stays on its track.
        player.Entity.Position = world.Find("/102Cellar/Markers/CellarStart")!.Position;
        world.RunFrames(300);
        Assert.InRange(wheel.Position.X, 186, 194);
        Assert.InRange(wheel.Position.Y, 4, 4.8f);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    private static bool AllRest(Spawner chute, Entity shelf)
    {
        var live = 0;
        foreach (var ingot in chute.targets)
        {
            if (!ingot.Exists() || ingot.IsPendingDestruction)
            {
                continue;
            }

            live++;
            if (ingot.Position.Y < shelf.Position.Y || ingot.Position.Y > shelf.Position.Y + 1 || MathF.Abs(ingot.Position.X - shelf.Position.X) > 2)
            {
                return false;
            }
        }

        return live == 2;
    }

    // A new game with the player at the cellar's start once the cellar loaded.
    private World Boot() => SampleCellarStart.Boot(log, abilities: false);
}
