/*
 * Plays belt clips through BeltSounds and checks the clip, source and priority each call ends up
 * with, as well as the warning given when a needed neighbour is missing. Config registers clips in
 * the shared table and builds a SoundConfig around them; Belt makes that config current, creates
 * the clip store and adds the component, and a test then calls BeltSound and reads the pool. The
 * current config is static, so it outlives a test's world unless Dispose clears it.
 */
using System;
using System.Linq;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Game.Tests.Audio;
using Brassholm.Game.Tests.Framework;
using Brassholm.SoundSets;
using Xunit;

namespace Brassholm.Game.Tests.SoundSets;

public sealed class BeltSoundsTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly ClipTable table = new();

    /// <summary>
    /// Frames last 0.02 s of game time.
    /// </summary>
    public BeltSoundsTests() => world = GameWorld.Create(log, frameLengthNanoseconds: 20_000_000);

    public void Dispose()
    {
        SoundConfig.config = null;
        world.Dispose();
    }

    /// <summary>
    /// With one clip the second call wraps round to it again; with two it moves on to the next. The
    /// names are compared in pool order, so the first call has to take the earlier source.
    /// </summary>
    [Theory]
    [InlineData(new[] { "clank" }, new[] { "clank", "clank" })]
    [InlineData(new[] { "clank", "clunk" }, new[] { "clank", "clunk" })]
    public void Two_quick_calls_play_consecutive_belt_clips_on_two_sources(string[] clips, string[] played)
    {
        var belt = Belt(clips);

        belt.BeltSound();
        belt.BeltSound();

        var playing = belt.audioSources!.pool.Where(s => s.IsPlaying).ToList();
        Assert.Equal(2, playing.Count);
        Assert.NotSame(playing[0], playing[1]);
        Assert.Equal(played, playing.Select(s => s.Clip!.Name));
    }

    [Fact]
    public void Priority_follows_where_the_belt_is_at_each_call()
    {
        TestPlayer.Create(world, Vector3.Zero);
        var belt = Belt(["clank"]);
        belt.Entity.Position = new Vector3(20f, 0f, 0f);
        // A frame passes after the move to x 20, but none after the move to x 1. The second call
        // must therefore read the belt's position itself, and the source already playing must keep
        // the 98 it was given at 20.
        world.RunFrame();

        belt.BeltSound();
        belt.Entity.Position = new Vector3(1f, 0f, 0f);
        belt.BeltSound();

        Assert.Equal([98, 96], belt.audioSources!.pool.Where(s => s.IsPlaying).Select(s => s.Priority));
    }

    [Fact]
    public void A_belt_holds_the_shared_drill_set_for_its_life_and_leaves_it_as_it_was()
    {
        var belt = Belt(["clank"]);
        var drill = SoundConfig.config!.drill;
        // Taken before the belt dies, so that the checks below compare the very same group objects
        // and the clip position, not just equal contents.
        var (beltGroup, engineGroup, position) = (drill.belt, drill.engine, drill.belt!.current);

        Assert.Same(drill, belt.localSoundConfig);
        belt.Entity.Destroy();
        world.RunFrame();

        Assert.False(belt.Entity.IsAlive);
        Assert.Same(drill, SoundConfig.config!.drill);
        Assert.Same(beltGroup, drill.belt);
        Assert.Same(engineGroup, drill.engine);
        Assert.Equal(position, drill.belt.current);
    }

    /// <summary>
    /// The last row lacks both neighbours yet expects just the pool's message, so the pool is
    /// looked for first and one warning covers both. Two calls and two frames must not add another.
    /// </summary>
    [Theory]
    [InlineData(false, true, "no AudioSourcePool on its object")]
    [InlineData(true, false, "no SceneSounds on its scene's root")]
    [InlineData(false, false, "no AudioSourcePool on its object")]
    public void A_belt_without_its_pool_or_clip_store_warns_once_and_stays_silent(bool withPool, bool withStore, string missing)
    {
        SoundConfig.config = Config(["clank"]);
        var root = withStore ? table.CreateStore(world).Entity : world.CreateEntity("Bare");
        var entity = world.CreateEntity("Belt", root);
        if (withPool)
        {
            entity.Add<AudioSourcePool>();
        }

        var belt = entity.Add<BeltSounds>();
        world.RunFrame();
        belt.BeltSound();
        belt.BeltSound();
        world.RunFrame();

        var warning = Assert.Single(log.At(LogLevel.Warning));
        Assert.Contains(entity.Path, warning.Message, StringComparison.Ordinal);
        Assert.Contains(missing, warning.Message, StringComparison.Ordinal);
        // Without a pool there is nothing to search, so the empty list stands in and the check
        // passes.
        Assert.DoesNotContain(entity.Get<AudioSourcePool>()?.pool ?? [], s => s.IsPlaying);
    }

    private SoundConfig Config(string[] clips)
    {
        var config = new SoundConfig();
        config.drill.belt = new SoundGroupMany { sound_ref = [.. clips.Select(c => SoundFixtures.Add(table, c))] };
        return config;
    }

    // A belt on its own object below a scene root that holds the clip store.
    private BeltSounds Belt(string[] clips)
    {
        // The config goes in before the component is added, because the belt takes its drill set
        // from the current one. The closing frame lets the belt start before a test calls it.
        SoundConfig.config = Config(clips);
        var store = table.CreateStore(world);
        var entity = world.CreateEntity("Belt", store.Entity);
        entity.Add<AudioSourcePool>();
        var belt = entity.Add<BeltSounds>();
        world.RunFrame();
        return belt;
    }
}
