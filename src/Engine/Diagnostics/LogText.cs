using System;
using System.Globalization;
using System.Text;

namespace Brassholm.Engine;

/// <summary>Text from outside (stored files, content) made safe for one log line.</summary>
public static class LogText
{
    /// <summary>
    /// Why a file operation failed, in words: the exception's message, but for a file grown too large for its file
    /// system (EFBIG), which the runtime reports as an out-of-range argument, that is said in plain words.
    /// </summary>
    public static string FileFailure(Exception failure)
    {
        ArgumentNullException.ThrowIfNull(failure);
        return failure is ArgumentOutOfRangeException { ParamName: "value" }
            ? "the file is too large for the file system"
            : failure.Message;
    }

    /// <summary>The most characters of a text a log line quotes.</summary>
    public const int ExcerptLength = 200;

    /// <summary>The most characters of a name a log line shows as it stands.</summary>
    public const int NameLength = 64;

    /// <summary>
    /// A name from outside (a key, a type name, a path) as it stands when it is at most <see cref="NameLength"/>
    /// characters and holds nothing to escape, else in the bounded, escaped form of <see cref="Quote"/>.
    /// </summary>
    public static string Name(string? text)
    {
        if (text is null || text.Length > NameLength)
        {
            return Quote(text);
        }

        foreach (var c in text)
        {
            if (c is '"' or '\\' || NeedsEscape(c))
            {
                return Quote(text);
            }
        }

        return text;
    }

    /// <summary>
    /// The text in double quotes, at most its first <see cref="ExcerptLength"/> characters with control, format and
    /// surrogate characters and the backslash escaped, so that it can neither forge a line nor flood the log; a cut
    /// text names its length.
    /// </summary>
    public static string Quote(string? text)
    {
        text ??= "";
        var shown = Math.Min(text.Length, ExcerptLength);
        var quoted = new StringBuilder(shown + 32);
        quoted.Append('"');
        for (var i = 0; i < shown; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '\\':
                    quoted.Append(@"\\");
                    break;
                case '"':
                    quoted.Append("\\\"");
                    break;
                case '\n':
                    quoted.Append(@"\n");
                    break;
                case '\r':
                    quoted.Append(@"\r");
                    break;
                case '\t':
                    quoted.Append(@"\t");
                    break;
                default:
                    if (NeedsEscape(c))
                    {
                        quoted.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        quoted.Append(c);
                    }

                    break;
            }
        }

        quoted.Append('"');
        if (shown < text.Length)
        {
            quoted.Append(CultureInfo.InvariantCulture, $"… ({text.Length} characters in all)");
        }

        return quoted.ToString();
    }

    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || char.IsSurrogate(c) || char.GetUnicodeCategory(c) is UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
