/*
 * Checks sounds of the shipped content in a world made anew for each test, from the configuration
 * down to the rendered samples. Each test loads its scenes, runs a few frames so that the objects
 * can start, and then reads the sources. The log is shared with the world, so a warning raised
 * while loading or playing fails the tests that end by checking it.
 */
using System;
using System.IO;
using System.Linq;
using Brassholm.Audio;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Players;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

public sealed class SampleWorldSoundTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    public SampleWorldSoundTests() => world = GameWorld.WithContent(log);

    public void Dispose() => world.Dispose();

    [Fact]
    public void No_shipped_scene_carries_the_sound_priority_test_and_one_put_in_home_plays_the_debug_sound_from_its_clip_store()
    {
        foreach (var document in Directory.GetFiles(Path.Combine(GameWorld.ShippedContent, "scenes"), "*.json"))
        {
            // Searches the raw text for the quoted type name, so a scene is covered without being
            // loaded.
            Assert.DoesNotContain("\"" + nameof(AudioSourceDebugger) + "\"", File.ReadAllText(document), StringComparison.Ordinal);
        }

        world.Audio.UseOfflineOutput();
        world.Scenes.Load("101Home");
        world.RunFrames(2);
        Assert.Null(world.FindOfType<AudioSourceDebugger>());
        // Placed under the scene's root and given one frame before its sources and clip store are
        // read.
        var tester = world.CreateEntity("AudioTest", world.Find("/101Home")).Add<AudioSourceDebugger>();
        world.RunFrame();
        var source = tester.audioSources!.GetIdle();

        SoundConfig.play(source, SoundConfig.config!.test.test, SoundPriority.Default, tester.sceneSounds);
        world.RunFrame();
        var rendered = world.Audio.Render(4800);

        Assert.True(source.IsPlaying);
        Assert.Contains("menu_choose", source.Clip!.Name, StringComparison.Ordinal);
        Assert.True(rendered.Max(MathF.Abs) > 0.01f);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Persistent_bank_of_the_first_screen_outlives_the_next_load_and_holds_the_death_sound()
    {
        // The first screen has to be loaded before home: only then does finding the clip
        // afterwards prove that the bank survived a scene change.
        world.Scenes.Load("FirstScreen");
        world.RunFrame();
        world.Scenes.Load("101Home");
        world.RunFrames(2);

        var death = SoundConfig.config!.otherFrequent.death!.sound_ref;
        Assert.True(death.persistentInMemory);
        Assert.NotNull(SoundConfig.getClipFromPersistentBank(death.clipLinkPathId));
        // A fixed count, so adding or removing a named sound group in the configuration means
        // changing this number.
        Assert.Equal(49, SoundConfig.config.GetSoundGroupNames().Count());
    }

    [Fact]
    public void Shipped_home_scene_hums_its_machine_from_the_player_arrival_and_the_listener_stands_at_the_player()
    {
        world.Audio.UseOfflineOutput();
        world.Scenes.Load("101Home");
        world.RunFrames(2);
        var looper = world.Find("/101Home/HumMachine")!.Get<SoundLooper>()!;
        var source = looper.audioSources[0]!;

        // The player appears inside the machine's trigger, which starts the hum; a later push changes nothing.
        Assert.True(looper.started);
        // The hum is already running, so a trigger that toggled would stop it here; the checks
        // below expect it still started and looping.
        looper.Entity.Get<PBCollisionTrigger>()!.PushButton();
        world.RunFrames(30);
        var rendered = world.Audio.Render(9_600);

        Assert.True(looper.started);
        Assert.True(source.IsPlaying && source.Loop);
        Assert.Contains("electric_hum", source.Clip!.Name, StringComparison.Ordinal);
        Assert.True(rendered.Max(MathF.Abs) > 0.001f);
        var player = Assert.IsType<Player>(Player.player);
        Assert.Equal(player.MicTrackingPosition.X, MicController.mic!.Entity.Position.X, 0.001f);

        Assert.Empty(log.At(LogLevel.Warning));
    }
}
