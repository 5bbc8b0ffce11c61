using System;
using BenchmarkDotNet.Attributes;
using Brassholm.Engine;

namespace Brassholm.Bench;

/// <summary>
/// A steady level's mix: two quiet looping hums, mono 48 kHz, no reverb, as the home level plays them. One 512-frame
/// buffer mixed for a device (the floor), and the same buffer on an output no one hears, where the voices only move on.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RatioConfig))]
public class QuietMixBenchmark
{
    private readonly float[] buffer = new float[Mixer.BufferFrames * 2];
    private Mixer mixer = null!;

    [GlobalSetup]
    public void Setup()
    {
        mixer = new Mixer();
        var samples = new float[Mixer.SampleRate];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Sin(i * 0.0236f) * 0.3f;
        }

        var hum = SoundClip.Create("hum", samples, 1, Mixer.SampleRate);
        foreach (var volume in (float[])[0.05f, 0.125f])
        {
            var voice = mixer.CreateVoice()!;
            voice.Clip = hum;
            voice.Loop = true;
            voice.Volume = volume;
            voice.SetOutputGains(0.6f, 0.2f, 0.2f);
            voice.Play();
        }

        mixer.Mix(buffer);
    }

    /// <summary>The floor: a buffer mixed for a device that plays it.</summary>
    [Benchmark(Baseline = true)]
    public float HeardBuffer()
    {
        mixer.Mix(buffer);
        return buffer[0];
    }

    /// <summary>The same buffer on the headless output: the voices and the clock move on, no sample is made.</summary>
    [Benchmark]
    public long UnheardBuffer()
    {
        mixer.MixUnheard(Mixer.BufferFrames, buffer);
        return mixer.ClockFrames;
    }
}
