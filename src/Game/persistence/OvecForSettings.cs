using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>
/// The settings' text form and stores: a file in the data folder, the preference "SETTINGS" with the same text and
/// the integer preference "FLOATINGPAD". Only the volumes, controller set, language and key codes travel in the text.
/// </summary>
public static class OvecForSettings
{
    /// <summary>The settings file in the data folder.</summary>
    public const string FileName = "BrassholmSettings.bin";

    /// <summary>The preference holding the settings text.</summary>
    public const string SettingsKey = "SETTINGS";

    /// <summary>The integer preference of the floating pad.</summary>
    public const string FloatingPadKey = "FLOATINGPAD";

    private const string Line = "\r\n";

    private static readonly string[] Keys = ["volume", "fxVolume", "ambienceVolume", "musicVolume", "controllerChoice", "customLanguage", "customControls"];

    /// <summary>The text form of the settings.</summary>
    public static string ToText(SettingsConfig settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var text = new StringBuilder(256);
        text.Append("volume ").Append(OvecTools.EQUALSCHAR).Append(' ').Append(Int(settings.volume));
        Entry(text, "fxVolume", Int(settings.fxVolume));
        Entry(text, "ambienceVolume", Int(settings.ambienceVolume));
        Entry(text, "musicVolume", Int(settings.musicVolume));
        Entry(text, "controllerChoice", Int(settings.controllerChoice));
        Entry(text, "customLanguage", settings.customLanguage);
        text.Append(OvecTools.SPLITCHAR).Append(Line).Append("customControls ");
        foreach (var code in settings.customControls)
        {
            text.Append(OvecTools.EQUALSCHAR).Append(' ').Append(Int(code));
        }

        text.Append(OvecTools.SPLITCHAR).Append(Line);
        return text.ToString();
    }

    /// <summary>Writes the settings; see the two-argument form.</summary>
    public static void SaveToFile(SettingsConfig settings) => SaveToFile(settings, false);

    /// <summary>
    /// Writes the file, the preference "SETTINGS" and the preference "FLOATINGPAD", in that order; a stored text that
    /// does not read cleanly is kept aside first. A failed step ends the write, so the preferences stay as the last
    /// complete write left them. The immediate flag changes nothing.
    /// </summary>
    public static void SaveToFile(SettingsConfig settings, bool immediate)
    {
        var text = ToText(settings);
        if (Read(text, null).Quality == StoredTextQuality.Corrupt)
        {
            GameLog.Error("Settings were not written: their text would not read back");
            return;
        }

        void WriteAgain() => SaveToFile(settings);
        if (StoreWriting.WriteFile(FileName, text, IsClean, "settings", StoreWriting.SmallFileMaxBytes, WriteAgain) == StoreWrite.Failed
            || StoreWriting.WritePreference(SettingsKey, text, IsClean, "settings", StoreWriting.SmallFileMaxBytes, WriteAgain) == StoreWrite.Failed)
        {
            return;
        }

        // The preference store said why when its file could not be written.
        if (StoreWriting.WritablePreferences is { } prefs && !prefs.SetInt(FloatingPadKey, settings.floatingPad ? 1 : 0))
        {
            ProgressNotice.WriteFailed("settings", World.RequireCurrent().Storage.WriteFailure(PreferenceStore.FileName), WriteAgain);
        }
    }

    /// <summary>
    /// Reads the stores and calls back once, always with settings, before returning. When a stored copy did not read
    /// cleanly, the settings delivered are written back at once (the damaged copy kept aside first), so that the damage
    /// is reported once and not at every start.
    /// </summary>
    public static void GetSettingsConfig(Action<SettingsConfig> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var fileText = StoreWriting.ReadFile(FileName, StoreWriting.SmallFileMaxBytes, out var unusable);
        var preferenceText = StoreWriting.ReadPreference(SettingsKey, StoreWriting.SmallFileMaxBytes, out var oversized);
        var damaged = unusable || oversized || (fileText is not null && !IsClean(fileText))
            || (preferenceText is not null && !IsClean(preferenceText));
        SettingsConfig? delivered = null;
        MobileSaveSystem(fileText, settings => delivered = settings);
        if (damaged && delivered is not null)
        {
            SaveToFile(delivered);
        }

        callback(delivered ?? new SettingsConfig());
    }

