using System.Globalization;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>The renumbering of scene indices between the 1.9 and 1.10 saved-game formats.</summary>
public static class SavedGameMigrations
{
    /// <summary>Entry i: the current index of the scene that had index i in format 1.9.</summary>
    public static readonly int[] scene_index_1_9_to_1_10 = Build();

    /// <summary>The scenes whose checkpoint numbering changed: a game standing in one restarts at checkpoint 0.</summary>
    public static readonly int[] scene_checkpoint_index_reset_1_9_to_1_10 = [38, 54, 80];

    /// <summary>Reads a version text of a major and a minor number; a text that does not read is reported, naming it.</summary>
    internal static bool TryReadVersion(string? version, out int major, out int minor)
    {
        major = minor = 0;
        var parts = (version ?? string.Empty).Split('.');
        if (parts.Length >= 2
            && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out major)
            && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out minor))
        {
            return true;
        }

        GameLog.Warning("Format version " + LogText.Quote(version) + " is not a major and a minor number; nothing is upgraded");
        return false;
    }

    /// <summary>The version is at or below major.minor.</summary>
    internal static bool AtOrBelow(int major, int minor, int limitMajor, int limitMinor) =>
        major < limitMajor || (major == limitMajor && minor <= limitMinor);

    private static int[] Build()
    {
        var table = new int[88];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = i switch
            {
                <= 7 => i,
                8 => 0,
                <= 34 => i - 1,
                35 => 38,
                <= 39 => i - 2,
                <= 57 => i + 4,
                <= 73 => i + 5,
                <= 79 => i + 7,
                <= 83 => i + 8,
                84 => 94,
                _ => 80,
            };
        }

        return table;
    }
}
