/*
 * Measures what Mixer costs to fill one buffer, against a hand-written loop over identical noise
 * clips. Setup fills the per-voice arrays with samples, channel counts, steps and start positions,
 * which PlainMixLoop reads directly. The two mixer rows run Setup as well, then SetupMixer hands
 * the same clips to looping voices. The loop stores its positions between calls, so successive
 * calls mix successive stretches of the clips.
 */
using System;
using BenchmarkDotNet.Attributes;
using Brassholm.Engine;

namespace Brassholm.Bench;

/// <summary>
/// One 512-frame buffer of 32 looping voices at mixed pitches (negative too), mono and stereo, 44.1 and 48 kHz clips.
/// The floor is a plain linear-interpolating mix loop over the same clips into a stereo buffer, without reverb,
/// filters or limiter; the mixer is measured beside it without and with the room reverb.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RatioConfig))]
public class MixerBenchmark
{
    private const int Voices = 32;

    private readonly float[] buffer = new float[Mixer.BufferFrames * 2];
    private readonly float[][] clips = new float[Voices][];
    private readonly int[] channels = new int[Voices];
    private readonly double[] steps = new double[Voices];
    private readonly double[] positions = new double[Voices];
    private Mixer mixer = null!;

    /// <summary>
    /// BenchmarkDotNet runs a setup with a Target only for the benchmark it names, so mixer stays
    /// null for this row and a new benchmark needs a setup of its own.
    /// </summary>
    [GlobalSetup(Target = nameof(PlainMixLoop))]
    public void Setup()
    {
        for (var v = 0; v < Voices; v++)
        {
            channels[v] = 1 + (v % 2);
            var frequency = v % 3 == 0 ? 44_100 : 48_000;
            // One second of audio: frequency counts frames, and a stereo clip holds two samples
            // for each.
            var samples = new float[frequency * channels[v]];
            var state = (uint)(v + 1) * 2654435761u;
            for (var i = 0; i < samples.Length; i++)
            {
                state = (state * 1664525u) + 1013904223u;
                // The top 24 bits over 2^24 give 0 up to 1, scaled here to noise between -0.1 and
                // 0.1.
                samples[i] = ((state >> 8) / 16777216f * 0.2f) - 0.1f;
            }

            clips[v] = samples;
            // Every fourth voice runs backwards: voice 3 gets -(0.5 + 0.09) = -0.59. Magnitudes go
            // from 0.5 to 1.43.
            var pitch = (v % 4 == 3 ? -1f : 1f) * (0.5f + (v * 0.03f));
            steps[v] = (double)frequency / Mixer.SampleRate * pitch;
            // Positions count frames, not samples. A backward voice starts on the last frame, as
            // from 0 it would wrap on its first step.
            positions[v] = pitch < 0 ? frequency - 1 : 0;
        }
    }

    [GlobalSetup(Target = nameof(MixerWithoutReverb))]
    public void SetupDryMixer() => SetupMixer(reverb: false);

    [GlobalSetup(Target = nameof(MixerWithReverb))]
    public void SetupReverbMixer() => SetupMixer(reverb: true);

    private void SetupMixer(bool reverb)
    {
        Setup();
        mixer = new Mixer();
        mixer.SetReverbSettings(RoomReverbSettings.Default with { DecayTime = 0.77f, DecayHFRatio = 0.327f });
        mixer.SetReverbEnabled(reverb);
        for (var v = 0; v < Voices; v++)
        {
            var voice = mixer.CreateVoice()!;
            // The rate here and the pitch below repeat the formulas in Setup; change both places
            // together, or the rows stop mixing the same material.
            voice.Clip = SoundClip.Create("noise", clips[v], channels[v], v % 3 == 0 ? 44_100 : 48_000);
            voice.Loop = true;
            voice.Pitch = (v % 4 == 3 ? -1f : 1f) * (0.5f + (v * 0.03f));
            voice.Priority = v;
            voice.SetOutputGains(0.5f, 0.3f, 0.2f);
            voice.Play();
        }

        // Warm-up applies the commands and fills the reverb.
        for (var i = 0; i < 200; i++)
        {
            mixer.Mix(buffer);
        }
    }

    /// <summary>The floor: each voice interpolated linearly and added into the stereo buffer with its two gains.</summary>
    [Benchmark(Baseline = true)]
    public float PlainMixLoop()
    {
        var output = buffer.AsSpan();
        output.Clear();
        for (var v = 0; v < Voices; v++)
        {
            var samples = clips[v];
            var frames = samples.Length / channels[v];
            var position = positions[v];
            var step = steps[v];
            for (var i = 0; i < Mixer.BufferFrames; i++)
            {
                var index = (int)position;
                var fraction = (float)(position - index);
                // Frame 0 follows the last frame, so the loop seam is interpolated too: in 48,000
                // frames, index 47,999 blends with 0.
                var next = index + 1 == frames ? 0 : index + 1;
                if (channels[v] == 1)
                {
                    var a = samples[index];
                    var s = a + ((samples[next] - a) * fraction);
                    output[i * 2] += s * 0.8f;
                    output[(i * 2) + 1] += s * 0.7f;
                }
                else
                {
                    var a = samples[index * 2];
                    var b = samples[(index * 2) + 1];
                    output[i * 2] += (a + ((samples[next * 2] - a) * fraction)) * 0.8f;
                    output[(i * 2) + 1] += (b + ((samples[(next * 2) + 1] - b) * fraction)) * 0.7f;
                }

                position += step;
                // One correction is enough, because a step is tiny beside the 44,100 or more
                // frames of a clip.
                if (position >= frames)
                {
                    position -= frames;
                }
                else if (position < 0)
                {
                    position += frames;
                }
            }

            positions[v] = position;
        }

        return output[0];
    }

    [Benchmark]
    public float MixerWithoutReverb()
    {
        mixer.Mix(buffer);
        return buffer[0];
    }

    [Benchmark]
    public float MixerWithReverb()
    {
        mixer.Mix(buffer);
        return buffer[0];
    }
}
