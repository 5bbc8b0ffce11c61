using System;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Persistence;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>The player walks by keys over each boundary between the sample world's streamed scenes.</summary>
public sealed class SampleRouteJointTests
{
    // The cellar is reached from a new game at home, whose loader at the pipe streams it in; the garden from a game
    // resumed there.
    [Theory]
    [InlineData("102Cellar", "CellarEnd", "103Garden", "GardenStart", false)]
    [InlineData("103Garden", "GardenEnd", "104Well", "WellStart", true)]
    public void From_a_scene_end_walking_east_reaches_the_next_scene_checkpoint_and_saves_it(string from, string end, string to, string checkpoint, bool resume)
    {
        using var saves = new SaveWorld();
        var world = saves.World;
        if (resume)
        {
            ResumeAt(world, from);
        }
        else
        {
            GameWorld.BootNewGame(world);
            world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands at home");
            Player.player!.Entity.Position = world.Find("/101Home/CellarJoint/CellarLoader")!.Position;
            world.RunFramesUntil(() => world.Find("/" + from + "/Markers/" + end) is not null, 600, from + " streamed in");
        }

        var player = Player.player!;
        player.Entity.Position = world.Find("/" + from + "/Markers/" + end)!.Position;
        world.RunFramesUntil(() => player.contactAwareBody!.IsGrounded(), 120, "the player lands at " + end);

        // Only the right key: the boundary is a step down, so nothing on the way asks for a jump.
        world.Input.Feed.KeyDown('d');
        var target = float.PositiveInfinity;
        for (var frame = 0; player.Entity.Position.X <= target; frame++)
        {
            if (frame >= 900)
            {
                throw new Xunit.Sdk.XunitException("the walk from " + end + " stopped at " + player.Entity.Position + (world.Find("/" + to) is null ? " with " + to + " not streamed in" : ""));
            }

            if (world.Find("/" + to + "/Checkpoints/" + checkpoint) is { } mark)
            {
                target = mark.Position.X;
            }

            world.RunFrame();
        }

        world.Input.Feed.KeyUp('d');
        world.RunFrames(5);

        var scene = world.Find("/" + to)!.Get<Scene>()!;
        Assert.True(scene.turnedOn);
        Assert.False(player.dying);
        Assert.Equal(SceneIndexRegister.GetIndex(to), SavedGame.Current!.sceneIndex);
        Assert.Equal(Array.IndexOf(scene.checkpoints, world.Find("/" + to + "/Checkpoints/" + checkpoint)!.Get<Checkpoint>()), SavedGame.Current.checkpointIndex);
        var camera = CameraController.controller!;
        Assert.NotNull(camera.currentRail);
        Assert.InRange(camera.Entity.Position.X, player.Entity.Position.X - 10, player.Entity.Position.X + 10);
        Assert.Empty(saves.Log.At(LogLevel.Warning));
        Assert.Empty(saves.Log.At(LogLevel.Error));
    }

    // Slot 1 saved at the scene's checkpoint, continued from the main menu's Load Game as a returning player would.
    private static void ResumeAt(World world, string scene)
    {
        SavedGame.NewGame(1);
        SavedGame.SaveCheckpoint(scene, 0);
        GameStartup.Boot(world);
        GameWorld.LoadGameByPointer(world, scene);
    }
}
