/*
 * Checks how sound files become clips: WAV in several sample formats, an Ogg Vorbis fixture, and a
 * range of damaged files. Wave builds a small valid WAV in memory, and Patch and PatchInt make
 * copies with one header field changed, so each fault stands alone. TryLoad must report a fault
 * through its result and its error text, while Load logs the error and returns null.
 */
using System;
using System.Buffers.Binary;
using System.IO;
using System.Text;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class SoundClipTests
{
    [Theory]
    [InlineData(1, 8)]
    [InlineData(1, 16)]
    [InlineData(2, 16)]
    [InlineData(2, 24)]
    [InlineData(1, 32)]
    [InlineData(2, 3)]
    public void Wav_files_decode_to_float_samples_with_their_frequency_channels_and_length(int channels, int bits)
    {
        // Six values divide evenly into one or two channels, and except at 8 bits they come back
        // almost exactly. -1 is the lowest value the integer formats can hold.
        var values = new[] { 0f, 0.5f, -0.5f, -1f, 0.25f, -0.25f };
        var bytes = Wave(channels, bits, 22_050, values);

        Assert.True(SoundClip.TryLoad(bytes, "test/tone", out var clip, out var error), error);

        Assert.Equal(channels, clip!.Channels);
        Assert.Equal(22_050, clip.Frequency);
        Assert.Equal(values.Length / channels, clip.SampleCount);
        Assert.Equal(values.Length / channels / 22_050.0, clip.Length, 12);
        // One step of an 8-bit sample is 1/128, so this format gets a wider tolerance.
        var tolerance = bits == 8 ? 1f / 128 : 1e-6f;
        for (var i = 0; i < values.Length; i++)
        {
            Assert.True(Math.Abs(values[i] - clip.Samples[i]) <= tolerance, $"sample {i}: {clip.Samples[i]}");
        }
    }

    [Fact]
    public void Chunks_before_the_data_and_odd_chunk_padding_are_skipped()
    {
        var plain = Wave(1, 16, 48_000, [0.5f, -0.5f]);
        // The extra ten bytes are a chunk of one byte: four for the name, four for the size, one
        // of data and one of padding. RIFF chunks start on even offsets, so a reader that ignores
        // the padding would look for the data chunk one byte too early.
        var withList = new byte[plain.Length + 10];
        plain.AsSpan(0, 36).CopyTo(withList);
        Encoding.ASCII.GetBytes("LIST").CopyTo(withList, 36);
        BinaryPrimitives.WriteUInt32LittleEndian(withList.AsSpan(40), 1);
        // The rest of the file, from its data chunk on, moves from offset 36 to 46, right behind
        // the padding.
        plain.AsSpan(36).CopyTo(withList.AsSpan(46));

        Assert.True(SoundClip.TryLoad(withList, "padded", out var clip, out var error), error);
        Assert.Equal(0.5f, clip!.Samples[0]);
    }

    /// <summary>
    /// Each case breaks one thing in an otherwise readable file, or isn't a WAV at all. The shared
    /// start of the message is checked because it names the clip.
    /// </summary>
    [Theory]
    [InlineData("empty")]
    [InlineData("garbage")]
    [InlineData("header only")]
    [InlineData("no data chunk")]
    [InlineData("data longer than file")]
    [InlineData("three channels")]
    [InlineData("12 bits")]
    [InlineData("64-bit float")]
    [InlineData("wrong block alignment")]
    [InlineData("zero frequency")]
    [InlineData("broken ogg")]
    public void A_malformed_file_is_a_clear_error_naming_the_clip_never_an_exception(string fault)
    {
        var good = Wave(1, 16, 48_000, [0.5f, -0.5f, 0.25f]);
        var bytes = fault switch
        {
            "empty" => [],
            "garbage" => Encoding.ASCII.GetBytes("this is not a sound file"),
            "header only" => good[..12],
            "no data chunk" => good[..36],
            "data longer than file" => good[..^2],
            "three channels" => Wave(3, 16, 48_000, [0.5f, -0.5f, 0.25f]),
            "12 bits" => Patch(good, 34, 12),
            "64-bit float" => Patch(Patch(good, 20, 3), 34, 64),
            "wrong block alignment" => Patch(good, 32, 7),
            "zero frequency" => PatchInt(good, 24, 0),
            _ => [.. "OggS"u8, .. new byte[200]],
        };

        var loaded = SoundClip.TryLoad(bytes, "sfx/broken", out var clip, out var error);

        Assert.False(loaded);
        Assert.Null(clip);
        Assert.StartsWith("Sound clip 'sfx/broken' could not be read: ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Load_logs_one_error_and_gives_null_for_a_broken_file()
    {
        var log = new Logger();
        var capture = new LogCapture();
        log.AddSink(capture);

        Assert.Null(SoundClip.Load([1, 2, 3, 4, 5], "sfx/bad", log));
        Assert.Single(capture.At(LogLevel.Error));
    }

    [Fact]
    public void Ogg_vorbis_files_decode_through_the_same_entry_point()
    {
        // The fixture is read from beside the test binaries, so the build has to copy it there.
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone-440-left-880-right.ogg"));

        Assert.True(SoundClip.TryLoad(bytes, "ambience/tone", out var clip, out var error), error);

        Assert.Equal(2, clip!.Channels);
        Assert.Equal(44_100, clip.Frequency);
        Assert.Equal(22_050, clip.SampleCount);
        Assert.Equal(0.5, clip.Length, 9);
        // Half a second of 440 Hz holds 220 cycles and of 880 Hz 440; one either way allows for
        // the cut at the ends. Different tones per channel also show that left and right aren't
        // swapped.
        Assert.InRange(RisingZeroCrossings(clip, 0), 219, 221);
        Assert.InRange(RisingZeroCrossings(clip, 1), 439, 441);
    }

    /// <summary>
    /// Counts the steps from below zero to zero or above, one per cycle of a plain tone. A tone
    /// that begins at zero has no negative sample before it, so its first rise isn't counted.
    /// </summary>
    private static int RisingZeroCrossings(SoundClip clip, int channel)
    {
        var samples = new float[clip.SampleCount];
        clip.GetChannel(channel, 0, samples);
        var count = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] < 0 && samples[i] >= 0)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Works on a copy, so the source array stays valid for other uses; the value is written as two
    /// little-endian bytes.
    /// </summary>
    private static byte[] Patch(byte[] source, int at, ushort value)
    {
        var copy = (byte[])source.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(copy.AsSpan(at), value);
        return copy;
    }

    private static byte[] PatchInt(byte[] source, int at, uint value)
    {
        var copy = (byte[])source.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(at), value);
        return copy;
    }

    // bits 3 stands for 32-bit float.
    internal static byte[] Wave(int channels, int bits, int frequency, float[] values)
    {
        var isFloat = bits == 3;
        var bytesPerSample = isFloat ? 4 : bits / 8;
        // Keeps whole frames only: three values in two channels give one frame. The Max avoids
        // dividing by zero when channels is 0, which leaves the data empty.
        var dataLength = values.Length / Math.Max(1, channels) * channels * bytesPerSample;
        var file = new byte[44 + dataLength];
        var span = file.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(file, 0);
        // The RIFF size leaves out the first 8 bytes, the mark and the size itself: 44 - 8 = 36.
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataLength));
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(file, 8);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        // Tag 1 is integer PCM and 3 is IEEE float.
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], (ushort)(isFloat ? 3 : 1));
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)frequency);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(frequency * channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], (ushort)(isFloat ? 32 : bits));
        Encoding.ASCII.GetBytes("data").CopyTo(file, 36);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataLength);
        for (var i = 0; i < dataLength / bytesPerSample; i++)
        {
            var v = values[i];
            var at = span[(44 + (i * bytesPerSample))..];
            switch (isFloat ? 0 : bits)
            {
                case 0: BinaryPrimitives.WriteSingleLittleEndian(at, v); break;
                // 8-bit samples are unsigned with silence at 128: 0.5 becomes 192 and -1 becomes
                // 0. A value of 1 would give 256 and is clamped to 255.
                case 8: at[0] = (byte)Math.Clamp((int)Math.Round((v * 128) + 128), 0, 255); break;
                case 16: BinaryPrimitives.WriteInt16LittleEndian(at, (short)Math.Clamp(v * 32768, -32768, 32767)); break;
                case 24:
                    var x = (int)Math.Clamp(v * 8388608, -8388608, 8388607);
                    // There is no 24-bit integer type to write, so the three low bytes go out one
                    // by one, lowest first.
                    at[0] = (byte)x;
                    at[1] = (byte)(x >> 8);
                    at[2] = (byte)(x >> 16);
                    break;
                // Scaled as a double, because a float can't hold int.MaxValue exactly and the
                // upper clamp would round up past the range of int.
                default: BinaryPrimitives.WriteInt32LittleEndian(at, (int)Math.Clamp(v * 2147483648.0, int.MinValue, int.MaxValue)); break;
            }
        }

        return file;
    }
}
