/*
 * Decodes a RIFF WAVE file held in memory into interleaved float samples, nominally from -1 to 1.
 * Read first walks the chunks, noting the format and where the data lies, and stops at the first
 * data chunk. It then checks the format as a whole, and only after that allocates and converts,
 * with one loop per encoding. Faults come back as text with samples left null, though channels and
 * frequency may already hold what the file declared.
 */
using System;
using System.Buffers.Binary;
using System.Globalization;

namespace Brassholm.Engine;

/// <summary>Reads RIFF WAVE files: 8, 16, 24 and 32-bit integer PCM and 32-bit float, mono or stereo.</summary>
internal static class WaveReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Decodes the file; gives null on success, else a description of the fault.</summary>
    public static string? Read(ReadOnlySpan<byte> file, out float[]? samples, out int channels, out int frequency)
    {
        samples = null;
        channels = 0;
        frequency = 0;
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE"))
        {
            return "missing RIFF/WAVE header";
        }

        var format = (ushort)0;
        var bits = 0;
        var blockAlign = 0;
        var haveFormat = false;
        var dataStart = -1;
        var dataLength = 0;
        // The first chunk follows the 12-byte header; the length stored at byte 4 of that header
        // is not consulted.
        var position = 12;
        while (position + 8 <= file.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(position + 4, 4));
            var bodyStart = position + 8;
            var available = file.Length - bodyStart;
            if (Tag(file, position, "fmt "))
            {
                // Testing against the bytes left also keeps the cast of size to int below in
                // range.
                if (size < 16 || size > available)
                {
                    return "the format chunk is truncated";
                }

                var body = file.Slice(bodyStart, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                // Capped before the cast, since a rate above int.MaxValue would turn negative.
                frequency = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(body[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(body[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == FormatExtensible)
                {
                    // The GUID fills bytes 24 to 39 of the body, hence at least 40.
                    if (size < 40)
                    {
                        return "the extensible format chunk is truncated";
                    }

                    // The sub-format GUID starts with the plain format code.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                }

                haveFormat = true;
            }
            else if (Tag(file, position, "data"))
            {
                // Writers that stream leave the size unknown (all ones); take the rest of the file then.
                if (size == 0xFFFFFFFF)
                {
                    size = (uint)available;
                }

                if (size > available)
                {
                    return string.Create(
                        CultureInfo.InvariantCulture,
                        $"the data chunk declares {size} bytes but only {available} follow");
                }

                dataStart = bodyStart;
                dataLength = (int)size;
                // Ending the walk here means that a format chunk placed after the data is never
                // seen and is reported as missing.
                break;
            }

            // Chunks are padded to an even length: one at 12 with size 17 has its body at 20 and
            // its successor at 38. The sum is a long because size can be close to 4 GiB.
            var next = (long)bodyStart + size + (size & 1);
            if (next > file.Length)
            {
                break;
            }

            position = (int)next;
        }

        if (!haveFormat)
        {
            return "no format chunk before the data";
        }

        if (dataStart < 0)
        {
            return "no data chunk";
        }

        if (channels is not (1 or 2))
        {
            return string.Create(CultureInfo.InvariantCulture, $"{channels} channels (1 or 2 supported)");
        }

        var bytesPerSample = bits / 8;
        var supported = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits == 32);
        if (!supported)
        {
            return string.Create(
                CultureInfo.InvariantCulture,
                $"unsupported encoding (format {format}, {bits} bits); 8/16/24/32-bit integer or 32-bit float PCM expected");
        }

        // For 16-bit stereo this must be 2 * 2 = 4. Passing the check also proves blockAlign is
        // not zero, which the division below relies on.
        if (blockAlign != bytesPerSample * channels)
        {
            return string.Create(
                CultureInfo.InvariantCulture,
                $"block alignment {blockAlign} does not match {channels} channels of {bits} bits");
        }

        if (frequency <= 0)
        {
            return "a frequency of 0 Hz";
        }

        // Rounds down to whole frames: 10 bytes at 4 per frame give 2 frames, and the last 2 bytes
        // are dropped. An empty data chunk succeeds with an empty array.
        var frames = dataLength / blockAlign;
        var data = file.Slice(dataStart, frames * blockAlign);
        var result = new float[frames * channels];
        // Float and 32-bit integer share a bit count, so float gets the key 0; the default case
        // can then only be 32-bit integer.
        switch (format == FormatFloat ? 0 : bits)
        {
            case 0:
                for (var i = 0; i < result.Length; i++)
                {
                    var value = BinaryPrimitives.ReadSingleLittleEndian(data.Slice(i * 4, 4));
                    // NaN and infinities become silence; finite values outside -1 to 1 are kept.
                    result[i] = float.IsFinite(value) ? value : 0f;
                }

                break;
            case 8:
                for (var i = 0; i < result.Length; i++)
                {
                    // 8-bit samples are unsigned with silence at 128: 0 gives -1 and 255 gives
                    // about 0.992.
                    result[i] = (data[i] - 128) / 128f;
                }

                break;
            case 16:
                for (var i = 0; i < result.Length; i++)
                {
                    result[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2)) / 32768f;
                }

                break;
            case 24:
                for (var i = 0; i < result.Length; i++)
                {
                    var o = i * 3;
                    // Shifting up and back down by 8 copies bit 23 into the top byte, which
                    // restores the sign: the bytes FF FF FF give -1, not 16777215.
                    var value = (data[o] | (data[o + 1] << 8) | (data[o + 2] << 16)) << 8 >> 8;
                    result[i] = value / 8388608f;
                }

                break;
            default:
                for (var i = 0; i < result.Length; i++)
                {
                    // Divided as a double so that rounding to float happens once, at the end;
                    // int.MaxValue comes out as exactly 1.
                    result[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(data.Slice(i * 4, 4)) / 2147483648.0);
                }

                break;
        }

        samples = result;
        return null;
    }

    /// <summary>
    /// The length test comes first, so a tag running past the end gives false instead of throwing.
    /// The match is exact, including case and the trailing space of "fmt ".
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> file, int at, string tag) =>
        at + 4 <= file.Length && file[at] == tag[0] && file[at + 1] == tag[1] && file[at + 2] == tag[2] && file[at + 3] == tag[3];
}
