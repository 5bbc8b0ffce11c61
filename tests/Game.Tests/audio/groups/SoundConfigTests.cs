/*
 * Exercises how sound groups reach audio sources: playing, random spread, fading, lookup by name
 * and the pool that hands out sources. A typical test takes an idle source from the pool, plays a
 * group on it against the scene store, and reads the clip, level, pitch and priority back from the
 * source. The constructor fills a table with three clips and then builds the store from it. Fade
 * times and running faders sit in static dictionaries keyed by source, so the fade tests look them
 * up there.
 */
using System;
using System.Linq;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.SoundSets;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

public sealed class SoundConfigTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly ClipTable table = new();
    private readonly AudioClipLinkRef first;
    private readonly AudioClipLinkRef second;
    private readonly AudioClipLinkRef third;
    private readonly SceneSounds store;
    private readonly AudioSourcePool pool;

    public SoundConfigTests()
    {
        // A frame lasts 0.1 seconds, the unit behind the frame counts in the fade tests.
        world = GameWorld.Create(log, frameLengthNanoseconds: 100_000_000);
        // A fixed seed makes the random draws repeat from run to run, so the range test cannot
        // fail by chance.
        world.Random.Reseed(7);
        first = SoundFixtures.Add(table, "first");
        second = SoundFixtures.Add(table, "second");
        third = SoundFixtures.Add(table, "third");
        store = table.CreateStore(world);
        pool = AudioSourcePool.On(world.CreateEntity("Lever"));
    }

    public void Dispose()
    {
        SoundConfig.config = null;
        world.Dispose();
    }

    [Fact]
    public void Many_clip_group_plays_its_references_in_turn_and_skips_a_playing_source_without_moving_on()
    {
        var group = new SoundGroupMany { sound_ref = [first, second, third] };
        var played = new string[6];
        for (var i = 0; i < played.Length; i++)
        {
            var source = pool.GetIdle();
            SoundConfig.play(source, group, 97, store);
            played[i] = source.Clip!.Name;
            // The source is already playing, so this call must change nothing. If it moved the
            // group on, the second round of the loop would play "third" instead of "second".
            SoundConfig.play(source, group, 97, store);
        }

        Assert.Equal(["first", "second", "third", "first", "second", "third"], played);
        // The position is that of the clip played last, not of the next one: after six plays of
        // three clips it is 2, not 0.
        Assert.Equal(2, group.current);
    }

    [Fact]
    public void Level_scale_applies_to_the_level_and_group_pitch_divides_the_playback_speed()
    {
        var source = pool.GetIdle();
        SoundConfig.play(source, new SoundGroupMany { sound_ref = [first], config = new SoundGroupConfig { pitch = 2f } }, 0.5f, 97, store);

        // The scale acts on the decibel level before conversion: the default 90 times 0.5 gives
        // 45, far quieter than half the linear volume. The speed below is 1 / 2 = 0.5.
        Assert.Equal(SoundTool.DecibelToLinear(45f), source.Volume, 1e-7f);
        Assert.Equal(0.5f, source.Pitch);
        Assert.Equal(97, source.Priority);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Random_draws_spread_level_and_pitch_within_their_ranges_unclamped()
    {
        // Ranges reach to both sides: 95 ± 4 gives 91 to 99, and the default pitch of 1 ± 0.5
        // gives 0.5 to 1.5.
        var group = new SoundGroupOne { sound_ref = first, config = new SoundGroupConfig { volume = 95f, volumeRange = 4f, pitchRange = 0.5f } };
        var levels = Enumerable.Range(0, 200).Select(_ => SoundConfig.volumeRandom(group)).ToArray();
        var pitches = Enumerable.Range(0, 200).Select(_ => SoundConfig.pitchRandom(group)).ToArray();

        Assert.All(levels, level => Assert.InRange(level, 91f, 99f));
        // Level 96 converts to a linear volume of 1, so a draw above it shows that the level is
        // not capped at full volume.
        Assert.Contains(levels, level => level > 96f);
        Assert.All(pitches, pitch => Assert.InRange(pitch, 0.5f, 1.5f));
    }

    [Fact]
    public void Single_clip_on_a_source_already_playing_it_turns_looping_and_takes_the_new_settings()
    {
        var source = pool.GetIdle();
        SoundConfig.play(source, new SoundGroupOne { sound_ref = first }, 97, store);
        world.Audio.UseOfflineOutput();
        // Moves playback on from the start, so that an unchanged time after the second call means
        // the clip was not restarted. Offline output has to be chosen before rendering.
        world.Audio.Render(4800);
        var time = source.Time;

        SoundConfig.play(source, new SoundGroupOne { sound_ref = first, config = new SoundGroupConfig { volume = 96f } }, 90, store);

        // The second call finds the same clip playing and, unlike the many-clip group, applies its
        // settings: looping on, level 96 as volume 1, and priority 90.
        Assert.True(source.Loop);
        Assert.Equal(time, source.Time);
        Assert.Equal(1f, source.Volume, 1e-5f);
        Assert.Equal(90, source.Priority);
    }

    [Fact]
    public void Polarized_groups_play_the_clip_of_the_charge_and_neutral_keeps_the_source_as_it_is()
    {
        var polarized = new SoundGroupPolarized { positive_ref = first, negative_ref = second };
        var source = pool.GetIdle();
        SoundConfig.play(source, polarized, Charge.Negative, 97, store);
        Assert.Equal("second", source.Clip!.Name);

        // Stopped first, so that the neutral call meets an idle source. A two-way group has no
        // clip for a neutral charge, and the source keeps its old clip and stays silent.
        source.Stop();
        SoundConfig.play(source, polarized, Charge.Neutral, 97, store);
        Assert.Equal("second", source.Clip!.Name);
        Assert.False(source.IsPlaying);

        SoundConfig.play(source, new SoundGroupTriPolarized { positive_ref = first, negative_ref = second, neutral_ref = third }, Charge.Neutral, 97, store);
        Assert.Equal("third", source.Clip!.Name);

        var explicitForm = pool.GetIdle();
        // This form takes the level scale and the pitch as arguments: 90 * 0.5 = 45 for the level,
        // and 1 / 2 = 0.5 for the speed.
        SoundConfig.play(explicitForm, polarized, Charge.Positive, 0.5f, 2f, 99, store);
        Assert.Equal((0.5f, 99), (explicitForm.Pitch, explicitForm.Priority));
        Assert.Equal(SoundTool.DecibelToLinear(45f), explicitForm.Volume, 1e-7f);
    }

    /// <summary>
    /// The pitch is a divisor, so zero yields no usable speed. The clip stays null too, which shows
    /// that the call gives up before it touches the source.
    /// </summary>
    [Fact]
    public void Group_pitch_of_zero_plays_nothing()
    {
        var source = pool.GetIdle();
        SoundConfig.play(source, new SoundGroupOne { sound_ref = first, config = new SoundGroupConfig { pitch = 0f } }, 97, store);

        Assert.False(source.IsPlaying);
        Assert.Null(source.Clip);
    }

    /// <summary>
    /// Six calls fail in different ways: no references, an unknown id, no store, a default
    /// reference, no group and no source. All must pass silently, so the log has to be empty before
    /// the persistent case.
    /// </summary>
    [Fact]
    public void Unresolvable_references_play_nothing_and_only_a_missing_bank_is_logged()
    {
        var idle = pool.GetIdle();
        SoundConfig.play(idle, new SoundGroupMany(), 96, store);
        SoundConfig.play(idle, new SoundGroupOne { sound_ref = SoundFixtures.Ref(999) }, 96, store);
        SoundConfig.play(idle, new SoundGroupOne { sound_ref = first }, 96, null);
        SoundConfig.play(idle, new SoundGroupOne(), 96, store);
        SoundConfig.play(idle, (SoundGroupOne?)null, 96, store);
        SoundConfig.play(null, new SoundGroupOne { sound_ref = first }, 96, store);
        Assert.False(idle.IsPlaying);
        Assert.Empty(log.Entries);

        // Uses an id the scene store does hold. Nothing plays, so a persistent reference does not
        // fall back to the scene when the bank is missing.
        SoundConfig.play(idle, new SoundGroupOne { sound_ref = SoundFixtures.Ref(first.clipLinkPathId, persistent: true) }, 96, store);
        Assert.False(idle.IsPlaying);
        Assert.Equal("No PersistentSoundBank detected! Ignore if in editor", Assert.Single(log.Entries).Message);
    }

    [Fact]
    public void Fade_able_play_records_its_fade_out_time_even_without_a_clip_and_forgets_sources_that_are_gone()
    {
        var gone = pool.GetIdle();
        SoundConfig.play(gone, new SoundGroupOneFadeAble { sound_ref = SoundFixtures.Ref(999), config = new SoundGroupFadeAbleConfig { fadeOutTime = 2f } }, 97, store);
        // Id 999 resolves to no clip, yet the time is recorded, so play stores it whether or not a
        // sound starts.
        Assert.Equal(2f, SoundConfig.fadeOutDurations[gone]);

        gone.DestroyImmediate();
        var kept = pool.GetIdle();
        SoundConfig.play(kept, new SoundGroupOneFadeAble { sound_ref = first, config = new SoundGroupFadeAbleConfig { fadeOutTime = 3f } }, 97, store);

        // The entry of the destroyed source has to be gone by now, or the dictionary would hold
        // two.
        Assert.Equal(3f, Assert.Single(SoundConfig.fadeOutDurations).Value);
        Assert.True(kept.IsPlaying);
    }

    [Fact]
    public void Fade_out_without_a_recorded_time_stops_the_source_one_frame_later_and_an_idle_source_gets_no_fader()
    {
        var owner = world.CreateEntity("Owner");
        var idle = pool.GetIdle();
        SoundConfig.fade_out(owner, idle);
        Assert.Null(owner.Get<SoundFader>());

        var source = pool.GetIdle();
        SoundConfig.play(source, new SoundGroupOne { sound_ref = first }, 97, store);
        // This source was played from a group without fade times, so no duration is recorded. The
        // fade still goes through a frame: the source plays on until the next one, then stops at
        // volume 0.
        SoundConfig.fade_out(owner, source);
        Assert.True(source.IsPlaying);

        world.RunFrame();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Volume);
    }

    [Fact]
    public void Fade_out_takes_the_time_recorded_for_each_source()
    {
        var owner = world.CreateEntity("Owner");
        var quick = pool.GetIdle();
        SoundConfig.play(quick, new SoundGroupOneFadeAble { sound_ref = first, config = new SoundGroupFadeAbleConfig { fadeOutTime = 0.2f } }, 97, store);
        var slow = pool.GetIdle();
        SoundConfig.play(slow, new SoundGroupOneFadeAble { sound_ref = second, config = new SoundGroupFadeAbleConfig { fadeOutTime = 0.6f } }, 97, store);

        SoundConfig.fade_out(owner, quick);
        SoundConfig.fade_out(owner, slow);
        // One owner runs both fades at once, and each fader is found by its source, so the
        // durations do not overwrite each other.
        Assert.Equal((0.2f, 0.6f), (SoundFader.currentFaders[quick].duration, SoundFader.currentFaders[slow].duration));

        // Four frames make 0.4 seconds, past the 0.2 of the quick fade but short of the 0.6 of the
        // slow one. Four more reach 0.8 and end that too.
        world.RunFrames(4);
        Assert.False(quick.IsPlaying);
        Assert.True(slow.IsPlaying);

        world.RunFrames(4);
        Assert.False(slow.IsPlaying);
        Assert.Equal(0f, slow.Volume);
    }

    [Fact]
    public void Fade_in_starts_an_idle_source_silent_and_raises_it_while_an_unresolvable_clip_adds_no_fader()
    {
        var owner = world.CreateEntity("Owner");
        var missing = pool.GetIdle();
        SoundConfig.fade_in(owner, missing, new SoundGroupOneFadeAble { sound_ref = SoundFixtures.Ref(999) }, 97, store);
        // Differs from a plain fade-able play, which records the fade-out time even when the clip
        // cannot be resolved.
        Assert.False(SoundConfig.fadeOutDurations.ContainsKey(missing));
        Assert.Null(owner.Get<SoundFader>());

        var group = new SoundGroupOneFadeAble { sound_ref = first, config = new SoundGroupFadeAbleConfig { volume = 96f, fadeInTime = 0.5f, fadeOutTime = 0.25f } };
        var source = pool.GetIdle();
        SoundConfig.fade_in(owner, source, group, 97, store);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Volume);
        Assert.Equal(0.25f, SoundConfig.fadeOutDurations[source]);

        // The rise of 0.5 seconds takes five frames, and two more leave a margin. The target level
        // 96 is a linear volume of 1.
        world.RunFrames(7);
        Assert.Equal(1f, source.Volume, 1e-5f);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Name_table_holds_the_49_sets_by_class_name()
    {
        var config = new SoundConfig();

        // Asks for the names before NamedGroups is read; the test itself never calls
        // InitializeNamedGroups.
        Assert.Equal(49, config.GetSoundGroupNames().Count());
        Assert.Same(config.zuva2, config.NamedGroups!["ZuvaWalker"]);
        Assert.Same(config.test, config.NamedGroups["DebugSounds"]);
        Assert.Same(config.cat_, config.NamedGroups["CatSounds"]);
        config.zuva2.footsteps!.sound_ref = [first, second];
        // The reference was assigned after the table had been filled. It is found because the
        // table holds the set itself and not a snapshot of its links.
        Assert.Equal([first, second], config.GetGroupClipLinks("ZuvaWalker"));
        Assert.Empty(config.GetGroupClipLinks("NoSuchSounds"));
    }

    /// <summary>
    /// Sets are looked up by field name, so the class name "NatureSounds" finds nothing. The
    /// footsteps group of zuva is inherited and is not found by name, although the walk over all
    /// links, tested next, does reach it.
    /// </summary>
    [Fact]
    public void By_name_lookups_see_only_the_fields_a_class_declares()
    {
        var config = new SoundConfig();

        Assert.Same(config.nature, config.GetSetByFieldName("nature"));
        Assert.Null(config.GetSetByFieldName("NatureSounds"));
        Assert.Same(config.nature.thunderPitchVary, config.nature.GetGroupByName("thunderPitchVary"));
        Assert.Null(config.zuva.GetGroupByName("footsteps"));
        Assert.Null(config.GetSetByFieldName("globalConfig"));
    }

    [Fact]
    public void Operations_over_all_sets_visit_inherited_groups_too()
    {
        var config = new SoundConfig();
        config.zuva.footsteps!.sound_ref = [first];
        config.test.test!.sound_ref = second;

        Assert.Equal([first, second], config.AllClipLinkRefs().Where(reference => reference.clipLinkPath.Length > 0));
    }

    [Fact]
    public void Idle_source_is_the_next_one_not_playing_and_a_new_one_when_all_play()
    {
        var group = new SoundGroupMany { sound_ref = [first] };
        var a = pool.GetIdle();
        SoundConfig.play(a, group, 96, store);
        var b = pool.GetIdle();
        Assert.NotSame(a, b);
        SoundConfig.play(b, group, 96, store);
        // Leaves a looping flag and a clip on the stopped source, to show that the pool clears
        // both before handing it out again. The first source still plays and is passed over, and
        // the count of 2 shows that no third was made.
        b.Loop = true;
        b.Stop();

        var reused = pool.GetIdle();
        Assert.Same(b, reused);
        Assert.Null(reused.Clip);
        Assert.False(reused.Loop);
        Assert.Equal(2, pool.pool.Count);
    }

    [Fact]
    public void Pool_is_busy_only_when_the_threshold_of_sources_in_rotation_all_play()
    {
        var group = new SoundGroupMany { sound_ref = [first] };
        pool.busyThreshold = 3;
        Assert.False(pool.Busy);
        for (var i = 0; i < 3; i++)
        {
            SoundConfig.play(pool.GetIdle(), group, 96, store);
            // With a threshold of 3, one or two playing sources are not enough; the third one
            // makes the pool busy.
            Assert.Equal(i == 2, pool.Busy);
        }

        pool.pool[1].Stop();
        Assert.False(pool.Busy);
        // At a threshold of zero the pool counts as busy even though one of its sources has just
        // been stopped.
        pool.busyThreshold = 0;
        Assert.True(pool.Busy);
    }

    [Fact]
    public void Managed_entries_are_reused_once_spent_and_parked_by_cleaning()
    {
        pool.busyThreshold = 2;
        Assert.False(pool.ManagedBusy);
        var a = pool.GetManagedIdle();
        var b = pool.GetManagedIdle();
        Assert.NotSame(a.audioSource, b.audioSource);
        Assert.True(pool.ManagedBusy);

        // Marking an entry spent frees its source. The next request wraps that source in a new
        // entry, so the old one stays spent and whoever still holds it cannot mistake the new
        // sound for its own.
        a.spent = true;
        Assert.False(pool.ManagedBusy);
        var c = pool.GetManagedIdle();
        Assert.Same(a.audioSource, c.audioSource);
        Assert.False(c.spent);
        Assert.True(a.spent);
        Assert.True(pool.ManagedBusy);

        b.spent = true;
        // Cleaning drops the spent entry from the list and disables its source without discarding
        // it. The next request takes that same source and enables it again.
        pool.CleanIdleSources();
        Assert.True(b.destroyed);
        Assert.False(b.audioSource.Enabled);
        Assert.Equal([c], pool.managedPool);
        var d = pool.GetManagedIdle();
        Assert.Same(b.audioSource, d.audioSource);
        Assert.True(d.audioSource.Enabled);
        Assert.Same(d, pool.managedPool[1]);

        pool.busyThreshold = 0;
        Assert.True(pool.ManagedBusy);
    }

    [Fact]
    public void Managed_sources_are_never_handed_out_as_shared_ones()
    {
        var managed = pool.GetManagedIdle();
        // Even a spent managed source stays out of the shared rotation, so GetIdle must supply
        // another one.
        managed.spent = true;
        Assert.NotSame(managed.audioSource, pool.GetIdle());
    }

    [Fact]
    public void Sets_retain_and_release_also_with_groups_missing_from_their_data()
    {
        var set = SoundFixtures.TowerDoor(new ClipTable());
        // Takes one group out of a filled set, while the set created below has no data assigned at
        // all. Neither may throw or write to the log.
        set.engineRun = null;
        set.Retain();
        set.Release();
        set.Reset();
        new TowerDoorSounds().Retain();
        Assert.Empty(log.Entries);
    }
}
