/*
 * Checks the small components that turn a named call on an entity, such as footstepSound or
 * PlaySound, into a clip from the sound configuration. The constructor fills a clip table,
 * publishes the groups through the static SoundConfig.config and builds a store from the table.
 * Test entities are made as children of that store, and the result is read from the
 * AudioSourcePool on the entity.
 */
using System;
using System.Linq;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.SoundSets;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

public sealed class SceneSoundLinkTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly SceneSounds store;

    public SceneSoundLinkTests()
    {
        world = GameWorld.Create(log);
        var table = new ClipTable();
        var steps = new SoundGroupMany { sound_ref = [SoundFixtures.Add(table, "step1"), SoundFixtures.Add(table, "step2")] };
        SoundConfig.config = new SoundConfig
        {
            zuva2 = new ZuvaWalker { footsteps = steps },
            vereroz = new VererozSounds
            {
                zuvaMachineClang = new SoundGroupOne { sound_ref = SoundFixtures.Add(table, "clang") },
                lightOn = new SoundGroupOneFadeAble { sound_ref = SoundFixtures.Add(table, "light") },
            },
        };
        store = table.CreateStore(world, "Tower");
    }

    public void Dispose()
    {
        // The configuration is static and would outlive this test's world, so it is cleared here.
        SoundConfig.config = null;
        world.Dispose();
    }

    /// <summary>
    /// Runs one frame after adding the component, so that its start-up is over before a test calls
    /// it.
    /// </summary>
    private Entity Animated<T>()
        where T : Behavior, new()
    {
        var entity = world.CreateEntity("Animated", store.Entity);
        entity.Add<T>();
        world.RunFrame();
        return entity;
    }

    [Fact]
    public void Two_footstep_events_while_the_first_plays_take_two_sources_and_the_clips_in_turn()
    {
        var walker = Animated<ZuvaFootstepSoundShortcut>();

        // No frame runs between the two calls, so the first clip still plays and the second needs
        // a source of its own: step1 lands in slot 0, step2 in slot 1.
        walker.Call("footstepSound");
        walker.Call("footstepSound");

        var pool = walker.Get<AudioSourcePool>()!;
        Assert.Equal(["step1", "step2"], pool.pool.Select(s => s.Clip!.Name));
        Assert.All(pool.pool, s => Assert.True(s.IsPlaying));
        Assert.Equal(SoundPriority.NearbyObject(walker.Position), pool.pool[0].Priority);
    }

    [Theory]
    [InlineData(typeof(NicoMachineSoundLink), "clang")]
    [InlineData(typeof(NicoLightSoundLink), "light")]
    public void The_gun_fight_links_play_their_one_clip_at_the_default_priority(Type link, string clip)
    {
        var entity = world.CreateEntity("Machine", store.Entity);
        entity.Add(link);
        world.RunFrame();

        entity.Call("PlaySound");

        var source = Assert.Single(entity.Get<AudioSourcePool>()!.pool);
        Assert.Equal((clip, SoundPriority.Default, true), (source.Clip!.Name, source.Priority, source.IsPlaying));
    }

    [Fact]
    public void A_footstep_on_the_dummy_plays_nothing_and_reports_nothing()
    {
        var entity = Animated<FootstepDummy>();

        entity.Call("footstepSound");

        // A missing pool is stronger evidence than a silent one: the call did not even ask for a
        // source.
        Assert.Null(entity.Get<AudioSourcePool>());
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
