/*
 * Feeds number keys to a headless world and checks the sound priority tool through its fields, its
 * child sound sources, the recorded GUI pass and the log. xUnit builds a new instance for each
 * case, so the constructor gives each one its own world, sound table and tool. A frame lasts 0.1
 * s, so the frame counts in the tests translate directly into game time.
 */
using System;
using System.Linq;
using Brassholm.Audio;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Game.Tests.Audio;
using Brassholm.SoundSets;
using Xunit;

namespace Brassholm.Game.Tests.Composition;

public sealed class AudioSourceDebuggerTests : IDisposable
{
    private const long TenthSecond = 100_000_000;
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly AudioSourceDebugger tester;

    public AudioSourceDebuggerTests()
    {
        world = GameWorld.Create(log, TenthSecond);
        // Longer than a whole test, so every sound still plays when the next one starts.
        var table = new ClipTable();
        var test = SoundFixtures.Add(table, "test", seconds: 40);
        // The tool hangs under this entity, which is why its log entry is expected to carry the
        // path "/Level/Tester".
        var level = table.CreateStore(world, "Level").Entity;
        // Set before the tool is added, because the tool warns about a missing test sound when it
        // wakes, and the tests here count log entries.
        SoundConfig.config = new SoundConfig
        {
            test = new DebugSounds { test = new SoundGroupOne { sound_ref = test } },
        };
        tester = world.CreateEntity("Tester", level).Add<AudioSourceDebugger>();
    }

    public void Dispose()
    {
        // The configuration is static and outlives the world, so leaving it set would carry this
        // case's sound into later tests.
        SoundConfig.config = null;
        world.Dispose();
    }

    [Fact]
    public void Holding_a_key_runs_one_test_of_32_sounds_a_second_apart_each_on_its_own_source()
    {
        world.Input.Feed.KeyDown('1');
        // Sounds start a second apart, so index 3 comes up after about 30 frames, well inside the
        // limit of 100.
        world.RunFramesUntil(() => tester.testIndex == 3, 100);

        Assert.Equal(4, tester.Entity.ChildCount);
        for (var i = 0; i < 4; i++)
        {
            var source = tester.Entity.GetChild(i).Get<SoundSource>()!;
            Assert.Equal(AudioSourcePool.SourceObjectName, source.Entity.Name);
            Assert.True(source.IsPlaying);
            Assert.Equal(87, source.Priority);
        }

        Assert.Equal("AudioSourceDebugger priority:87, channel:3", Assert.Single(world.Gui.Recorder.LastPass).Text);

        // Sound 3 starts three seconds after sound 0, so subtracting 3 gives the start of the
        // whole test. With 32 sounds the end is then due near 32 s, and the range leaves a few
        // frames either way.
        var started = world.Clock.GameTime - 3;
        world.Input.Feed.KeyUp('1');
        world.RunFramesUntil(() => log.Contains("ready"), 400);
        Assert.InRange(world.Clock.GameTime - started, 31.9, 32.2);
        world.RunFrame();

        Assert.Equal(0, tester.Entity.ChildCount);
        Assert.Equal(-1, tester.testIndex);
        Assert.False(tester.testing);
        Assert.Empty(world.Gui.Recorder.LastPass);
        Assert.Equal("/Level/Tester", Assert.Single(log.At(LogLevel.Info)).ContextPath);
    }

    [Theory]
    [InlineData('0', 0)]
    [InlineData('1', 87)]
    [InlineData('2', 89)]
    public void Each_key_tests_its_priority(int key, int priority)
    {
        world.Input.Feed.KeyDown(key);
        world.RunFrame();
        world.Input.Feed.KeyUp(key);
        world.RunFrame();

        Assert.Equal(priority, tester.testPriority);
        Assert.Equal(priority, tester.Entity.GetChild(0).Get<SoundSource>()!.Priority);
    }

    [Fact]
    public void A_key_pressed_during_a_test_neither_starts_another_nor_changes_the_priority_shown()
    {
        world.Input.Feed.KeyDown('1');
        world.RunFrame();
        world.Input.Feed.KeyUp('1');
        // Key 2 goes down while the first test is running and stays down, so a tool that accepted
        // it would show 89.
        world.Input.Feed.KeyDown('2');
        world.RunFramesUntil(() => tester.testIndex == 2, 100);

        Assert.Equal(87, tester.testPriority);
        Assert.Equal("AudioSourceDebugger priority:87, channel:2", world.Gui.Recorder.LastPass.Single().Text);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(87, tester.Entity.GetChild(i).Get<SoundSource>()!.Priority));
    }

    [Fact]
    public void A_test_cut_short_by_deactivation_lets_the_next_key_start_a_new_one()
    {
        world.Input.Feed.KeyDown('1');
        // At 0.1 s a frame this is 1.5 s, enough to get past the first sound but far from the end.
        world.RunFrames(15);
        world.Input.Feed.KeyUp('1');
        tester.Entity.SetActive(false);
        world.RunFrame();
        Assert.False(tester.testing);
        Assert.Equal(-1, tester.testIndex);

        tester.Entity.SetActive(true);
        world.Input.Feed.KeyDown('2');
        world.RunFrame();

        Assert.True(tester.testing);
        Assert.Equal(89, tester.testPriority);
        Assert.Equal(0, tester.testIndex);
    }

    [Fact]
    public void Without_a_test_sound_the_tool_warns_once_when_it_wakes_and_its_tests_stay_silent()
    {
        // The fixture's own tool has already woken with a sound configured, so the single warning
        // can only come from the second tool.
        SoundConfig.config = new SoundConfig();
        var bare = world.CreateEntity("Bare").Add<AudioSourceDebugger>();
        world.Input.Feed.KeyDown('0');
        world.RunFrames(3);

        Assert.Contains("no test sound", Assert.Single(log.At(LogLevel.Warning)).Message);
        Assert.True(bare.testing);
        Assert.False(bare.Entity.GetChild(0).Get<SoundSource>()!.IsPlaying);
    }
}
