using System;
using System.Globalization;
using System.Text;

namespace Brassholm.Engine;

/// <summary>
/// Makes JSON text safe to read: the parser accepts invalid UTF-8 inside strings and lone UTF-16 surrogate escapes
/// (<c>\ud800</c>), and reading such a string later throws. Both are replaced by U+FFFD before parsing, so that the
/// rest of the document loads and the damage is reported once with its line.
/// </summary>
internal static class JsonText
{
    private static readonly UTF8Encoding Replacing = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>The replacement character as a JSON escape; as long as a surrogate escape, so it replaces one in place.</summary>
    private static ReadOnlySpan<byte> ReplacementEscape => "\\uFFFD"u8;

    /// <summary>
    /// The bytes to parse: <paramref name="bytes"/> itself when it is sound, else a repaired copy; <paramref name="problem"/>
    /// says what was replaced first, and on which line, or is null.
    /// </summary>
    public static byte[] Repair(byte[] bytes, out string? problem)
    {
        problem = null;
        if (IsSound(bytes))
        {
            return bytes;
        }

        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            var bad = FirstInvalidByte(bytes);
            problem = string.Create(CultureInfo.InvariantCulture, $"line {LineOf(bytes, bad)}: bytes that are not UTF-8 were replaced by U+FFFD");
            bytes = Replacing.GetBytes(Replacing.GetString(bytes));
        }

        // Only \u escapes are ever replaced: a document without one (the usual case) needs no walk.
        if (bytes.AsSpan().IndexOf("\\u"u8) < 0)
        {
            return bytes;
        }

        var copied = false;
        var inString = false;
        for (var i = 0; i < bytes.Length; i++)
        {
            var b = bytes[i];
            if (!inString)
            {
                inString = b == '"';
                continue;
            }

            if (b == '"')
            {
                inString = false;
            }
            else if (b == '\\' && i + 1 < bytes.Length)
            {
                if (bytes[i + 1] != 'u' || !Escape(bytes, i, out var unit))
                {
                    i++;
                    continue;
                }

                var paired = char.IsHighSurrogate(unit)
                    ? Escape(bytes, i + 6, out var next) && char.IsLowSurrogate(next)
                    : !char.IsLowSurrogate(unit);
                if (char.IsHighSurrogate(unit) && paired)
                {
                    i += 11;
                    continue;
                }

                if (!paired)
                {
                    if (!copied)
                    {
                        bytes = (byte[])bytes.Clone();
                        copied = true;
                    }

                    problem ??= string.Create(CultureInfo.InvariantCulture, $"line {LineOf(bytes, i)}: a lone UTF-16 surrogate escape was replaced by U+FFFD");
                    ReplacementEscape.CopyTo(bytes.AsSpan(i));
                }

                i += 5;
            }
        }

        return bytes;
    }

    /// <summary>Where the bytes stop being UTF-8 ("line 3: bytes that are not UTF-8"), or null when they are UTF-8.</summary>
    public static string? NotUtf8(byte[] bytes) => System.Text.Unicode.Utf8.IsValid(bytes)
        ? null
        : string.Create(CultureInfo.InvariantCulture, $"line {LineOf(bytes, FirstInvalidByte(bytes))}: bytes that are not UTF-8");

    /// <summary>True for text that <see cref="Repair(byte[], out string?)"/> would return as it is.</summary>
    public static bool IsSound(ReadOnlySpan<byte> bytes) => System.Text.Unicode.Utf8.IsValid(bytes) && bytes.IndexOf("\\u"u8) < 0;

    /// <summary>Repairs text given as a string (documents read elsewhere); <see cref="Repair(byte[], out string?)"/>.</summary>
    public static byte[] Repair(string text, out string? problem) => Repair(Replacing.GetBytes(text), out problem);

    // The UTF-16 unit of a \uXXXX escape starting at the backslash at index i.
    private static bool Escape(byte[] bytes, int i, out char unit)
    {
        unit = '\0';
        if (i + 5 >= bytes.Length || bytes[i] != '\\' || bytes[i + 1] != 'u')
        {
            return false;
        }

        var value = 0;
        for (var k = 2; k < 6; k++)
        {
            var digit = HexDigit(bytes[i + k]);
            if (digit < 0)
            {
                return false;
            }

            value = (value << 4) | digit;
        }

        unit = (char)value;
        return true;
    }

    private static int HexDigit(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };

    private static int FirstInvalidByte(byte[] bytes)
    {
        var span = bytes.AsSpan();
        var index = 0;
        while (index < span.Length)
        {
            if (Rune.DecodeFromUtf8(span[index..], out _, out var consumed) != System.Buffers.OperationStatus.Done)
            {
                return index;
            }

            index += consumed;
        }

        return index;
    }

    private static int LineOf(byte[] bytes, int index)
    {
        var line = 1;
        for (var i = 0; i < index && i < bytes.Length; i++)
        {
            line += bytes[i] == '\n' ? 1 : 0;
        }

        return line;
    }
}
