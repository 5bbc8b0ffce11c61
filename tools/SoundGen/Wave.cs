/*
 * Turns samples into the bytes of a wave file and back. Encode writes a fixed 44-byte header
 * followed by little-endian 16-bit samples, and Decode reads at those same offsets, so a change to
 * the layout must be made in both.
 */
using System;
using System.Buffers.Binary;

namespace Brassholm.SoundGen;

/// <summary>Mono 16-bit PCM wave files.</summary>
public static class Wave
{
    /// <summary>The file bytes of the samples, clamped to −1..1.</summary>
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes: 44 + data − 8.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes a second: 22050 samples of 2 bytes make 44100.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping before the cast keeps loud samples from overflowing a short: 1.2 becomes
            // 32767.
            var value = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (2 * i))..], value);
        }

        return bytes;
    }

    /// <summary>The samples of a file written by <see cref="Encode"/>; null for any other layout.</summary>
    public static float[]? Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // The length is tested first so that the header reads stay in range.
        if (bytes.Length < 44 || BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)) != 1 || BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)) != 16)
        {
            return null;
        }

        // A file cut short yields the whole samples it still holds, and an odd last byte is
        // dropped.
        var count = Math.Min(BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)), bytes.Length - 44) / 2;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (2 * i))) / (float)short.MaxValue;
        }

        return samples;
    }
}
