/*
 * Checks the timing of mixer voices to the exact sample: scheduled starts, pause and resume,
 * pitch, seeking, the limit on real voices, and the short fade that follows a cut. The tests use
 * constant clips to tell which voices sound and ramp clips, whose value depends on the frame, to
 * tell where a voice stands. Each builds its own Mixer, changes voices between Render calls and
 * compares the output frame by frame. After a cut, the old sound still fades for a while, so
 * checks for silence begin at frame FadeFrames - 1.
 */
using System;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class MixerTests
{
    /// <summary>
    /// The cases place the joint at different spots relative to the 512-frame buffers: 0 + 512 and
    /// 511 + 513 meet exactly on a buffer edge, 1234 + 1000 meets inside a buffer, and a clip of
    /// one frame must still be heard once.
    /// </summary>
    [Theory]
    [InlineData(1234, 1000)]
    [InlineData(0, 512)]
    [InlineData(511, 513)]
    [InlineData(1000, 1)]
    public void Two_clips_scheduled_back_to_back_meet_without_gap_or_overlap(int start, int firstLength)
    {
        var mixer = new Mixer();
        var first = TestClips.Voice(mixer, TestClips.Constant(0.25f, firstLength));
        var second = TestClips.Voice(mixer, TestClips.Constant(0.5f, 700));
        first.Play(start);
        second.Play(start + firstLength);

        // Both voices count as playing from the call to Play, although neither start may have been
        // reached yet.
        Assert.True(first.IsPlaying);
        Assert.True(second.IsPlaying);
        // The 600 extra frames go past the end of the second clip by more than one buffer, so its
        // end is checked too.
        var output = mixer.Render(start + firstLength + 700 + 600);

        for (var frame = 0; frame < output.Length / 2; frame++)
        {
            var expected = frame < start ? 0f
                : frame < start + firstLength ? 0.25f
                : frame < start + firstLength + 700 ? 0.5f
                : 0f;
            // Exact comparison works because 0.25 and 0.5 are exact in binary and the sum never
            // leaves the limiter's range. An overlap would read 0.75, a gap 0.
            Assert.True(expected == output[frame * 2], $"frame {frame}: {output[frame * 2]} instead of {expected}");
            Assert.Equal(output[frame * 2], output[(frame * 2) + 1]);
        }

        Assert.False(first.IsPlaying);
        Assert.False(second.IsPlaying);
    }

    [Fact]
    public void A_start_scheduled_in_the_past_begins_at_the_next_sample()
    {
        var mixer = new Mixer();
        // Moves the clock to frame 600, so that the start at frame 100 below is already past.
        mixer.Render(600);
        var voice = TestClips.Voice(mixer, TestClips.Constant(0.5f, 100));
        voice.Play(100);

        var output = mixer.Render(200);

        // The clip plays in full from its first frame: frames 0 to 99 sound and 100 is silent. The
        // 500 frames of delay aren't skipped.
        Assert.Equal(0.5f, output[0]);
        Assert.Equal(0.5f, TestClips.Left(output, 99));
        Assert.Equal(0f, TestClips.Left(output, 100));
    }

    [Fact]
    public void A_paused_voice_resumes_at_the_sample_where_it_paused()
    {
        const int Frames = 4000;
        var mixer = new Mixer();
        var voice = TestClips.Voice(mixer, TestClips.Ramp(Frames));
        voice.Play();
        var before = mixer.Render(1000);

        voice.Pause();
        Assert.False(voice.IsPlaying);
        var paused = mixer.Render(700);
        // The pause doesn't cut hard; the voice fades first, so silence is asserted only from the
        // last frame of the fade on.
        Assert.All(paused[((Mixer.FadeFrames - 1) * 2)..], sample => Assert.Equal(0f, sample));
        // The fade must not move the position: it stays at frame 1000, where the pause came,
        // although 700 more frames were rendered.
        Assert.Equal(1000.0 / Mixer.SampleRate, voice.Time, 12);

        voice.Play();
        Assert.True(voice.IsPlaying);
        var after = mixer.Render(10);

        Assert.Equal(TestClips.RampValue(999, Frames), TestClips.Left(before, 999));
        // 999 was the last frame heard before the pause and 1000 is the first after it, so nothing
        // is repeated or skipped.
        Assert.Equal(TestClips.RampValue(1000, Frames), TestClips.Left(after, 0));
        Assert.Equal(TestClips.RampValue(1009, Frames), TestClips.Left(after, 9));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(0.5f)]
    [InlineData(-2f)]
    public void Pitch_sets_rate_and_direction_of_play(float pitch)
    {
        const int Frames = 600;
        var mixer = new Mixer();
        var voice = TestClips.Voice(mixer, TestClips.Ramp(Frames));
        voice.Pitch = pitch;
        voice.Play();

        var output = mixer.Render(2000);

        // The number of output frames until the clip runs out: 600 at pitch 1 or -1, 1200 at 0.5,
        // and 300 at -2.
        var played = (int)Math.Ceiling(Frames / Math.Abs(pitch));
        for (var frame = 0; frame < 2000; frame++)
        {
            // Backward play starts on the last frame, 599. At pitch -2, output frame 299 reads
            // position 1, and the next step would fall to -1, which ends the voice.
            var position = pitch > 0 ? frame * pitch : Frames - 1 + (frame * pitch);
            // Past the end no position is valid, so Interpolate is called only for frames that
            // were played.
            var expected = frame < played ? Interpolate(position, Frames) : 0f;
            Assert.True(
                Math.Abs(expected - TestClips.Left(output, frame)) < 1e-6f,
                $"frame {frame}: {TestClips.Left(output, frame)} instead of {expected}");
        }

        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Pitch_zero_is_silent_holds_the_position_and_keeps_playing()
    {
        var mixer = new Mixer();
        var voice = TestClips.Voice(mixer, TestClips.Ramp(1000));
        voice.Play();
        mixer.Render(100);
        voice.Pitch = 0f;
        // The pitch changes while the voice plays, so Flush is called before the next render;
        // tests that set the pitch before Play don't need it.
        voice.Flush();

        var output = mixer.Render(5000);

        Assert.All(output[((Mixer.FadeFrames - 1) * 2)..], sample => Assert.Equal(0f, sample));
        Assert.True(voice.IsPlaying);
        // 100 frames were played before the pitch fell to 0; the 5000 rendered since then leave
        // the position alone.
        Assert.Equal(100, voice.PositionFrames);

        voice.Pitch = 1f;
        voice.Flush();
        var resumed = mixer.Render(1);
        // The sound goes on from the held frame 100 at once, with no fade-in.
        Assert.Equal(TestClips.RampValue(100, 1000), resumed[0]);
    }

    [Fact]
    public void Negative_pitch_at_time_zero_starts_from_the_end_and_a_repeated_play_restarts()
    {
        var mixer = new Mixer();
        var voice = TestClips.Voice(mixer, TestClips.Ramp(1000));
        voice.Pitch = -1f;

        // Half volume: the restart and the fall of the cut play sum below the limiter's threshold.
        voice.Volume = 0.5f;
        voice.Play();
        // The jump to the last frame happens in Play itself and can be read before anything is
        // rendered.
        Assert.Equal(999.0 / Mixer.SampleRate, voice.Time, 12);
        mixer.Render(300);
        // 300 frames backwards from 999.
        Assert.Equal(699, voice.PositionFrames);

        voice.Play();
        var restarted = mixer.Render(Mixer.FadeFrames);

        // Once the cut play has fallen silent, the restart alone is heard.
        Assert.Equal(0.5f * TestClips.RampValue(999 - (Mixer.FadeFrames - 1), 1000), TestClips.Left(restarted, Mixer.FadeFrames - 1));
    }

    [Fact]
    public void Playing_flag_holds_while_pending_and_stop_cancels_the_pending_start()
    {
        var mixer = new Mixer();
        var voice = TestClips.Voice(mixer, TestClips.Constant(0.5f, 100));
        voice.Play(10_000);
        mixer.Render(2000);
        Assert.True(voice.IsPlaying);

        voice.Stop();
        Assert.False(voice.IsPlaying);
        // Renders from frame 2000 to 12,000, past the cancelled start at 10,000, so a start that
        // survived Stop would be heard.
        var output = mixer.Render(10_000);

        Assert.All(output, sample => Assert.Equal(0f, sample));
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, voice.Time);
    }

    [Fact]
    public void Time_set_while_stopped_is_where_play_begins()
    {
        var mixer = new Mixer();
        var voice = TestClips.Voice(mixer, TestClips.Ramp(1000, frequency: 24_000));
        // 0.01 s at the clip's own 24 kHz is frame 240; seeking counts in clip time, not in output
        // frames.
        voice.Seek(0.01);
        Assert.Equal(0.01, voice.Time, 12);
        voice.Play();

        var output = mixer.Render(4);

        // 24 kHz clip at 48 kHz: two output frames per clip frame, linearly interpolated.
        Assert.Equal(TestClips.RampValue(240, 1000), output[0]);
        Assert.Equal(Interpolate(240.5, 1000), TestClips.Left(output, 1), 6);
    }

    /// <summary>
    /// With room for two voices, the one with priority 10 wins a place and the two at 100 compete
    /// for the other. The voice started first gets it, although it was created last. The levels
    /// differ, so the sum in the output tells which voices are heard.
    /// </summary>
    [Fact]
    public void The_voice_cap_silences_higher_priority_numbers_first_while_their_positions_advance()
    {
        var mixer = new Mixer();
        mixer.SetRealVoiceLimit(2);
        var low = TestClips.Voice(mixer, TestClips.Constant(1f / 16, 5000));
        var lateTie = TestClips.Voice(mixer, TestClips.Constant(1f / 8, 5000));
        var important = TestClips.Voice(mixer, TestClips.Constant(1f / 4, 5000));
        var earlyTie = TestClips.Voice(mixer, TestClips.Ramp(5000));
        low.Priority = 200;
        lateTie.Priority = 100;
        important.Priority = 10;
        earlyTie.Priority = 100;
        earlyTie.Play();
        important.Play();
        low.Play();
        lateTie.Play();

        var output = mixer.Render(1000);

        for (var frame = 0; frame < 1000; frame++)
        {
            // 0.25 comes from the important voice and the ramp from the earlier of the tied pair;
            // 1/16 or 1/8 on top would betray a voice that should be silent.
            Assert.Equal(0.25f + TestClips.RampValue(frame, 5000), TestClips.Left(output, frame), 6);
        }

        Assert.Equal(2, mixer.LastVirtualVoiceCount);
        // Silenced voices move on like heard ones, so they come back at the right place once there
        // is room.
        Assert.All([low, lateTie, important, earlyTie], voice => Assert.Equal(1000, voice.PositionFrames));
        Assert.All([low, lateTie], voice => Assert.True(voice.IsPlaying));

        important.Stop();
        earlyTie.Stop();
        var freed = mixer.Render(Mixer.FadeFrames);
        // The stopped voices are still fading at the start of this render. On its last frame only
        // the two freed ones remain, at 1/16 + 1/8 = 0.1875.
        Assert.Equal((1f / 16) + (1f / 8), TestClips.Left(freed, Mixer.FadeFrames - 1));
    }

    [Fact]
    public void Silence_after_a_sound_still_carries_the_reverb_tail_and_the_limiter_recovery()
    {
        var mixer = new Mixer();
        mixer.SetReverbEnabled(true);
        // A level of 2 is beyond the output's range, so it forces the limiter to pull its gain
        // down.
        var loud = TestClips.Voice(mixer, TestClips.Constant(2f, 100));
        var quiet = TestClips.Voice(mixer, TestClips.Constant(0.5f, 100));
        loud.Play();
        quiet.Play(5000);

        var output = mixer.Render(6000);

        // Long after the burst, no voice plays, yet the room still rings and the limiter's gain is still climbing.
        var tail = 0f;
        // The loud clip ended at frame 100 and the quiet one starts at 5000, so sound in this
        // window can come only from the reverb.
        for (var frame = 3000; frame < 4000; frame++)
        {
            tail = Math.Max(tail, Math.Abs(TestClips.Left(output, frame)));
        }

        Assert.True(tail > 0f, "the reverb tail goes on through silent buffers");
        var recovered = TestClips.Left(output, 5000);
        // The quiet clip probes the limiter's gain: a gain stuck at one half would give 0.25, a
        // full recovery 0.5. About 100 ms of recovery must land in between.
        Assert.True(recovered is > 0.25f and < 0.5f, $"the limiter recovers through silence: {recovered}");
        // The clock counts silent frames as well: 6000 / 48,000 = 0.125 s.
        Assert.Equal(6000 / (double)Mixer.SampleRate, mixer.Clock);
    }

    /// <summary>
    /// Each way of ending a voice early must give the same smooth fall. The halved cases add a
    /// filter, so the fading rest must keep the filtered level instead of jumping back to the plain
    /// one.
    /// </summary>
    [Theory]
    [InlineData("stop", false)]
    [InlineData("stop", true)]
    [InlineData("pause", false)]
    [InlineData("release", true)]
    [InlineData("other clip", false)]
    [InlineData("restart", false)]
    [InlineData("restart", true)]
    [InlineData("pitch 0", false)]
    [InlineData("stolen", true)]
    public void A_voice_cut_short_falls_to_silence_in_five_milliseconds_from_where_it_was_without_a_step(string cut, bool halved)
    {
        const float Level = 0.5f;
        const int Rise = 480;
        var mixer = new Mixer();
        // With room for a single voice, the rival in the last case takes the place of the first.
        mixer.SetRealVoiceLimit(1);

        // Rises from silence, so that only the cut could make a step.
        var samples = new float[48_000];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Level * Math.Min(1f, i / (float)Rise);
        }

        var clip = SoundClip.Create("rise", samples, 1, Mixer.SampleRate);
        var voice = TestClips.Voice(mixer, clip);
        voice.SetFilters(halved ? [new Halving()] : null);
        voice.Play();
        // The clip reaches its plateau at frame 480, so the cut at frame 1000 falls on a steady
        // level of 0.5.
        var before = mixer.Render(1000);

        // In these two cases a new play of the same clip starts at the cut, so its rise from
        // silence is heard under the fading rest.
        var playsOn = cut is "restart" or "stolen";
        switch (cut)
        {
            case "stop":
                voice.Stop();
                break;
            case "pause":
                voice.Pause();
                break;
            case "release":
                voice.Release();
                break;
            case "other clip":
                voice.Clip = TestClips.Constant(0.25f, 100);
                break;
            case "restart":
                voice.Play();
                break;
            case "pitch 0":
                voice.Pitch = 0f;
                voice.Flush();
                break;
            default:
                // Priority 0 puts the rival ahead of the first voice, which is pushed out while it
                // still plays.
                var rival = TestClips.Voice(mixer, clip);
                rival.Priority = 0;
                rival.SetFilters(halved ? [new Halving()] : null);
                rival.Play();
                break;
        }

        var after = mixer.Render(1000);

        var gain = halved ? 0.5f : 1f;
        // The join between the two renders is measured first, since a click from the cut would sit
        // exactly there.
        var largest = Math.Abs(after[0] - TestClips.Left(before, 999));
        for (var frame = 1; frame < 1000; frame++)
        {
            largest = Math.Max(largest, Math.Abs(TestClips.Left(after, frame) - TestClips.Left(after, frame - 1)));
        }

        // A frame may change by at most one step of the fade plus one step of the new clip's rise,
        // with 0.1 percent for rounding.
        Assert.True(largest <= gain * ((Level / Mixer.FadeFrames) + (Level / Rise)) * 1.001f, $"a step of {largest}");
        Assert.True(after[0] > 0.99f * gain * Level, $"the fall starts where the voice was: {after[0]}");
        for (var frame = Mixer.FadeFrames - 1; frame < 1000; frame++)
        {
            // Once the fade is over, only the new play may remain, read from the start of the
            // clip; otherwise there is silence.
            var alone = playsOn ? gain * samples[frame] : 0f;
            Assert.True(Math.Abs(alone - TestClips.Left(after, frame)) < 1e-6f, $"frame {frame}: {TestClips.Left(after, frame)} instead of {alone}");
        }
    }

    /// <summary>
    /// Pause and Play with no render in between must cancel out: no fade, no restart and no lost
    /// frame, down to equal samples over both renders.
    /// </summary>
    [Fact]
    public void A_pause_and_a_resume_before_the_next_buffer_leave_the_sound_as_it_was()
    {
        float[] Render(bool paused)
        {
            var mixer = new Mixer();
            var voice = TestClips.Voice(mixer, TestClips.Ramp(4000));
            voice.Play();
            var first = mixer.Render(1000);
            if (paused)
            {
                voice.Pause();
                voice.Play();
            }

            return [.. first, .. mixer.Render(1000)];
        }

        Assert.Equal(Render(paused: false), Render(paused: true));
    }

    /// <summary>Halves every sample.</summary>
    private sealed class Halving : IAudioFilter
    {
        public void ProcessBuffer(System.Span<float> samples, int channels)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= 0.5f;
            }
        }
    }

    /// <summary>Leaves every sample as it is; a voice with it takes the mixer's filtered path.</summary>
    private sealed class PassThrough : IAudioFilter
    {
        public void ProcessBuffer(System.Span<float> samples, int channels)
        {
        }
    }

    /// <summary>
    /// Filtered and unfiltered voices are mixed by different paths, and this test ties their
    /// results together. The cases vary channels, direction, resampling, looping and delayed
    /// starts, where rounding or range errors could make the paths differ.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, true, 0)]
    [InlineData(2, 1f, true, 0)]
    [InlineData(1, -0.73f, true, 300)]
    [InlineData(2, 1.37f, false, 700)]
    [InlineData(1, 0.5f, false, 1500)]
    [InlineData(2, -2.2f, false, 0)]
    public void Voices_without_filters_mix_to_the_bit_what_a_filter_that_changes_nothing_gives(int channels, float pitch, bool loop, int start)
    {
        float[] Render(bool filtered)
        {
            var mixer = new Mixer();
            for (var v = 0; v < 3; v++)
            {
                // Lengths of 997, 1128 and 1259 frames put the ends and loop points of the three
                // voices at different places within a buffer.
                var samples = new float[(997 + (v * 131)) * channels];
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = MathF.Sin((i * 0.37f) + v) * 0.3f;
                }

                var voice = TestClips.Voice(mixer, SoundClip.Create("wave", samples, channels, v == 1 ? 44_100 : Mixer.SampleRate));
                voice.Loop = loop;
                voice.Pitch = pitch * (1 + (v * 0.1f));
                voice.Volume = 0.9f - (v * 0.2f);
                voice.SetOutputGains(0.5f, 0.3f - (v * 0.1f), 0.2f);
                voice.SetFilters(filtered ? [new PassThrough()] : null);
                voice.Play(start + (v * 211));
            }

            return mixer.Render(4000);
        }

        var direct = Render(filtered: false);
        var filtered = Render(filtered: true);
        for (var i = 0; i < direct.Length; i++)
        {
            // Comparing bits is stricter than comparing floats: it also tells 0 from -0.
            Assert.True(
                System.BitConverter.SingleToInt32Bits(direct[i]) == System.BitConverter.SingleToInt32Bits(filtered[i]),
                $"sample {i}: {direct[i]} instead of {filtered[i]}");
        }
    }

    /// <summary>
    /// Works out independently what linear interpolation should give: position 240.5 lies halfway
    /// between frames 240 and 241. On the last frame the right neighbour is clamped to the frame
    /// itself, so position 599.5 of a 600-frame ramp holds the value of frame 599.
    /// </summary>
    private static float Interpolate(double position, int frames)
    {
        var index = (int)Math.Floor(position);
        var fraction = (float)(position - index);
        var a = TestClips.RampValue(index, frames);
        var b = TestClips.RampValue(Math.Min(index + 1, frames - 1), frames);
        return a + ((b - a) * fraction);
    }
}
