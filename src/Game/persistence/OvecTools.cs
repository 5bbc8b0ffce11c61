using System;
using System.Collections.Generic;

namespace Brassholm.Persistence;

/// <summary>The separators of the game's text stores and the splitting operations over them.</summary>
public static class OvecTools
{
    /// <summary>Separates entries.</summary>
    public const char SPLITCHAR = '@';

    /// <summary>Separates a key from its value.</summary>
    public const char EQUALSCHAR = '{';

    /// <summary>The parts between separators, each trimmed of white space at both ends; empty parts stay.</summary>
    public static string[] SplitContents(string text, char separator)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Split(separator);
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = parts[i].Trim();
        }

        return parts;
    }

    /// <summary>The entry's value: its second part split on '{', or nothing when it has no '{'.</summary>
    public static string? GetValueString(string entry)
    {
        var parts = SplitContents(entry, EQUALSCHAR);
        return parts.Length < 2 ? null : parts[1];
    }

    /// <summary>Every part of the entry after its key, in order; empty when the entry has no '{'.</summary>
    public static List<string> GetValueStringList(string entry)
    {
        var parts = SplitContents(entry, EQUALSCHAR);
        var values = new List<string>(Math.Max(0, parts.Length - 1));
        for (var i = 1; i < parts.Length; i++)
        {
            values.Add(parts[i]);
        }

        return values;
    }

    /// <summary>True when the text contains "True" anywhere.</summary>
    public static bool StringToBool(string? text) => text is not null && text.Contains("True", StringComparison.Ordinal);

    /// <summary>
    /// True when the value can stand in a stored text and read back as itself: no separator, no line break, no outer
    /// white space and no lone UTF-16 surrogate, which UTF-8 cannot hold.
    /// </summary>
    internal static bool CanStore(string value)
    {
        if (value.AsSpan().IndexOfAny("@{\r\n") >= 0 || value.Trim().Length != value.Length)
        {
            return false;
        }

        for (var i = 0; i < value.Length; i++)
        {
            if (char.IsHighSurrogate(value[i]) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(value[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The entry's key: its text before the first '{', trimmed.</summary>
    internal static string KeyOf(string entry)
    {
        var brace = entry.IndexOf(EQUALSCHAR, StringComparison.Ordinal);
        return (brace < 0 ? entry : entry[..brace]).Trim();
    }
}
