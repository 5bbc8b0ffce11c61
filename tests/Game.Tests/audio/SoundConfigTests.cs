/*
 * Checks how SoundConfig.play chooses and starts a clip, and how AudioSourcePool hands out the
 * sources it plays on. A play call gets a source from the pool, a group with its clip references,
 * and the store that resolves those references, so the constructor prepares one store and one pool
 * on separate objects. Shared sources count as free when they are not playing, managed ones when
 * their entry is spent or their source destroyed. The last test covers only the retaining and
 * releasing of a sound set.
 */
using System;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so tests in it that touch the same
/// static state cannot overlap.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class SoundConfigTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly SceneSounds store;
    private readonly AudioSourcePool pool;

    public SoundConfigTests()
    {
        world = GameWorld.Create(log);
        store = world.CreateEntity("101Home").Add<SceneSounds>();
        pool = AudioSourcePool.On(world.CreateEntity("Lever"));
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Many_clip_group_plays_its_clips_in_rotation_with_its_volume_and_the_given_priority()
    {
        var group = SoundFixtures.Group(store, "a", volume: 48f);
        var second = SoundFixtures.Group(store, "b");
        // The second group is made only for its clip, which the same store can resolve; the first
        // group then holds a and b.
        group.clips = [group.clips[0], second.clips[0]];

        string[] played = new string[3];
        for (var i = 0; i < played.Length; i++)
        {
            // The sources of earlier passes are still playing, so each pass gets another one; play
            // would ignore a busy source.
            var source = pool.GetIdle();
            SoundConfig.play(source, group, 0.5f, 97, store);
            Assert.True(source.IsPlaying);
            Assert.Equal(97, source.Priority);
            // The call's 0.5 is multiplied by the 1/256 that a group volume of 48 gives, about
            // 0.00195.
            Assert.Equal(0.5f / 256f, source.Volume, 1e-6f);
            played[i] = source.Clip!.Name;
        }

        Assert.Equal(["a", "b", "a"], played);
    }

    [Fact]
    public void Playing_source_empty_group_missing_clip_and_kept_in_memory_clip_play_nothing()
    {
        var group = SoundFixtures.Group(store, "a");
        var busy = pool.GetIdle();
        SoundConfig.play(busy, group, 96, store);
        var rotation = group.rotationIndex;
        // A call on a playing source is dropped before a clip is chosen: the priority stays 96 and
        // the rotation does not advance.
        SoundConfig.play(busy, group, 97, store);
        Assert.Equal(96, busy.Priority);
        Assert.Equal(rotation, group.rotationIndex);

        // One source serves all the failing calls, so a clip assigned by any of them would still
        // show in the checks at the end.
        var idle = pool.GetIdle();
        SoundConfig.play(idle, new SoundGroupMany(), 96, store);
        SoundConfig.play(idle, new SoundGroupMany { clips = [new SoundClipReference { id = 999 }] }, 96, store);
        // The id is valid and differs from a playable reference only in keepInMemory, which alone
        // keeps the store's clip from playing.
        SoundConfig.play(idle, new SoundGroupMany { clips = [new SoundClipReference { id = group.clips[0].id, keepInMemory = true }] }, 96, store);
        SoundConfig.play(idle, group, 96, null);
        SoundConfig.play(idle, (SoundGroupMany?)null, 96, store);
        SoundConfig.play(null, group, 96, store);
        Assert.False(idle.IsPlaying);
        Assert.Null(idle.Clip);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Idle_source_is_the_next_one_not_playing_and_a_new_one_when_all_play()
    {
        var group = SoundFixtures.Group(store, "a");
        var first = pool.GetIdle();
        SoundConfig.play(first, group, 96, store);
        var second = pool.GetIdle();
        Assert.NotSame(first, second);
        SoundConfig.play(second, group, 96, store);
        // Set so that the checks can tell a cleaned source from one handed out with its old loop
        // flag and clip.
        second.Loop = true;
        second.Stop();

        var reused = pool.GetIdle();
        Assert.Same(second, reused);
        Assert.Null(reused.Clip);
        Assert.False(reused.Loop);
        Assert.Equal(2, pool.sharedSources.Count);
    }

    [Fact]
    public void Pool_with_own_objects_puts_each_source_on_a_child()
    {
        pool.sourcesOnOwnObjects = true;
        var source = pool.GetIdle();
        Assert.Equal(AudioSourcePool.SourceObjectName, source.Entity.Name);
        Assert.Same(pool.Entity, source.Entity.Parent);
    }

    [Fact]
    public void Pool_is_busy_only_when_the_threshold_of_sources_in_rotation_all_play()
    {
        var group = SoundFixtures.Group(store, "a");
        pool.busyThreshold = 3;
        Assert.False(pool.Busy);
        for (var i = 0; i < 3; i++)
        {
            SoundConfig.play(pool.GetIdle(), group, 96, store);
            // With a threshold of 3 the pool is free after one and two playing sources and busy
            // after the third.
            Assert.Equal(i == 2, pool.Busy);
        }

        pool.sharedSources[1].Stop();
        Assert.False(pool.Busy);
        // A threshold of 0 makes the pool busy whatever its sources do, even with one of them
        // stopped.
        pool.busyThreshold = 0;
        Assert.True(pool.Busy);
    }

    [Fact]
    public void Managed_entries_are_reused_once_spent_and_refilled_once_gone()
    {
        pool.busyThreshold = 2;
        Assert.False(pool.ManagedBusy);
        // Nothing is played in this test: a managed entry is taken from the moment it is handed
        // out until it is marked spent.
        var a = pool.GetManagedIdle();
        var b = pool.GetManagedIdle();
        Assert.NotSame(a.audioSource, b.audioSource);
        Assert.True(pool.ManagedBusy);

        a.spent = true;
        Assert.False(pool.ManagedBusy);
        var c = pool.GetManagedIdle();
        // The source is reused under a new entry. The old one stays spent, so whoever still holds
        // a does not see it come back to life as c.
        Assert.Same(a.audioSource, c.audioSource);
        Assert.False(c.spent);
        Assert.True(a.spent);
        Assert.True(pool.ManagedBusy);

        b.audioSource.DestroyImmediate();
        Assert.True(b.destroyed);
        Assert.False(pool.ManagedBusy);
        var d = pool.GetManagedIdle();
        Assert.True(d.audioSource.IsAlive);
        Assert.Equal(2, pool.managedSources.Count);
        // The destroyed source's slot at index 1 is filled again instead of a third entry being
        // added.
        Assert.Same(d, pool.managedSources[1]);

        pool.busyThreshold = 0;
        Assert.True(pool.ManagedBusy);
    }

    [Fact]
    public void Managed_sources_are_never_handed_out_as_shared_ones()
    {
        var managed = pool.GetManagedIdle();
        // Spent means free for the next managed request only; GetIdle still makes a shared source
        // of its own.
        managed.spent = true;
        Assert.NotSame(managed.audioSource, pool.GetIdle());
    }

    [Fact]
    public void Tower_door_set_retains_and_releases_also_with_groups_missing_from_its_data()
    {
        var set = SoundFixtures.TowerDoor(new ClipTable());
        // Covers one missing group and, below, a set with no groups assigned: neither may throw or
        // log anything at any level.
        set.engineRun = null;
        set.Retain();
        set.Release();
        new TowerDoorSounds().Retain();
        Assert.Empty(log.Entries);
    }
}
