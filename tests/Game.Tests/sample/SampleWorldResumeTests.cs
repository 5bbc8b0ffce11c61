using System.Collections.Generic;
using Brassholm.BossesFirst;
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
    [InlineData("301Furnace", "FurnaceDoor", 1)]
    [InlineData("601Foundry", "FoundryDoor", 1)]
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

    // Earlier builds kept the arenas' doors as the keep's checkpoints 1 and 2; the keep has only its start now.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_game_saved_at_a_keep_checkpoint_it_no_longer_has_resumes_at_the_keeps_start_with_its_bosses_abilities_and_flags_kept(int checkpoint)
    {
        using var saves = new SaveWorld();
        var world = saves.World;
        Resume(world, "105Keep", checkpoint, () =>
        {
            SavedGame.SaveBossDefeat(Boss.Fernus);
            SavedGame.SaveBarrierOpen(Barrier.Pipes);
            SavedGame.SaveOrbFound(Orb.StoryWar);
        });

        var player = OnePlayer(world);
        var start = world.Find("/105Keep/Checkpoints/KeepStart")!;
        Assert.InRange(player.Entity.Position.X, start.Position.X - 1, start.Position.X + 1);
        Assert.Same(start.Get<Checkpoint>(), player.checkpoint);
        Assert.Equal((true, true, true, false), (player.haveGlove, player.haveBlink, player.haveSuit, player.haveStaff));
        var kept = SavedGame.Current!;
        Assert.Equal(Boss.Fernus, kept.defeatedBosses);
        Assert.True((kept.openBarriers & Barrier.Pipes) != 0, "the open pipes were lost");
        Assert.True(kept.orbsFound[(int)Orb.StoryWar], "the scroll was lost");
        Assert.Equal(FernusState.dead, world.FindOfType<Fernus>()!.currentState);
        AssertOneCameraOnRail(world, "105Keep", player);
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

    // Slot 1 saved at the checkpoint with three abilities and any further progress, as the game writes it, and
    // continued from the main menu, read back from its file, until the neighbours have streamed in and started.
    private static void Resume(World world, string scene, int checkpoint, System.Action? progress = null)
    {
        SavedGame.NewGame(1);
        var saved = SavedGame.Current!;
        (saved.glove, saved.blink, saved.suit) = (true, true, true);
        progress?.Invoke();
        SavedGame.SaveCheckpoint(scene, checkpoint);
        SavedGame.ClearCachedSaveGame();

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