    /// <summary>
    /// The file when it reads cleanly, else the preference when it does; when neither does, each field from the file when
    /// the file reads it as stored, else from the preference when it does, else a repaired value (file first), else its
    /// default. "FLOATINGPAD" decides the floating pad on every path. A null file text is a missing file, an empty one
    /// an empty file; a preference above its size limit is not read.
    /// </summary>
    public static void MobileSaveSystem(string? fileText, Action<SettingsConfig> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var prefs = StoreWriting.Preferences;
        var file = fileText is null ? default : ReadCopy(fileText, FileName);
        var preference = StoreWriting.ReadPreference(SettingsKey, StoreWriting.SmallFileMaxBytes, out _) is { } preferenceText
            ? ReadCopy(preferenceText, "preference " + SettingsKey) : default;
        var settings = Merge(file, preference);
        if (settings is null)
        {
            settings = new SettingsConfig();
        }
        else if (file.Quality != StoredTextQuality.Clean && preference.Quality != StoredTextQuality.Clean
            && ReportedTexts.First("the repaired settings", ToText(settings)))
        {
            // Each damaged copy was reported as it was read.
            GameLog.Info("Settings were read from a repaired copy; it is written back cleanly");
        }

        if (prefs is not null && prefs.Has(FloatingPadKey))
        {
            settings.floatingPad = prefs.GetInt(FloatingPadKey, 1) != 0;
        }

        callback(settings);
    }

    /// <summary>Parses a text into settings, or none; the callback receives the same result.</summary>
    public static SettingsConfig? RawSaveToSave(string text, Action<SettingsConfig?>? callback)
    {
        var settings = Read(text ?? string.Empty, FileName).Settings;
        callback?.Invoke(settings);
        return settings;
    }

    /// <summary>Reads a stored text, telling how well it read; quiet without a source.</summary>
    internal static (SettingsConfig? Settings, StoredTextQuality Quality) Read(string text, string? source)
    {
        var copy = ReadCopy(text, source);
        return (copy.Settings, copy.Quality);
    }

    /// <summary>
    /// Reads a stored text field by field. What is wrong with it is told in one warning, the first time this world reads
    /// that text from that source.
    /// </summary>
    private static StoredCopy ReadCopy(string text, string? source)
    {
        // A byte-order mark some editors add is not part of the text.
        text = text.TrimStart('\uFEFF');
        if (source is not null && !ReportedTexts.First(source, text))
        {
            source = null;
        }

        if (text.Length < 2)
        {
            Corrupt(text, source);
            return default;
        }

        var trimmed = text.TrimEnd();
        var parts = OvecTools.SplitContents(trimmed, OvecTools.SPLITCHAR);

        // The text ends in '@', so its last part is empty; without it the text was cut.
        if (parts.Length < 2 || parts[^1].Length != 0)
        {
            Corrupt(text, source);
            return default;
        }

        var settings = new SettingsConfig();
        var fields = new FieldReading[Keys.Length];
        var problems = new List<string>();
        for (var i = 0; i < parts.Length - 1; i++)
        {
            var key = OvecTools.KeyOf(parts[i]);
            var field = Array.IndexOf(Keys, key);
            if (field < 0)
            {
                problems.Add("an unknown entry " + LogText.Quote(key));
                continue;
            }

            var repeated = fields[field] != FieldReading.Missing;
            if (repeated)
            {
                problems.Add("a repeated entry " + key);
            }

            // An unreadable value costs only its own field, which keeps what it held: its default, unless an earlier
            // entry of the same key set it.
            if (ReadEntry(key, parts[i], settings) is { } unreadable)
            {
                problems.Add("an unreadable " + key + " " + LogText.Quote(unreadable));
                fields[field] = fields[field] is FieldReading.Missing or FieldReading.Unreadable ? FieldReading.Unreadable : FieldReading.Repaired;
            }
            else
            {
                fields[field] = repeated ? FieldReading.Repaired : FieldReading.Clean;
            }
        }

        for (var field = 0; field < Keys.Length; field++)
        {
            if (fields[field] == FieldReading.Missing)
            {
                problems.Add("no entry " + Keys[field]);
            }
        }

        KeepVolume(ref settings.volume, 0, fields, problems);
        KeepVolume(ref settings.fxVolume, 1, fields, problems);
        KeepVolume(ref settings.ambienceVolume, 2, fields, problems);
        KeepVolume(ref settings.musicVolume, 3, fields, problems);

        // A list of key codes of another length is kept as stored; the key table that reads it warns and copes.
        if (!Enum.IsDefined((ControllerSet)settings.controllerChoice))
        {
            problems.Add("an unknown controller choice " + Int(settings.controllerChoice));
            settings.controllerChoice = (int)ControllerSet.Standard;
            fields[4] = FieldReading.Repaired;
        }

        if (problems.Count > 0 && source is not null)
        {
            GameLog.Warning("Settings in " + source + " have " + Listed(problems));
        }

        return new StoredCopy(settings, problems.Count > 0 ? StoredTextQuality.Lenient : StoredTextQuality.Clean, fields);
    }

