/*
 * Turns the bytes of an Ogg Vorbis file into one array of interleaved float samples, with the
 * channel count and sample rate. Read pulls chunks from an NVorbis reader until none are left,
 * gathers them in a list and copies that out. Faults come back as text with samples left null,
 * though channels and frequency may be set by then.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using NVorbis;

namespace Brassholm.Engine;

/// <summary>Decodes a whole Ogg Vorbis file to float PCM through NVorbis.</summary>
internal static class VorbisReading
{
    /// <summary>
    /// A cap in frames, not seconds: 86,400,000 frames last 30 minutes at 48 kHz but 60 at 24 kHz.
    /// </summary>
    private const int MaxFrames = 48_000 * 60 * 30;

    /// <summary>Decodes the file; gives null on success, else a description of the fault.</summary>
    public static string? Read(byte[] file, out float[]? samples, out int channels, out int frequency)
    {
        samples = null;
        channels = 0;
        frequency = 0;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
            channels = reader.Channels;
            frequency = reader.SampleRate;
            if (channels is not (1 or 2))
            {
                return string.Create(CultureInfo.InvariantCulture, $"{channels} channels (1 or 2 supported)");
            }

            var chunk = new float[4096 * channels];
            // Only a starting capacity, held to 16,777,216 floats so that a huge declared length
            // cannot reserve more; the list still grows past it.
            var all = new List<float>((int)Math.Clamp(reader.TotalSamples * channels, 0, 1 << 24));
            while (true)
            {
                var read = reader.ReadSamples(chunk, 0, chunk.Length);
                if (read <= 0)
                {
                    break;
                }

                for (var i = 0; i < read; i++)
                {
                    var value = chunk[i];
                    all.Add(float.IsFinite(value) ? value : 0f);
                }

                // Checked after each chunk, so an overlong file stops decoding early.
                if (all.Count / channels > MaxFrames)
                {
                    return "longer than 30 minutes";
                }
            }

            // A partial frame at the very end cannot be played; drop it.
            var whole = all.Count - (all.Count % channels);
            samples = all.GetRange(0, whole).ToArray();
            return null;
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            return "invalid Ogg Vorbis data (" + exception.Message + ")";
        }
    }
}
