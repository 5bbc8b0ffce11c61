using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;

namespace Brassholm.ArtGen;

/// <summary>One frame's time of a clip and the events it fires on entering it.</summary>
internal readonly record struct FrameTiming(double Duration, string[] Events);

/// <summary>A clip as the game times it: its folder under Animations, name, wrap mode and frame times.</summary>
internal sealed record ClipTiming(string Folder, string Name, string Wrap, FrameTiming[] Frames)
{
    /// <summary>Reads the table kept beside the generator (ClipTimings.txt, embedded in the tool).</summary>
    public static List<ClipTiming> LoadTable()
    {
        using var stream = typeof(ClipTiming).Assembly.GetManifestResourceStream("ClipTimings.txt")
            ?? throw new InvalidOperationException("ClipTimings.txt is not embedded in the art generator");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>
    /// Lines of <c>Folder/name Wrap seconds[:event,event] ...</c>; lines starting with # are comments. A bad line is a
    /// fault of the table and stops the generator with its line number.
    /// </summary>
    public static List<ClipTiming> Parse(string text)
    {
        var clips = new List<ClipTiming>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var slash = parts[0].IndexOf('/', StringComparison.Ordinal);
            if (parts.Length < 3 || slash <= 0)
            {
                throw new FormatException($"ClipTimings.txt line {i + 1}: expected a folder/name, a wrap mode and at least one frame");
            }

            var frames = new FrameTiming[parts.Length - 2];
            for (var f = 0; f < frames.Length; f++)
            {
                var item = parts[f + 2];
                var colon = item.IndexOf(':', StringComparison.Ordinal);
                var seconds = colon < 0 ? item : item[..colon];
                if (!double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out var duration) || !(duration > 0))
                {
                    throw new FormatException($"ClipTimings.txt line {i + 1}: frame {f} lasts '{seconds}', not a number of seconds above 0");
                }

                frames[f] = new FrameTiming(duration, colon < 0 ? [] : item[(colon + 1)..].Split(','));
            }

            clips.Add(new ClipTiming(parts[0][..slash], parts[0][(slash + 1)..], parts[1], frames));
        }

        return clips;
    }
}
