/*
 * Plays the path from touching a checkpoint to loading the save in a fresh world. A player built
 * by the test is moved onto the home scene's start checkpoint, which writes slot 1; after a
 * restart on the same folder, the slot and the settings must load with the stored values.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Persistence;

public sealed class SaveSampleWorldTests : IDisposable
{
    private readonly SaveWorld saves = new();

    public void Dispose() => saves.Dispose();

    [Fact]
    public void Touching_the_home_start_checkpoint_writes_slot_1_and_a_new_world_loads_it_there()
    {
        SavedGame.NewGame(1);
        SettingsConfig.SaveMusicVolume(35);
        SettingsConfig.SaveCurrentSetup();
        saves.World.Scenes.Load("101Home");
        saves.World.RunFrame();
        var start = saves.World.Find("/101Home/Checkpoints/Start")!;
        // The home scene brings its own player; the one made here takes over from it, which the game reports.
        saves.Expect("is spawning, but Player is already present");
        var body = saves.World.CreateEntity("Player");
        // Starting 10 units above, without gravity, keeps the player off the checkpoint until it
        // is moved there on purpose.
        body.Position = start.Position + new Vector3(0, 10, 0);
        body.Add<PhysicsBody>().UseGravity = false;
        body.Add<BoxShape>();
        body.Add<Player>();
        saves.World.RunFrame();

        body.Position = start.Position;
        saves.World.RunFrames(2);
        Assert.NotNull(saves.Read(Ovec.FileName(1)));

        // The restart also begins a new log, so the final check for warnings covers only the
        // loading world.
        saves.Restart();
        SavedGameState? state = null;
        SavedGame.Load(1, loaded => state = loaded);
        SettingsConfigState? settings = null;
        SettingsConfig.Load(loaded => settings = loaded);

        Assert.Equal((SceneIndexRegister.GetIndex("101Home"), 0, true, 0.0), (state!.sceneIndex, state.checkpointIndex, state.existsOnDisk, state.gameTime));
        Assert.Equal(35, settings!.musicVolume);
        Assert.Empty(saves.Log.At(LogLevel.Warning));
    }
}
