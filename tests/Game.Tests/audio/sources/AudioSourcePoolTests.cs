/*
 * Exercises AudioSourcePool, which hands out sound sources in three ways: shared ones from
 * GetIdle, kept in pool; exclusive ones from GetUnshared, kept in exclusiveAudioSources; and
 * leases from GetManagedIdle, kept in managedPool. Cleaning moves idle shared sources and the
 * sources of spent leases to unusedAudioSources, from where later requests take them again.
 * Further tests cover the set-up of new sources, the spatial blend by listener distance and the
 * stepwise AudioSourceFadeStatus. Tests share the pool on the "Machine" entity unless they need
 * settings in place before the first enabling.
 */
using System;
using Brassholm.Audio;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

public sealed class AudioSourcePoolTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly SoundClip clip = SoundFixtures.Clip("hum", 30);
    private readonly AudioSourcePool pool;

    public AudioSourcePoolTests()
    {
        // Frames of 100 ms make the half-second cleaning interval five frames long.
        world = GameWorld.Create(log, frameLengthNanoseconds: 100_000_000);
        pool = AudioSourcePool.On(world.CreateEntity("Machine"));
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Starts the source at once, because one left silent counts as idle and could be handed out
    /// again by the next GetIdle. Repeated calls therefore fill separate slots.
    /// </summary>
    private SoundSource Playing()
    {
        var source = pool.GetIdle();
        source.Clip = clip;
        source.Play();
        return source;
    }

    /// <summary>
    /// The cursor is put at the first, a middle and the last of the seven slots, so the search for
    /// an idle source has to give the same answer wherever it begins.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_pool_of_seven_playing_sources_is_busy_whatever_the_cursor_and_still_grows(int cursor)
    {
        Assert.False(pool.Busy);
        Assert.Same(Playing(), pool.pool[0]);
        Assert.Equal(0, pool.currentSource);
        for (var i = 1; i < 7; i++)
        {
            // Runs with one to six sources playing, all below the limit; the seventh, started in
            // the last pass, makes the pool busy.
            Assert.False(pool.Busy);
            Playing();
        }

        pool.currentSource = cursor;
        Assert.True(pool.Busy);
        // Busy is a hint and not a cap: the request still succeeds, appends slot 7 and moves the
        // cursor there.
        var extra = pool.GetIdle();
        Assert.Same(extra, pool.pool[7]);
        Assert.Equal(7, pool.currentSource);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_threshold_of_zero_or_less_is_always_busy(int threshold)
    {
        pool.busyThreshold = threshold;
        // A single lease is taken and no shared source plays, yet both flags are true, because the
        // threshold alone decides here.
        pool.GetManagedIdle();
        Assert.True(pool.Busy);
        Assert.True(pool.ManagedBusy);
    }

    [Fact]
    public void A_destroyed_shared_slot_is_refilled_in_place_by_a_parked_source()
    {
        pool.busyThreshold = 4;
        for (var i = 0; i < 4; i++)
        {
            Playing();
        }

        // With four sources playing this one becomes the fifth. Cleaning parks it, which leaves
        // four slots and one spare.
        var idle = pool.GetIdle();
        pool.CleanIdleSources();
        Assert.Equal([idle], pool.unusedAudioSources);
        // Slot 2 now holds a dead source, so three live ones play against a threshold of 4 and the
        // pool is no longer busy.
        pool.pool[2].DestroyImmediate();
        Assert.False(pool.Busy);

        var refill = pool.GetIdle();
        Assert.Same(idle, refill);
        // The parked source goes into the dead slot instead of a new one, so the list keeps its
        // length of 4 and the other indexes stay valid. Parking had disabled the source, so it has
        // to be enabled again.
        Assert.Same(refill, pool.pool[2]);
        Assert.Equal(2, pool.currentSource);
        Assert.Equal(4, pool.pool.Count);
        Assert.True(refill.Enabled);
    }

    [Fact]
    public void A_source_holding_a_clip_that_does_not_play_is_idle_and_parked_by_cleaning()
    {
        var playing = Playing();
        var stopped = Playing();
        stopped.Stop();
        Assert.Same(stopped, pool.GetIdle());
        // The clip is set again so that cleaning meets a stopped source that still holds one.
        // Playing decides what is idle, not the clip, and parking must drop the clip as well as
        // disable the source.
        stopped.Clip = clip;

        pool.CleanIdleSources();
        Assert.Equal([playing], pool.pool);
        Assert.Equal([stopped], pool.unusedAudioSources);
        Assert.False(stopped.Enabled);
        Assert.Null(stopped.Clip);
        Assert.Same(clip, playing.Clip);
    }

    [Fact]
    public void Cleaning_runs_every_half_second_unless_the_owner_cleans()
    {
        var manual = AudioSourcePool.On(world.CreateEntity("Channel"));
        manual.manualCleaning = true;
        Playing();
        var idle = pool.GetIdle();
        manual.GetIdle();

        // After four frames, 0.4 s, the idle source is still in the list; after three more, 0.7 s
        // in all, the half-second cleaning has passed. The pool with manualCleaning keeps its idle
        // source throughout.
        world.RunFrames(4);
        Assert.Equal(2, pool.pool.Count);
        world.RunFrames(3);
        Assert.Single(pool.pool);
        Assert.Equal([idle], pool.unusedAudioSources);
        Assert.Single(manual.pool);
    }

    [Fact]
    public void An_unshared_source_from_a_parked_one_is_set_up_to_play_and_stays_out_of_rotation()
    {
        var parked = Playing();
        // The loop flag is set before parking to show that a reused source does not carry over
        // settings from its last user.
        parked.Loop = true;
        parked.Stop();
        pool.CleanIdleSources();

        var exclusive = pool.GetUnshared();
        Assert.Same(parked, exclusive);
        Assert.True(exclusive.Enabled);
        Assert.Null(exclusive.Clip);
        Assert.False(exclusive.Loop);
        Assert.Equal([exclusive], pool.exclusiveAudioSources);

        exclusive.Clip = clip;
        exclusive.Play();
        Assert.True(exclusive.IsPlaying);
        // Cleaning and the next GetIdle both pass the exclusive source by. The unused list is
        // empty because its one entry was taken by GetUnshared and nothing has been parked since.
        pool.CleanIdleSources();
        Assert.NotSame(exclusive, pool.GetIdle());
        Assert.Empty(pool.unusedAudioSources);
    }

    [Fact]
    public void A_spent_lease_is_reused_in_place_or_taken_back_by_an_earlier_cleaning()
    {
        var first = pool.GetManagedIdle();
        var second = pool.GetManagedIdle();
        // Marking a lease as spent is how its holder gives the source back. The next request wraps
        // the same source in a new lease object at the same index, while the old object stays
        // spent, so a holder who kept it cannot mistake it for the current lease.
        first.spent = true;
        var renewed = pool.GetManagedIdle();
        Assert.Same(first.audioSource, renewed.audioSource);
        Assert.Same(renewed, pool.managedPool[0]);
        Assert.True(first.spent);
        Assert.False(renewed.spent);
        Assert.False(first.destroyed);

        second.spent = true;
        pool.CleanIdleSources();
        // What ends here is the lease: its audio source lives on in the unused list and can be
        // handed out again.
        Assert.True(second.destroyed);
        Assert.Equal([renewed], pool.managedPool);
        Assert.Equal([second.audioSource], pool.unusedAudioSources);
        Assert.False(pool.ManagedBusy);
    }

    [Fact]
    public void Sources_made_before_the_first_enabling_are_not_parked_by_it()
    {
        var entity = world.CreateEntity("Late");
        entity.SetActive(false);
        var late = entity.Add<AudioSourcePool>();
        // The source is requested while the entity is inactive, before the pool's first enabling
        // has set initialized. That enabling must keep what is already in the list and not treat
        // it as a leftover to park.
        var early = late.GetIdle();
        Assert.False(late.initialized);
        entity.SetActive(true);
        Assert.True(late.initialized);
        Assert.Empty(late.unusedAudioSources);
        Assert.Equal([early], late.pool);
    }

    [Fact]
    public void New_sources_take_the_example_source_of_the_pool_object_or_the_defaults()
    {
        var entity = world.CreateEntity("Example");
        // The entity stays inactive until the example source and the pool are both configured, so
        // the pool's first enabling sees the final values.
        entity.SetActive(false);
        var example = entity.Add<SoundSource>();
        example.MinDistance = 4;
        example.MaxDistance = 40;
        example.SpatialBlend = 0.25f;
        var withExample = entity.Add<AudioSourcePool>();
        withExample.ignoreListenerVolume = true;
        entity.SetActive(true);

        var copied = withExample.AddAudioSource();
        withExample.InitAudioSource(copied, false);
        Assert.Equal((4f, 40f, 0.25f, true), (copied.MinDistance, copied.MaxDistance, copied.SpatialBlend, copied.IgnoreListenerVolume));

        pool.bypassSpatialProcessingByDefault = true;
        var plain = pool.GetIdle();
        // The "Machine" entity had no source of its own to copy from, so the distances fall back
        // to 2 and 10 and the listener volume is not ignored.
        Assert.Equal((2f, 10f, 0f, false), (plain.MinDistance, plain.MaxDistance, plain.SpatialBlend, plain.IgnoreListenerVolume));
    }

    [Fact]
    public void Child_object_sources_sit_on_new_children_of_the_pool_object()
    {
        pool.createChildObjects = true;
        var source = pool.GetIdle();
        Assert.Equal(AudioSourcePool.SourceObjectName, source.Entity.Name);
        Assert.Same(pool.Entity, source.Entity.Parent);
    }

    [Fact]
    public void Child_sources_copied_from_the_template_keep_its_settings()
    {
        // The pool object is moved away from the origin so that the child's X of 6 shows it was
        // placed at the pool and not left at a position of its own.
        pool.Entity.Position = new System.Numerics.Vector3(6, 1, 0);
        pool.createChildObjects = true;
        pool.childTemplate = world.Resources.CreateTemplate("Voice", b => b.Add<SoundSource>(s => s.MaxDistance = 77));
        var source = pool.GetIdle();
        Assert.Equal(("Voice", 77f, 6f), (source.Entity.Name, source.MaxDistance, source.Entity.Position.X));
        Assert.Same(pool.Entity, source.Entity.Parent);

        // A template without a source is reported in the log, but the caller still gets a usable
        // source and not null.
        pool.childTemplate = world.Resources.CreateTemplate("Silent", b => { });
        Assert.NotNull(pool.AddAudioSource());
        Assert.True(log.Contains("child template 'Silent' carries no audio source"));
    }

    private sealed class MeterRecorder : IAudioSourcePoolListener
    {
        public System.Collections.Generic.List<SoundMeterInfo> Meters { get; } = [];

        public void OnNewAudioSource(SoundMeterInfo meter) => Meters.Add(meter);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_inside_the_authoring_tool_new_sources_get_a_meter_and_the_listeners_hear_of_them(bool authoring)
    {
        // Authoring is a world option, so this test builds a world of its own instead of using the
        // shared one.
        using var tool = TestWorld.Checked(new WorldOptions { Capture = new LogCapture(), Authoring = authoring });
        var recorder = new MeterRecorder();
        var metered = AudioSourcePool.On(tool.CreateEntity("Meter"));
        metered.listeners.Add(recorder);
        var source = metered.GetIdle();

        Assert.Equal(authoring ? 1 : 0, recorder.Meters.Count);
        Assert.Equal(authoring, source.Entity.Get<SoundMeterInfo>() is not null);
    }

    [Fact]
    public void The_spatial_blend_follows_the_listener_distance_except_on_exclusive_sources()
    {
        var entity = world.CreateEntity("Ambient");
        entity.SetActive(false);
        var panned = entity.Add<AudioSourcePool>();
        panned.controlPanLevels = true;
        // The curve runs from 0 at distance 0 to 1 at distance 10, so the blend is simply the
        // distance divided by 10.
        panned.panLevel = HermiteCurve.Linear(0, 0f, 10, 1f);
        entity.SetActive(true);
        var mic = MicController.mic!.Entity;
        // In the plane the distance is 5, from 3 and 4, which gives a blend of 0.5. The depth of
        // -50 must not count, or the blend would be 1.
        mic.Position = new System.Numerics.Vector3(3, 4, -50);

        var shared = panned.GetIdle();
        var lease = panned.GetManagedIdle().audioSource;
        var exclusive = panned.GetUnshared();
        Assert.Equal(0.5f, shared.SpatialBlend, 0.01f);
        world.RunFrame();

        mic.Position = new System.Numerics.Vector3(8, 0, 0);
        world.RunFrame();
        Assert.Equal(0.8f, shared.SpatialBlend, 0.01f);
        Assert.Equal(0.8f, lease.SpatialBlend, 0.01f);
        // The shared source and the lease follow the listener to distance 8. The exclusive source
        // keeps the 0.5 it got when it was handed out, since its owner is in charge of it from
        // then on.
        Assert.Equal(0.5f, exclusive.SpatialBlend, 0.01f);

        // Distance 30 lies past the curve's last key, where the blend holds at 1.
        mic.Position = new System.Numerics.Vector3(30, 0, 0);
        world.RunFrame();
        Assert.Equal(1f, shared.SpatialBlend);
    }

    [Fact]
    public void The_listener_distance_is_999_until_the_listener_is_known()
    {
        // With no micTransform set the pool reports 999, so the listener counts as far away
        // instead of the property failing.
        Assert.Equal(999f, pool.micDistance);
        pool.micTransform = world.CreateEntity("Mic");
        pool.micTransform.Position = new System.Numerics.Vector3(3, 4, -20);
        Assert.Equal(5f, pool.micDistance, 0.01f);
    }

    [Fact]
    public void Each_playing_skips_idle_and_destroyed_sources()
    {
        var a = Playing();
        pool.GetIdle();
        var c = Playing();
        var d = Playing();
        // The destroyed source keeps its slot in the list, so the enumeration has to step over it;
        // the others come out in slot order.
        d.DestroyImmediate();
        Assert.Equal([a, c], pool.EachPlaying());
    }

    /// <summary>
    /// A fade of n steps needs n + 1 updates: with 2 steps it is unfinished after the second update
    /// and finished after the third. Zero steps are allowed and finish on the first.
    /// </summary>
    [Theory]
    [InlineData(40f, 2, 3)]
    [InlineData(40f, 0, 1)]
    [InlineData(0f, 0, 1)]
    public void A_fade_runs_its_steps_and_one_more_then_finishes(float end, int steps, int updates)
    {
        var source = Playing();
        var fade = new AudioSourceFadeStatus(0f, end, steps, source);
        for (var i = 0; i < updates; i++)
        {
            Assert.False(fade.finished);
            fade.update();
        }

        Assert.True(fade.finished);
        // Ending at level 0 stops the source, while another end level leaves it at the matching
        // linear gain.
        if (end == 0f)
        {
            Assert.False(source.IsPlaying);
        }
        else
        {
            Assert.Equal(SoundTool.DecibelToLinear(end), source.Volume, 1e-6f);
        }
    }
}
