using System;
using System.Globalization;
using System.Text;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>
/// The best times of the ten challenge levels, in seconds (−1: no time yet), kept in the file
/// "BrassholmLevelTimes.bin" of the data folder and the preference "LEVELTIMES"; read once per world.
/// </summary>
public static class OvecForLevelTimes
{
    /// <summary>The file in the data folder.</summary>
    public const string FileName = "BrassholmLevelTimes.bin";

    /// <summary>The preference holding the same text.</summary>
    public const string PreferenceKey = "LEVELTIMES";

    /// <summary>The number of challenge levels.</summary>
    public const int LevelCount = 10;

    private static float[]? _levelTimes
    {
        get => Statics._levelTimes;
        set => Statics._levelTimes = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>The table, or nothing until it is read.</summary>
    public static float[]? levelTimes => _levelTimes;

    /// <summary>Calls back once, before returning, with a copy of the ten times; the stores are read the first time.</summary>
    public static void GetLevelTimes(Action<float[]> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback((float[])Table().Clone());
    }

    /// <summary>Records a level's new best time and writes the stores; a level outside 0 to 9 or a bad time is refused.</summary>
    public static void NewLevelTime(int level, float seconds)
    {
        if (level is < 0 or >= LevelCount || !float.IsFinite(seconds))
        {
            GameLog.Warning("Challenge level time " + seconds.ToString(CultureInfo.InvariantCulture) + " for level " + level.ToString(CultureInfo.InvariantCulture) + " refused: levels are 0 to 9 and times finite");
            return;
        }

        Table()[level] = seconds;
        SaveToFile();
    }

    /// <summary>Writes the table's text to the file and then the preference; a failed file write leaves the preference as it was.</summary>
    public static void SaveToFile()
    {
        var text = ToText(Table());
        if (StoreWriting.WriteFile(FileName, text, IsClean, "challenge level times", StoreWriting.SmallFileMaxBytes, SaveToFile) != StoreWrite.Failed)
        {
            StoreWriting.WritePreference(PreferenceKey, text, IsClean, "challenge level times", StoreWriting.SmallFileMaxBytes, SaveToFile);
        }
    }

    /// <summary>Reads a text's level times into the table in order, stopping at the first value that is not a number.</summary>
    public static void RawSaveToSave(string text) => ReadInto(_levelTimes ??= Fresh(), text);

    private static void ReadInto(float[] table, string? text)
    {
        if (text is null || text.Length < 2)
        {
            return;
        }

        foreach (var part in OvecTools.SplitContents(text, OvecTools.SPLITCHAR))
        {
            if (!part.Contains("levelTimes", StringComparison.Ordinal))
            {
                continue;
            }

            var values = OvecTools.GetValueStringList(part);
            for (var i = 0; i < values.Count && i < LevelCount; i++)
            {
                if (!float.TryParse(values[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
                {
                    break;
                }

                table[i] = seconds;
            }
        }
    }

    /// <summary>Drops the table, so the next request reads the stores.</summary>
    public static void Clear() => _levelTimes = null;

    /// <summary>The text form of a table.</summary>
    public static string ToText(float[] table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var text = new StringBuilder("levelTimes ", 128);
        foreach (var seconds in table)
        {
            text.Append(OvecTools.EQUALSCHAR).Append(' ').Append(seconds.ToString("G7", CultureInfo.InvariantCulture));
        }

        return text.Append(OvecTools.SPLITCHAR).Append("\r\n").ToString();
    }

    /// <summary>The ten times of a stored text that ends in '@' and holds ten finite numbers, or nothing.</summary>
    internal static float[]? ReadClean(string text)
    {
        var trimmed = text.TrimStart('\uFEFF').TrimEnd();
        if (!trimmed.EndsWith(OvecTools.SPLITCHAR))
        {
            return null;
        }

        var parts = OvecTools.SplitContents(trimmed, OvecTools.SPLITCHAR);
        if (parts.Length != 2 || OvecTools.KeyOf(parts[0]) != "levelTimes")
        {
            return null;
        }

        var values = OvecTools.GetValueStringList(parts[0]);
        if (values.Count != LevelCount)
        {
            return null;
        }

        var table = new float[LevelCount];
        for (var i = 0; i < LevelCount; i++)
        {
            if (!float.TryParse(values[i], NumberStyles.Float, CultureInfo.InvariantCulture, out table[i]) || !float.IsFinite(table[i]))
            {
                return null;
            }
        }

        return table;
    }

    private static bool IsClean(string text) => ReadClean(text) is not null;

    private static float[] Table()
    {
        if (_levelTimes is null)
        {
            _levelTimes = ReadStores(out var damaged);

            // The mended table is written at once, the damaged copy kept aside first, so the damage is reported once.
            if (damaged)
            {
                SaveToFile();
            }
        }

        return _levelTimes;
    }

    // Both copies are read, so that a damaged one is named and mended beside a good one, as the other stores do.
    private static float[] ReadStores(out bool damaged)
    {
        var fileText = StoreWriting.ReadFile(FileName, StoreWriting.SmallFileMaxBytes, out damaged);
        var fromFile = fileText is null ? null : ReadClean(fileText);
        if (fileText is not null && fromFile is null)
        {
            damaged = true;
            GameLog.Warning("Challenge level times in " + FileName + " could not be read; the preference copy decides, and the mended times are written back");
        }

        var preference = StoreWriting.ReadPreference(PreferenceKey, StoreWriting.SmallFileMaxBytes, out var oversized);
        damaged |= oversized;
        var fromPreference = preference is null ? null : ReadClean(preference);
        if (preference is not null && fromPreference is null)
        {
            damaged = true;
            GameLog.Warning(preference.Length == 0
                ? "Challenge level times in preference " + PreferenceKey + " are empty and are not used"
                : "Challenge level times in preference " + PreferenceKey + " could not be read and are not used: " + LogText.Quote(preference));
        }

        if ((fromFile ?? fromPreference) is { } clean)
        {
            return clean;
        }

        // No copy reads cleanly: the times the file still holds before its damage are kept.
        var mended = Fresh();
        ReadInto(mended, fileText);
        for (var i = 0; i < mended.Length; i++)
        {
            mended[i] = float.IsFinite(mended[i]) ? mended[i] : -1f;
        }

        return mended;
    }

    private static float[] Fresh()
    {
        var table = new float[LevelCount];
        Array.Fill(table, -1f);
        return table;
    }

    private sealed class WorldStatics
    {
        public float[]? _levelTimes;
    }
}
