using System;
using System.Globalization;

namespace Brassholm.Engine;

/// <summary>A sound decoded to float PCM at load: frames, frequency and 1 or 2 interleaved channels. Immutable.</summary>
public sealed class SoundClip
{
    private SoundClip(string name, float[] samples, int channels, int frequency)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        SampleCount = samples.Length / channels;
    }

    /// <summary>The clip's name (its resource path when loaded as content).</summary>
    public string Name { get; }

    /// <summary>Samples per channel (frames).</summary>
    public int SampleCount { get; }

    /// <summary>Frames per second.</summary>
    public int Frequency { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Length in seconds: sample count / frequency.</summary>
    public double Length => (double)SampleCount / Frequency;

    /// <summary>Interleaved samples; never written after construction, so the audio thread reads it freely.</summary>
    internal float[] Samples { get; }

    /// <summary>Makes a clip from interleaved samples, which it keeps (the caller must not change them afterwards).</summary>
    public static SoundClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 or 2 channels.");
        }

        if (frequency is < 1000 or > 384_000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Clip frequency must be 1000..384000 Hz.");
        }

        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException("The sample count is not a multiple of the channel count.", nameof(interleaved));
        }

        return new SoundClip(name, interleaved, channels, frequency);
    }

    /// <summary>
    /// Decodes a WAV (RIFF) or Ogg Vorbis file, told apart by its first bytes. On failure gives false and a message
    /// naming the clip and the fault; it never throws for bad data.
    /// </summary>
    public static bool TryLoad(byte[] bytes, string nameForErrors, out SoundClip? clip, out string error)
    {
        ArgumentNullException.ThrowIfNull(nameForErrors);
        clip = null;
        if (bytes is null || bytes.Length < 4)
        {
            error = $"Sound clip '{nameForErrors}' could not be read: the file is empty or too short.";
            return false;
        }

        string? fault;
        float[]? samples;
        int channels;
        int frequency;
        if (bytes[0] == 'R' && bytes[1] == 'I' && bytes[2] == 'F' && bytes[3] == 'F')
        {
            fault = WaveReader.Read(bytes, out samples, out channels, out frequency);
        }
        else if (bytes[0] == 'O' && bytes[1] == 'g' && bytes[2] == 'g' && bytes[3] == 'S')
        {
            fault = VorbisReading.Read(bytes, out samples, out channels, out frequency);
        }
        else
        {
            error = $"Sound clip '{nameForErrors}' could not be read: neither a WAV (RIFF) nor an Ogg file.";
            return false;
        }

        if (fault is not null || samples is null)
        {
            error = $"Sound clip '{nameForErrors}' could not be read: {fault ?? "no samples"}.";
            return false;
        }

        if (frequency is < 1000 or > 384_000)
        {
            error = string.Create(
                CultureInfo.InvariantCulture,
                $"Sound clip '{nameForErrors}' could not be read: unsupported frequency {frequency} Hz.");
            return false;
        }

        clip = new SoundClip(nameForErrors, samples, channels, frequency);
        error = string.Empty;
        return true;
    }

    /// <summary>Decodes a WAV or Ogg Vorbis file; a malformed one gives null and one error line in the log.</summary>
    public static SoundClip? Load(byte[] bytes, string nameForErrors, Logger? log)
    {
        if (TryLoad(bytes, nameForErrors, out var clip, out var error))
        {
            return clip;
        }

        log?.Error(error);
        return null;
    }

    /// <summary>Copies the samples of one channel (0 or 1) from a frame on into <paramref name="destination"/>.</summary>
    public int GetChannel(int channel, int fromFrame, Span<float> destination)
    {
        if ((uint)channel >= (uint)Channels || fromFrame < 0 || fromFrame > SampleCount)
        {
            return 0;
        }

        var count = Math.Min(destination.Length, SampleCount - fromFrame);
        for (var i = 0; i < count; i++)
        {
            destination[i] = Samples[((fromFrame + i) * Channels) + channel];
        }

        return count;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
