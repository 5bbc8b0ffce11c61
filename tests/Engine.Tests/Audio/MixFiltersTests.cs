/*
 * Checks the effect stages around the mixer: filters on voices and on the listener, the output
 * limiter, the spatial gain and Doppler formulas, and mixing without a listener. Most tests build
 * a Mixer, attach voices made by TestClips, start them and compare the rendered interleaved stereo
 * samples with values worked out by hand. RecordingFilter captures what a filter was handed, so a
 * test can check both the sound and the calls behind it. Voices must be configured and played
 * before Render, since rendering advances the clock and the voice positions.
 */
using System;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class MixFiltersTests
{
    [Fact]
    public void A_listener_filter_sees_every_interleaved_sample_of_the_mix_exactly_once_in_order()
    {
        var mixer = new Mixer();
        var recorder = new RecordingFilter(5000);
        mixer.SetListenerFilters([recorder]);
        var voice = TestClips.Voice(mixer, TestClips.Ramp(3000));
        voice.Play();

        var output = mixer.Render(1300);

        // 1300 stereo frames make 2600 samples. They arrive in three calls, two full buffers of
        // 512 frames and a rest of 276, which is why three channel entries are checked below.
        Assert.Equal(2600, recorder.Count);
        // The recorder stores samples before applying its gain, which is 1 here, so its record has
        // to equal the final output; no later stage may alter samples within the limiter's range.
        Assert.Equal(output, recorder.Seen.AsSpan(0, recorder.Count).ToArray());
        Assert.Equal([2, 2, 2], recorder.Channels[..3]);
    }

    [Fact]
    public void A_source_filter_runs_once_per_buffer_over_the_clip_channels_and_bypass_skips_it()
    {
        // Builds a fresh mixer for each run, so the filtered and the bypassed render share no
        // state. The recorder is handed out because its call record is checked next to the sound.
        static float[] Render(bool bypass, out RecordingFilter recorder)
        {
            var mixer = new Mixer();
            var voice = TestClips.Voice(mixer, TestClips.Constant(0.25f, 5000, channels: 2));
            recorder = new RecordingFilter(5000) { Gain = 2f };
            voice.SetFilters([recorder]);
            voice.BypassEffects = bypass;
            voice.Play();
            return mixer.Render(1100);
        }

        var filtered = Render(bypass: false, out var seen);
        // The clip has two channels, so 1100 frames reach the filter as 2200 interleaved samples.
        Assert.Equal(2200, seen.Count);
        Assert.Equal(2, seen.Channels[0]);
        // The filter's gain of 2 turns 0.25 into 0.5, which shows that the filter's in-place
        // changes reach the output.
        Assert.All(filtered, sample => Assert.Equal(0.5f, sample));

        var bypassed = Render(bypass: true, out var skipped);
        Assert.Equal(0, skipped.Count);
        Assert.All(bypassed, sample => Assert.Equal(0.25f, sample));
    }

    [Fact]
    public void A_throwing_filter_is_logged_once_and_the_mix_goes_on()
    {
        var log = new Logger();
        var capture = new LogCapture();
        log.AddSink(capture);
        var mixer = new Mixer(log: log);
        mixer.SetListenerFilters([new ThrowingFilter()]);
        var voice = TestClips.Voice(mixer, TestClips.Constant(0.5f, 5000));
        voice.Play();

        // Spans four buffers of 512 frames, so a filter that failed and was logged per buffer
        // would leave more than one error.
        var output = mixer.Render(2048);

        // The last sample is checked because it lies well after the failure: the voice's 0.5 must
        // still come through unchanged.
        Assert.Equal(0.5f, output[^1]);
        Assert.Single(capture.At(LogLevel.Error));
    }

    /// <summary>
    /// Values inside -1 to 1 must come back exactly equal, 3 and -7 land on the bound of their own
    /// sign, and NaN becomes 0 so that it can't spread through the output.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.99999f, 0.99999f)]
    [InlineData(3f, 1f)]
    [InlineData(-7f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void The_limiter_passes_samples_within_one_bit_identical_and_bounds_the_rest(float input, float expected)
    {
        var limiter = new Limiter(Mixer.SampleRate);
        var buffer = new[] { input, 0f };

        limiter.Process(buffer);

        Assert.Equal(expected, buffer[0]);
    }

    [Fact]
    public void The_limiter_recovers_with_a_fifty_millisecond_time_constant()
    {
        var limiter = new Limiter(Mixer.SampleRate);
        // One loud frame, then 2400 quiet ones: 2400 / 48,000 is 50 ms, exactly one time constant
        // of recovery.
        var buffer = new float[(1 + 2400) * 2];
        // A peak of 2 needs a gain of 0.5 to come out as 1, so recovery starts from one half.
        buffer[0] = 2f;
        Array.Fill(buffer, 0.1f, 2, buffer.Length - 2);

        limiter.Process(buffer);

        Assert.Equal(1f, buffer[0]);
        // After one time constant, 1/e of the missing 0.5 is still missing: 1 - 0.5 * 0.3679 =
        // 0.816, so the 0.1 input leaves as about 0.0816.
        var expectedGain = 1 - (0.5 * Math.Exp(-1));
        Assert.Equal(0.1 * expectedGain, buffer[^2], 4);
    }

    /// <summary>
    /// Between the distances 1 and 500 the gain is (500 - distance) / 499: 250.5 gives 249.5 / 499
    /// = 0.5 and 375.25 gives 124.75 / 499 = 0.25. Outside that range it stays at 1 or 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(250.5f, 0.5f)]
    [InlineData(375.25f, 0.25f)]
    [InlineData(500f, 0f)]
    [InlineData(900f, 0f)]
    public void Linear_rolloff_gives_full_gain_to_min_distance_falling_to_zero_at_max(float distance, float gain)
    {
        var mixer = new Mixer();
        // 0.5 keeps the output below the limiter's bound, so only the spatial gains can change the
        // level.
        var voice = TestClips.Voice(mixer, TestClips.Constant(0.5f, 100));
        SpatialMath.Gains(
            new Vector3(0, 0, distance), Vector3.UnitX, 1f, 1f, 500f, 0f, 1f, out var flat, out var left, out var right);
        voice.SetOutputGains(flat, left, right);
        voice.Play();

        var output = mixer.Render(1);

        // The source lies on the z axis, at right angles to the right vector UnitX, so it is
        // centred and each side gets the equal-power share of sqrt(0.5).
        var expected = 0.5f * gain * MathF.Sqrt(0.5f);
        Assert.Equal(expected, output[0], 6);
        Assert.Equal(expected, output[1], 6);
    }

    /// <summary>
    /// The expected pairs keep left² + right² at 1. With p = side * (1 - spread / 360), they match
    /// left = sqrt((1 - p) / 2) and right = sqrt((1 + p) / 2): a spread of 180 on the right gives p
    /// = 0.5, hence 0.5 and 0.866. A spread of 360 centres the source whatever its side.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(-1f, 0f, 1f, 0f)]
    [InlineData(1f, 180f, 0.5f, 0.8660254f)]
    [InlineData(1f, 360f, 0.70710677f, 0.70710677f)]
    public void Pan_follows_the_side_of_the_listener_narrowed_by_spread(float side, float spread, float left, float right)
    {
        SpatialMath.Gains(
            new Vector3(side, 0, 0), Vector3.UnitX, 1f, 1f, 500f, spread, 1f, out var flat, out var l, out var r);

        Assert.Equal(0f, flat);
        Assert.Equal(left, l, 5);
        Assert.Equal(right, r, 5);
    }

    /// <summary>
    /// The cases follow 343 / (343 - level * speed), with positive speed meaning approach: 34.3
    /// gives 343 / 308.7 = 1.111 and -343 gives 343 / 686 = 0.5. A speed of 300 would give almost 8
    /// and is held at 2; level 0 switches the effect off.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 34.3f, 1.1111111f)]
    [InlineData(1f, -343f, 0.5f)]
    [InlineData(1f, 300f, 2f)]
    public void Doppler_factor_follows_the_approach_speed_within_half_and_double(float level, float speed, float factor)
    {
        Assert.Equal(factor, SpatialMath.Doppler(level, speed), 5);
    }

    [Fact]
    public void An_unheard_mix_moves_every_voice_and_the_clock_as_a_heard_one_and_feeds_the_filters_that_listen()
    {
        // Called twice to get two mixers in the same state, one to render and one to mix unheard.
        // The six voices cover looping with resampling, natural end, delayed start, backward play,
        // a filter, and more voices than the limit of four allows.
        static (Mixer Mixer, MixerVoice[] Voices, RecordingFilter Filter) Build()
        {
            var mixer = new Mixer();
            mixer.SetRealVoiceLimit(4);
            var looping = TestClips.Voice(mixer, TestClips.Ramp(777, 44_100));
            looping.Loop = true;
            looping.Pitch = 0.7f;
            var ending = TestClips.Voice(mixer, TestClips.Ramp(700));
            var late = TestClips.Voice(mixer, TestClips.Constant(0.5f, 400, channels: 2));
            var backwards = TestClips.Voice(mixer, TestClips.Ramp(1500));
            backwards.Pitch = -1.3f;
            var filtered = TestClips.Voice(mixer, TestClips.Ramp(3000));
            var filter = new RecordingFilter(4000);
            filtered.SetFilters([filter]);
            // Priority 0 keeps the filtered voice among the real ones although the limit is
            // exceeded; its filter must see the same samples in both mixers.
            filtered.Priority = 0;
            var beyondTheLimit = TestClips.Voice(mixer, TestClips.Ramp(900));
            beyondTheLimit.Priority = 250;
            looping.Play();
            ending.Play();
            late.Play(300);
            backwards.Play();
            filtered.Play(100);
            beyondTheLimit.Play();
            return (mixer, [looping, ending, late, backwards, filtered, beyondTheLimit], filter);
        }

        var heard = Build();
        var unheard = Build();
        // Room for one full stereo buffer; the 333 frames of a round fit into it.
        var scratch = new float[Mixer.BufferFrames * 2];
        for (var round = 0; round < 6; round++)
        {
            heard.Mixer.Render(333);
            unheard.Mixer.MixUnheard(333, scratch);
            Assert.Equal(heard.Mixer.ClockFrames, unheard.Mixer.ClockFrames);
            Assert.Equal((heard.Mixer.LastRealVoiceCount, heard.Mixer.LastVirtualVoiceCount), (unheard.Mixer.LastRealVoiceCount, unheard.Mixer.LastVirtualVoiceCount));
            for (var v = 0; v < heard.Voices.Length; v++)
            {
                // Compared after each round, so a drift shows up in the round where it begins and
                // not only at the end.
                Assert.Equal((heard.Voices[v].IsPlaying, heard.Voices[v].PositionFrames), (unheard.Voices[v].IsPlaying, unheard.Voices[v].PositionFrames));
            }
        }

        // The 700-frame clip ended long before frame 1998, the total of the six rounds.
        Assert.False(heard.Voices[1].IsPlaying);
        // The clip is mono, so one sample per frame. The count includes the 100 frames before the
        // voice starts: the filter gets whole buffers, with silence where the voice doesn't play.
        Assert.Equal(6 * 333, heard.Filter.Count);
        // By the last round the shorter voices have ended, so those left fit within the limit of
        // four.
        Assert.Equal(0, heard.Mixer.LastVirtualVoiceCount);
        Assert.Equal(heard.Filter.Seen, unheard.Filter.Seen);
    }

    [Fact]
    public void A_voice_leaves_no_trace_in_the_buses_or_in_the_part_of_a_filtered_voice_it_does_not_play()
    {
        var mixer = new Mixer();
        var bypassed = TestClips.Voice(mixer, TestClips.Constant(0.25f, 300));
        bypassed.BypassEffects = true;
        var first = TestClips.Voice(mixer, TestClips.Constant(0.5f, 700));
        first.SetFilters([new RecordingFilter(2000)]);
        var second = TestClips.Voice(mixer, TestClips.Constant(0.125f, 100));
        var late = new RecordingFilter(2000);
        second.SetFilters([late]);
        bypassed.Play();
        first.Play();
        second.Play(600);

        var output = mixer.Render(1536);

        // The second voice starts 88 frames into the second buffer, after the first filled the scratch there.
        Assert.Equal(512, late.Count);
        // The second voice shares its buffer with the first, so leftovers of the first voice's 0.5
        // would show up here as non-zero samples before and after its own 100 frames.
        Assert.All(late.Seen[..88], sample => Assert.Equal(0f, sample));
        Assert.All(late.Seen[88..188], sample => Assert.Equal(0.125f, sample));
        Assert.All(late.Seen[188..512], sample => Assert.Equal(0f, sample));
        // The sums tell which voices sound: 0.25 + 0.5 up to frame 299, 0.5 alone from 300, and
        // 0.5 + 0.125 while the second voice plays from 600 to 699.
        Assert.Equal(0.75f, TestClips.Left(output, 299));
        Assert.Equal(0.5f, TestClips.Left(output, 300));
        Assert.Equal(0.625f, TestClips.Left(output, 650));
        Assert.All(output[(800 * 2)..], sample => Assert.Equal(0f, sample));
    }

    /// <summary>
    /// Copies each incoming sample to Seen before scaling it in place, so Seen holds the filter's
    /// input and not its output. Capacity is given in frames and doubled to leave room for stereo.
    /// Count runs on across calls and counts single samples, not frames.
    /// </summary>
    private sealed class RecordingFilter(int capacity) : IAudioFilter
    {
        public float[] Seen { get; } = new float[capacity * 2];

        /// <summary>
        /// One entry per call, so an instance can take at most 64 calls before the index runs out
        /// of range.
        /// </summary>
        public int[] Channels { get; } = new int[64];

        public int Count { get; private set; }

        public float Gain { get; init; } = 1f;

        private int Calls { get; set; }

        public void ProcessBuffer(Span<float> samples, int channels)
        {
            Channels[Calls++] = channels;
            for (var i = 0; i < samples.Length; i++)
            {
                Seen[Count++] = samples[i];
                samples[i] *= Gain;
            }
        }
    }

    private sealed class ThrowingFilter : IAudioFilter
    {
        public void ProcessBuffer(Span<float> samples, int channels) => throw new InvalidOperationException("broken");
    }
}
