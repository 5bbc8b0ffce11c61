/*
 * Checks sound sources against a real mixer whose output is pulled by hand. The constructor gives
 * each test its own world, log capture and listener, and switches that world to offline output, so
 * that samples are made and the audio clock moves when the test calls Render with a number of
 * frames. Tests get a source from the Source helper, play it and look at the returned interleaved
 * stereo samples, left then right. The last two tests build worlds of their own without offline
 * output and let world frames drive the clock.
 */
using System;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class SoundSourceTests : IDisposable
{
    /// <summary>
    /// Handed to the world through its options, so a test can count the warnings its own calls
    /// caused.
    /// </summary>
    private readonly LogCapture capture = new();
    private readonly World world;
    private readonly SoundListener listener;

    public SoundSourceTests()
    {
        world = TestWorld.Checked(new WorldOptions { Capture = capture });
        world.Audio.UseOfflineOutput();
        listener = world.CreateEntity("Listener").Add<SoundListener>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The ramp clip makes the playback position readable from a single sample, so the test can
    /// tell a resume from a restart or a skip.
    /// </summary>
    [Fact]
    public void Disabling_a_playing_source_pauses_it_and_enabling_resumes_it_where_it_was()
    {
        var source = Source(TestClips.Ramp(10_000));
        source.Play();
        world.Audio.Render(1000);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        var silent = world.Audio.Render(500);
        source.Enabled = true;
        var resumed = world.Audio.Render(1);

        // The cut fades out, so the first FadeFrames - 1 frames, two floats each, may still sound.
        // After them every sample must be exactly zero.
        Assert.All(silent[((Mixer.FadeFrames - 1) * 2)..], sample => Assert.Equal(0f, sample));
        Assert.True(source.IsPlaying);
        // Frames 0 to 999 were heard before the cut, so the next one is 1001 / 10001, about
        // 0.1001. Equality without tolerance also means that the fade did not move the position
        // and that the resume does not fade in.
        Assert.Equal(TestClips.RampValue(1000, 10_000), resumed[0]);
    }

    /// <summary>
    /// Switches the entities instead of the component. A source that was never played and one
    /// paused by hand must both stay silent, and the second keeps its paused state.
    /// </summary>
    [Fact]
    public void Enabling_resumes_only_a_source_that_was_playing_when_disabled()
    {
        var stopped = Source(TestClips.Ramp(10_000));
        var paused = Source(TestClips.Ramp(10_000));
        paused.Play();
        world.Audio.Render(100);
        paused.Pause();

        stopped.Entity.SetActive(false);
        paused.Entity.SetActive(false);
        stopped.Entity.SetActive(true);
        paused.Entity.SetActive(true);

        Assert.False(stopped.IsPlaying);
        Assert.False(paused.IsPlaying);
        Assert.True(paused.IsPaused);
    }

    [Fact]
    public void Play_on_a_disabled_source_is_refused_with_a_warning()
    {
        var source = Source(TestClips.Constant(0.5f, 100));
        source.Enabled = false;

        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Single(capture.At(LogLevel.Warning));
        Assert.All(world.Audio.Render(200), sample => Assert.Equal(0f, sample));
    }

    /// <summary>
    /// Of 700 frames the first buffer takes 512 and leaves 188, which end inside the second. The
    /// flag falls once that buffer is rendered, and the position goes back to 0.
    /// </summary>
    [Fact]
    public void The_playing_flag_shows_a_play_at_once_and_a_natural_end_after_the_buffer_that_made_it()
    {
        var source = Source(TestClips.Constant(0.5f, 700));
        source.Play();
        Assert.True(source.IsPlaying);

        world.Audio.Render(512);
        Assert.True(source.IsPlaying);
        Assert.Equal(512.0 / 48_000, source.Time, 12);

        world.Audio.Render(512);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.Time);
    }

    [Fact]
    public void A_delayed_play_starts_at_the_clock_plus_the_delay_to_the_sample()
    {
        var source = Source(TestClips.Constant(0.5f, 100));
        // Moves the clock off zero first, so a start time counted from zero would fail.
        world.Audio.Render(1000);
        Assert.Equal(1000.0 / 48_000, world.Audio.Clock, 12);

        source.PlayDelayed(0.01);
        var output = world.Audio.Render(1000);

        // 0.01 s at 48,000 Hz is 480 frames, so the 100-frame clip fills frames 480 to 579 of this
        // buffer and its neighbours are silent.
        Assert.Equal(0f, TestClips.Left(output, 479));
        Assert.Equal(0.5f, TestClips.Left(output, 480));
        Assert.Equal(0.5f, TestClips.Left(output, 579));
        Assert.Equal(0f, TestClips.Left(output, 580));
    }

    /// <summary>
    /// With distances 1 and 5, a source 3 away has gain (5 - 3) / (5 - 1) = 0.5, so the 0.5 clip
    /// gives 0.25, all on the side of the source. Blend 0.5 lies midway between flat (0.5, 0.5) and
    /// spatial (0, 0.25), which gives (0.25, 0.375). At 6, past the maximum, nothing is heard.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, false, 0.5f, 0.5f)]
    [InlineData(1f, 3f, 1f, false, 0f, 0.25f)]
    [InlineData(1f, -3f, 1f, false, 0.25f, 0f)]
    [InlineData(1f, 3f, 0.5f, false, 0f, 0.125f)]
    [InlineData(1f, 3f, 0.5f, true, 0f, 0.25f)]
    [InlineData(0.5f, 3f, 1f, false, 0.25f, 0.375f)]
    [InlineData(1f, 6f, 1f, false, 0f, 0f)]
    public void Gain_and_pan_follow_blend_distance_and_listener_volume(
        float blend, float x, float listenerVolume, bool ignore, float left, float right)
    {
        // The listener stands away from the origin, so gain and pan must come from the offset
        // between the two.
        listener.Entity.Position = new Vector3(10, 20, 0);
        listener.Volume = listenerVolume;
        var source = Source(TestClips.Constant(0.5f, 1000));
        source.Entity.Position = new Vector3(10 + x, 20, 0);
        source.SpatialBlend = blend;
        source.MinDistance = 1;
        source.MaxDistance = 5;
        source.IgnoreListenerVolume = ignore;

        source.Play();
        var output = world.Audio.Render(1);

        Assert.Equal(left, output[0], 5);
        Assert.Equal(right, output[1], 5);
    }

    [Fact]
    public void Filters_on_the_source_entity_run_while_enabled_and_the_listener_reverb_switches()
    {
        var source = Source(TestClips.Constant(0.25f, 48_000));
        var doubler = source.Entity.Add<DoublingFilter>();
        source.Play();
        Assert.Equal(0.5f, world.Audio.Render(1)[0]);

        doubler.Enabled = false;
        // The test expects the disabled filter to drop out once a world frame has run.
        world.RunFrame();
        Assert.Equal(0.25f, world.Audio.Render(1)[0]);

        listener.Reverb = RoomReverbSettings.Default with { DryLevel = -2000 };
        listener.ReverbEnabled = true;
        // 0.25 falls to a tenth, which is -20 dB, so a dry level of -2000 counts in hundredths of
        // a decibel.
        Assert.Equal(0.025f, world.Audio.Render(1)[0], 5);
    }

    /// <summary>
    /// The voice is taken when the component is added, before any Play, and must return to the
    /// mixer at once on destruction.
    /// </summary>
    [Fact]
    public void Destroying_a_source_gives_its_voice_back()
    {
        var free = world.Audio.Mixer.FreeVoiceCount;
        var source = Source(TestClips.Constant(0.5f, 100));
        Assert.Equal(free - 1, world.Audio.Mixer.FreeVoiceCount);

        source.Entity.DestroyImmediate();

        Assert.Equal(free, world.Audio.Mixer.FreeVoiceCount);
    }

    [Theory]
    [InlineData("volume")]
    [InlineData("priority")]
    [InlineData("blend")]
    [InlineData("spread")]
    [InlineData("pitch")]
    [InlineData("listener volume")]
    public void Out_of_range_settings_are_refused_with_a_warning_and_the_old_value_stays(string setting)
    {
        var source = Source(TestClips.Constant(0.5f, 100));
        switch (setting)
        {
            case "volume": source.Volume = -1f; Assert.Equal(1f, source.Volume); break;
            case "priority": source.Priority = 257; Assert.Equal(128, source.Priority); break;
            case "blend": source.SpatialBlend = 1.5f; Assert.Equal(0f, source.SpatialBlend); break;
            case "spread": source.Spread = -1f; Assert.Equal(0f, source.Spread); break;
            case "pitch": source.Pitch = float.NaN; Assert.Equal(1f, source.Pitch); break;
            // Takes the listener row. A new row needs a case of its own, or it would test the
            // listener instead.
            default: listener.Volume = 2f; Assert.Equal(1f, listener.Volume); break;
        }

        Assert.Single(capture.At(LogLevel.Warning));
    }

    [Fact]
    public void The_headless_output_advances_the_audio_clock_by_each_frames_unscaled_delta()
    {
        using var headless = TestWorld.Checked(new WorldOptions { Capture = new LogCapture(), FrameLengthNanoseconds = 20_000_000 });
        var source = headless.CreateEntity("S").Add<SoundSource>();
        source.Clip = TestClips.Constant(0.5f, 48_000);
        source.Play();

        headless.RunFrames(3);
        headless.RunFrame(5_000_000);

        Assert.Equal(AudioOutputKind.None, headless.Audio.Output);
        // Three frames of 20 ms and one of 5 ms make 0.065 s.
        Assert.Equal(0.065, headless.Audio.Clock, 12);
        Assert.Equal(0.065, source.Time, 12);
    }

    [Fact]
    public void Time_scale_zero_does_not_stop_the_audio_clock()
    {
        using var headless = TestWorld.Checked(new WorldOptions { Capture = new LogCapture() });
        headless.Clock.TimeScale = 0;

        headless.RunFrames(60);

        // 60 frames of 16,666,667 ns are 1,000,000,020 ns, which whole division turns into 48,000
        // samples. The long operand matters, as the product is far beyond an int.
        Assert.Equal(60 * 16_666_667L * 48_000 / 1_000_000_000, headless.Audio.Mixer.ClockFrames);
    }

    /// <summary>
    /// Makes a new entity on each call, so a test with two sources can switch them separately. The
    /// caller starts playback.
    /// </summary>
    private SoundSource Source(SoundClip clip)
    {
        var source = world.CreateEntity("Source").Add<SoundSource>();
        source.Clip = clip;
        return source;
    }

    private sealed class DoublingFilter : Behavior, IAudioFilter
    {
        /// <summary>
        /// Works in place on the interleaved samples, and treats each alike, so the channel count
        /// plays no part.
        /// </summary>
        public void ProcessBuffer(Span<float> samples, int channels)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= 2f;
            }
        }
    }
}
