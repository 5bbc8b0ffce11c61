using System;

namespace Brassholm.SoundGen;

/// <summary>The waveforms the instruments are made of.</summary>
public enum Waveform
{
    /// <summary>A pure tone.</summary>
    Sine,

    /// <summary>A soft tone with odd harmonics.</summary>
    Triangle,

    /// <summary>A hollow, bright tone.</summary>
    Square,

    /// <summary>A buzzing tone with every harmonic.</summary>
    Saw,

    /// <summary>Noise from a fixed sequence.</summary>
    Noise,
}

/// <summary>
/// A buffer that notes are mixed into. A looping buffer wraps a note that runs past its end round to its start, so the
/// loop plays on without a seam.
/// </summary>
public sealed class Track
{
    private readonly float[] samples;
    private readonly bool loop;
    private uint noise = 0x2545F491;

    /// <summary>A silent track of the given length.</summary>
    public Track(double seconds, bool loop = false)
    {
        samples = new float[(int)Math.Round(seconds * SoundFile.SampleRate)];
        this.loop = loop;
    }

    /// <summary>The samples mixed so far, scaled so that the loudest one reaches <paramref name="peak"/>.</summary>
    public float[] Normalized(float peak)
    {
        var max = 0f;
        foreach (var s in samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        var result = (float[])samples.Clone();
        if (max > 0)
        {
            for (var i = 0; i < result.Length; i++)
            {
                result[i] *= peak / max;
            }
        }

        return result;
    }

    /// <summary>
    /// Adds one note: a waveform gliding from <paramref name="from"/> to <paramref name="to"/> hertz, shaped by an
    /// attack, an exponential decay towards a sustain level and a release at its end, with an optional vibrato and a
    /// one-pole low-pass filter (0 leaves it open).
    /// </summary>
    public void Note(
        double start, double length, Waveform wave, double from, double to, float level,
        double attack = 0.005, double decay = 0.1, float sustain = 0.6f, double release = 0.05,
        double vibrato = 0, double lowPass = 0)
    {
        var rate = SoundFile.SampleRate;
        var first = (int)Math.Round(start * rate);
        var count = (int)Math.Round((length + release) * rate);
        var phase = 0.0;
        var filtered = 0.0;
        var alpha = lowPass > 0 ? 1 - Math.Exp(-2 * Math.PI * lowPass / rate) : 1;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)rate;
            var glide = length > 0 ? Math.Min(1, t / length) : 1;
            var hertz = from * Math.Pow(to / from, glide) * (1 + (vibrato * Math.Sin(2 * Math.PI * 5.5 * t)));
            phase += hertz / rate;
            phase -= Math.Floor(phase);
            var raw = wave switch
            {
                Waveform.Sine => Math.Sin(2 * Math.PI * phase),
                Waveform.Triangle => 1 - (4 * Math.Abs(phase - 0.5)),
                Waveform.Square => phase < 0.5 ? 0.7 : -0.7,
                Waveform.Saw => (2 * phase) - 1,
                _ => NextNoise(),
            };
            filtered += alpha * (raw - filtered);
            var envelope = t < attack ? t / attack : sustain + ((1 - sustain) * Math.Exp(-(t - attack) / decay));
            if (t > length)
            {
                envelope *= Math.Max(0, 1 - ((t - length) / release));
            }

            Add(first + i, (float)(filtered * envelope * level));
        }
    }

    /// <summary>A struck bell: a sine with an inharmonic partial, both dying away.</summary>
    public void Bell(double start, double hertz, float level, double ring = 0.6)
    {
        Note(start, ring, Waveform.Sine, hertz, hertz, level, attack: 0.002, decay: ring / 3, sustain: 0, release: 0.05);
        Note(start, ring * 0.6, Waveform.Sine, hertz * 2.76, hertz * 2.76, level * 0.3f, attack: 0.002, decay: ring / 6, sustain: 0, release: 0.03);
    }

    /// <summary>A drum: a falling sine for the body and a burst of noise for the snap.</summary>
    public void Drum(double start, double hertz, float body, float snap, double length = 0.18)
    {
        Note(start, length, Waveform.Sine, hertz * 2, hertz, body, attack: 0.001, decay: length / 3, sustain: 0, release: 0.02);
        Note(start, length * 0.5, Waveform.Noise, 1, 1, snap, attack: 0.001, decay: length / 6, sustain: 0, release: 0.02, lowPass: 6000);
    }

    private void Add(int index, float value)
    {
        if (loop)
        {
            samples[index % samples.Length] += value;
        }
        else if (index < samples.Length)
        {
            samples[index] += value;
        }
    }

    // A fixed xorshift sequence: the same noise on every run.
    private double NextNoise()
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return (noise / (double)uint.MaxValue * 2) - 1;
    }
}
