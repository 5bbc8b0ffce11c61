using BenchmarkDotNet.Attributes;
using Brassholm.Engine;

namespace Brassholm.Bench;

/// <summary>One 512-frame buffer of 32 looping voices at mixed pitches (mono and stereo), with the room reverb on.</summary>
[MemoryDiagnoser]
public class MixerBenchmark
{
    private readonly float[] buffer = new float[Mixer.BufferFrames * 2];
    private Mixer mixer = null!;

    [Params(false, true)]
    public bool Reverb { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        mixer = new Mixer();
        mixer.SetReverbSettings(RoomReverbSettings.Default with { DecayTime = 0.77f, DecayHFRatio = 0.327f });
        mixer.SetReverbEnabled(Reverb);
        for (var v = 0; v < 32; v++)
        {
            var channels = 1 + (v % 2);
            var frequency = v % 3 == 0 ? 44_100 : 48_000;
            var samples = new float[frequency * channels];
            var state = (uint)(v + 1) * 2654435761u;
            for (var i = 0; i < samples.Length; i++)
            {
                state = (state * 1664525u) + 1013904223u;
                samples[i] = ((state >> 8) / 16777216f * 0.2f) - 0.1f;
            }

            var voice = mixer.CreateVoice()!;
            voice.Clip = SoundClip.Create("noise", samples, channels, frequency);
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

    [Benchmark]
    public float MixOneBuffer()
    {
        mixer.Mix(buffer);
        return buffer[0];
    }
}
