/*
 * Checks the room reverb both alone and inside the mixer. The tests on RoomReverb itself feed a
 * one-frame impulse through Process, which works in place, and measure how the response dies away,
 * in total or in the high frequencies. The mixer test compares renders with the reverb on, off and
 * bypassed. Levels are given in millibels, so the gain conversion has a test of its own.
 */
using System;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class RoomReverbTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.77f)]
    [InlineData(2f)]
    public void Measured_decay_time_matches_the_setting(float decay)
    {
        var reverb = new RoomReverb(Mixer.SampleRate);
        reverb.Configure(RoomReverbSettings.Default with
        {
            DryLevel = -10000,
            Room = 0,
            RoomHF = 0,
            DecayTime = decay,
            DecayHFRatio = 1f,
        });
        // A length of 1.6 decay times lets the level fall by about 96 dB, well past the -35 dB
        // where the fit ends.
        var frames = (int)(decay * 1.6f * Mixer.SampleRate);
        var buffer = new float[frames * 2];
        buffer[0] = 1f;
        buffer[1] = 1f;
        // Feeds the reverb in buffers of the mixer's size, with a shorter last one, so its state
        // has to carry over between calls.
        for (var at = 0; at < buffer.Length; at += Mixer.BufferFrames * 2)
        {
            reverb.Process(buffer.AsSpan(at, Math.Min(Mixer.BufferFrames * 2, buffer.Length - at)));
        }

        var measured = DecayTimeFromSchroederIntegral(buffer);

        Assert.InRange(measured, decay * 0.9, decay * 1.1);
    }

    [Fact]
    public void Lower_HF_ratio_makes_high_frequencies_die_sooner()
    {
        static double HighBandEnergyAfter(float ratio)
        {
            var reverb = new RoomReverb(Mixer.SampleRate);
            reverb.Configure(RoomReverbSettings.Default with { DecayTime = 1f, DecayHFRatio = ratio, DryLevel = -10000 });
            var buffer = new float[Mixer.SampleRate * 2];
            buffer[0] = buffer[1] = 1f;
            reverb.Process(buffer);

            // First difference as a crude high-pass, over the last half second.
            var energy = 0.0;
            // Each frame holds two samples, so index SampleRate is frame SampleRate / 2, half a
            // second in. The step of 2 stays on the left channel.
            for (var i = Mixer.SampleRate; i < buffer.Length - 2; i += 2)
            {
                var d = buffer[i + 2] - buffer[i];
                energy += d * d;
            }

            return energy;
        }

        Assert.True(HighBandEnergyAfter(0.3f) < HighBandEnergyAfter(1f) * 0.1);
    }

    /// <summary>
    /// 2000 millibels are 20 dB, a factor of ten in amplitude: -2000 gives 0.1, and -641 gives 10
    /// to the power of -0.3205, about 0.478.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2000f, 0.1f)]
    [InlineData(-641f, 0.4781f)]
    [InlineData(564f, 1.9143f)]
    public void Millibels_become_gain_as_ten_to_the_power_of_millibels_over_2000(float millibels, float gain)
    {
        Assert.Equal(gain, RoomReverbSettings.MillibelsToGain(millibels), 3);
    }

    [Fact]
    public void Reverb_reaches_non_bypassing_sources_only_and_switching_off_passes_the_mix_untouched()
    {
        static float[] Render(bool reverb, bool bypass)
        {
            var mixer = new Mixer();
            mixer.SetReverbSettings(RoomReverbSettings.Default with { DryLevel = -641 });
            mixer.SetReverbEnabled(reverb);
            var voice = TestClips.Voice(mixer, TestClips.Constant(0.5f, 2000));
            voice.BypassEffects = bypass;
            voice.Play();
            return mixer.Render(4000);
        }

        var plain = Render(reverb: false, bypass: false);
        // A bypassing voice must come out exactly as if the reverb were off; not even the dry
        // level may touch it.
        Assert.Equal(plain, Render(reverb: true, bypass: true));
        Assert.Equal(0.5f, plain[0]);
        Assert.Equal(0f, plain[^1]);

        var wet = Render(reverb: true, bypass: false);
        // On the first frame only the dry part is heard, 0.5 * 0.478 = 0.239, as no reflection has
        // arrived yet.
        Assert.Equal(0.5f * RoomReverbSettings.MillibelsToGain(-641), wet[0], 5);
        // The clip ends at frame 2000, so what still sounds at frame 3999 is the tail.
        Assert.NotEqual(0f, wet[^1]);
    }

    // Backward-integrated energy decay, slope fitted from −5 dB to −35 dB, extrapolated to 60 dB.
    private static double DecayTimeFromSchroederIntegral(float[] stereo)
    {
        var frames = stereo.Length / 2;
        var curve = new double[frames];
        var sum = 0.0;
        // Summing from the end gives the energy still to come at each frame, a curve that never
        // rises and is therefore easier to fit than the raw response.
        for (var i = frames - 1; i >= 0; i--)
        {
            sum += (stereo[i * 2] * stereo[i * 2]) + (stereo[(i * 2) + 1] * stereo[(i * 2) + 1]);
            curve[i] = sum;
        }

        double n = 0, sx = 0, sy = 0, sxx = 0, sxy = 0;
        for (var i = 0; i < frames; i++)
        {
            var db = 10 * Math.Log10(curve[i] / curve[0]);
            // Skips the early part and the low end. Where no energy is left, the logarithm is
            // minus infinity, which is skipped here as well.
            if (db is > -5 or < -35)
            {
                continue;
            }

            var t = (double)i / Mixer.SampleRate;
            n++;
            sx += t;
            sy += db;
            sxx += t * t;
            sxy += t * db;
        }

        // Least-squares slope in dB per second. A slope of -120 gives -60 / -120 = 0.5 s.
        var slope = ((n * sxy) - (sx * sy)) / ((n * sxx) - (sx * sx));
        return -60 / slope;
    }
}
