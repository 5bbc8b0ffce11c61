using System.Collections.Generic;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Persistence;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>
/// A saved game continued from the main menu away from home: the neighbouring scenes that stream in beside it bring
/// their own player and camera loaders and walk triggers, made for when a scene is played on its own.
/// </summary>
public sealed class SampleWorldResumeTests
{
    [Theory]
    [InlineData("101Home", "Trail", 2)]
    [InlineData("102Cellar", "CellarStart", 0)]
    [InlineData("103Garden", "GardenStart", 0)]
    [InlineData("104Well", "WellStart", 0)]
    [InlineData("105Keep", "KeepStart", 0)]
    public void A_game_resumed_at_a_checkpoint_has_one_player_standing_there_with_its_abilities_and_one_camera_on_the_scene_rail(string scene, string checkpoint, int index)
    {
        using var saves = new SaveWorld();
        var world = saves.World;
        Resume(world, scene, index);

        var player = OnePlayer(world);
        var mark = world.Find("/" + scene + "/Checkpoints/" + checkpoint)!;
        Assert.InRange(player.Entity.Position.X, mark.Position.X - 1, mark.Position.X + 1);
        Assert.Same(mark.Get<Checkpoint>(), player.checkpoint);
        Assert.Equal((true, true, true, false), (player.haveGlove, player.haveBlink, player.haveSuit, player.haveStaff));
        Assert.Equal((SceneIndexRegister.GetIndex(scene), index), (SavedGame.Current!.sceneIndex, SavedGame.Current.checkpointIndex));
        AssertOneCameraOnRail(world, scene, player);
        Assert.Empty(saves.Log.At(LogLevel.Warning));
        Assert.Empty(saves.Log.At(LogLevel.Error));
    }

    // Home streams in beside the cellar and brings the first rig; the well streams in once the garden turns on.
    [Fact]
    public void Walking_from_the_cellar_into_the_garden_streams_in_the_well_without_a_second_camera_rig()
    {
        using var saves = new SaveWorld();
        var world = saves.World;
        Resume(world, "102Cellar", 0);
        var player = Player.player!;
        player.Entity.Position = GameWorld.Marker(world, "102Cellar", "CellarEnd");
        world.RunFramesUntil(() => player.contactAwareBody!.IsGrounded(), 120, "the player lands at the cellar's end");

        var start = world.Find("/103Garden/Checkpoints/GardenStart")!.Position.X;
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => player.Entity.Position.X > start, 600, "the player walks into the garden");
        world.Input.Feed.KeyUp('d');
        world.RunFramesUntil(() => world.Find("/104Well") is not null && !SceneLoader.AnyLoading(), 600, "the well streamed in");
        world.RunFrames(30);

        Assert.Same(player, OnePlayer(world));
        AssertOneCameraOnRail(world, "103Garden", player);
        Assert.Empty(saves.Log.At(LogLevel.Warning));
        Assert.Empty(saves.Log.At(LogLevel.Error));
    }

    // Slot 1 saved at the checkpoint with three abilities, as the game writes it, and continued from the main menu
    // until the neighbours have streamed in and started.
    private static void Resume(World world, string scene, int checkpoint)
    {
        SavedGame.NewGame(1);
        var saved = SavedGame.Current!;
        (saved.glove, saved.blink, saved.suit) = (true, true, true);
        SavedGame.SaveCheckpoint(scene, checkpoint);

        GameStartup.Boot(world);
        GameWorld.ContinueGame(world);
        world.RunFramesUntil(() => Player.player is { } p && p.Grounded && world.Find(GameWorld.MainMenuManager) is null, 900, "the saved game loaded");
        world.RunFramesUntil(() => !SceneLoader.AnyLoading(), 600, "the neighbours streamed in");
        world.RunFrames(60);
    }

    private static Player OnePlayer(World world)
    {
        var players = new List<Player>();
        world.FindAllOfType(players);
        return Assert.Single(players);
    }

    private static void AssertOneCameraOnRail(World world, string scene, Player player)
    {
        var rigs = new List<CameraController>();
        world.FindAllOfType(rigs);
        var rig = Assert.Single(rigs);
        Assert.Same(rig, CameraController.controller);
        Assert.Same(rig.Entity, MainCamera.Find(world)!.Entity.Parent);
        Assert.Same(player, rig.player);
        Assert.True(rig.currentRail is not null, "the camera follows no rail");
        Assert.Equal(scene, rig.currentRail!.Entity.Root.Name);

        // Rails hold the camera off a scene's edge, so a player at the edge stands off centre but well inside the view.
        var lens = rig.cam!;
        var at = lens.WorldToScreen(player.Entity.Position);
        Assert.InRange(at.X, lens.PixelWidth * 0.1f, lens.PixelWidth * 0.9f);
        Assert.InRange(at.Y, lens.PixelHeight * 0.1f, lens.PixelHeight * 0.9f);
    }
}