    // A copy that reads cleanly wins, the file first. When neither does, each field comes from the copy that reads it
    // as stored, the file first; then a repaired value; then the default.
    private static SettingsConfig? Merge(StoredCopy file, StoredCopy preference)
    {
        if (file.Quality == StoredTextQuality.Clean || preference.Settings is null)
        {
            return file.Settings ?? preference.Settings;
        }

        if (preference.Quality == StoredTextQuality.Clean)
        {
            return preference.Settings;
        }

        if (file.Settings is null)
        {
            return preference.Settings;
        }

        var merged = new SettingsConfig();
        for (var field = 0; field < Keys.Length; field++)
        {
            var from = file.Fields[field] == FieldReading.Clean ? file.Settings
                : preference.Fields[field] == FieldReading.Clean ? preference.Settings
                : file.Fields[field] == FieldReading.Repaired ? file.Settings
                : preference.Fields[field] == FieldReading.Repaired ? preference.Settings
                : null;
            if (from is not null)
            {
                CopyField(field, from, merged);
            }
        }

        return merged;
    }

    private static void CopyField(int field, SettingsConfig from, SettingsConfig to)
    {
        switch (field)
        {
            case 0:
                to.volume = from.volume;
                break;
            case 1:
                to.fxVolume = from.fxVolume;
                break;
            case 2:
                to.ambienceVolume = from.ambienceVolume;
                break;
            case 3:
                to.musicVolume = from.musicVolume;
                break;
            case 4:
                to.controllerChoice = from.controllerChoice;
                break;
            case 5:
                to.customLanguage = from.customLanguage;
                break;
            default:
                to.customControls = from.customControls;
                break;
        }
    }

    private static void KeepVolume(ref int volume, int field, FieldReading[] fields, List<string> problems)
    {
        if (volume is < 0 or > 100)
        {
            problems.Add(Keys[field] + " " + Int(volume) + ", outside 0 to 100");
            volume = Math.Clamp(volume, 0, 100);
            fields[field] = FieldReading.Repaired;
        }
    }

    // A copy may have any number of problems; its warning names a few.
    private static string Listed(List<string> problems)
    {
        const int Shown = 3;
        if (problems.Count == 1)
        {
            return problems[0];
        }

        if (problems.Count <= Shown)
        {
            return string.Join(", ", problems.GetRange(0, problems.Count - 1)) + " and " + problems[^1];
        }

        return string.Join(", ", problems.GetRange(0, Shown)) + " and " + Int(problems.Count - Shown) + " more";
    }

    // Sets the entry's field from the part; on failure the field is left as it was and the value that did not read is
    // returned (empty when the part has no value).
    private static string? ReadEntry(string key, string part, SettingsConfig settings)
    {
        if (key == "customControls")
        {
            var values = OvecTools.GetValueStringList(part);
            var codes = new int[values.Count];
            for (var i = 0; i < codes.Length; i++)
            {
                if (!TryInt(values[i], out codes[i]))
                {
                    return values[i];
                }
            }

            settings.customControls = codes;
            return null;
        }

        var value = OvecTools.GetValueString(part);
        if (key == "customLanguage")
        {
            if (value is null)
            {
                return string.Empty;
            }

            settings.customLanguage = value;
            return null;
        }

        if (!TryInt(value, out var number))
        {
            return value ?? string.Empty;
        }

        switch (key)
        {
            case "volume":
                settings.volume = number;
                break;
            case "fxVolume":
                settings.fxVolume = number;
                break;
            case "ambienceVolume":
                settings.ambienceVolume = number;
                break;
            case "musicVolume":
                settings.musicVolume = number;
                break;
            default:
                settings.controllerChoice = number;
                break;
        }

        return null;
    }

    private static void Corrupt(string text, string? source)
    {
        if (source is not null)
        {
            GameLog.Warning(text.Length == 0
                ? "Settings in " + source + " are empty and are not used"
                : "Settings in " + source + " could not be read and are not used: " + LogText.Quote(text));
        }
    }

    private static bool IsClean(string text) => Read(text, null).Quality == StoredTextQuality.Clean;

    private static bool TryInt(string? value, out int result) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result);

    private static void Entry(StringBuilder text, string key, string value) =>
        text.Append(OvecTools.SPLITCHAR).Append(Line).Append(key).Append(' ').Append(OvecTools.EQUALSCHAR).Append(' ').Append(value);

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>How a stored copy read one field.</summary>
    private enum FieldReading : byte
    {
        Missing,
        Unreadable,
        Repaired,
        Clean,
    }

    /// <summary>A stored copy as read: its settings (none when corrupt), how well it read, and how each field read.</summary>
    private readonly record struct StoredCopy(SettingsConfig? Settings, StoredTextQuality Quality, FieldReading[] Fields);
}
