using System;

namespace Brassholm.Engine.Tests;

/// <summary>Small synthetic clips whose samples tell where in the clip a rendered sample came from.</summary>
internal static class TestClips
{
    public static SoundClip Constant(float value, int frames, int channels = 1, int frequency = Mixer.SampleRate)
    {
        var samples = new float[frames * channels];
        Array.Fill(samples, value);
        return SoundClip.Create("constant", samples, channels, frequency);
    }

    /// <summary>Sample i is (i + 1) / (frames + 1): strictly increasing, never 0, never 1.</summary>
    public static SoundClip Ramp(int frames, int frequency = Mixer.SampleRate)
    {
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            samples[i] = RampValue(i, frames);
        }

        return SoundClip.Create("ramp", samples, 1, frequency);
    }

    public static float RampValue(int index, int frames) => (index + 1f) / (frames + 1f);

    public static MixerVoice Voice(Mixer mixer, SoundClip clip)
    {
        var voice = mixer.CreateVoice()!;
        voice.Clip = clip;
        return voice;
    }

    public static float Left(float[] stereo, int frame) => stereo[frame * 2];
}
