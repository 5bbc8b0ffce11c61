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

        if (StoreWriting.WriteFile(FileName, text, IsClean, "settings", StoreWriting.SmallFileMaxBytes) == StoreWrite.Failed
            || StoreWriting.WritePreference(SettingsKey, text, IsClean, "settings", StoreWriting.SmallFileMaxBytes) == StoreWrite.Failed)
        {
            return;
        }

        if (StoreWriting.WritablePreferences is { } prefs && !prefs.SetInt(FloatingPadKey, settings.floatingPad ? 1 : 0))
        {
            GameLog.Error("The floating-pad setting could not be written to the preference " + FloatingPadKey);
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
    /// The file when it reads cleanly, else the preference when it does, else a repaired copy (the fields that read,
    /// the others at their defaults), else the defaults; "FLOATINGPAD" decides the floating pad on every path. A null
    /// file text is a missing file, an empty one an empty file; a preference above the file's size limit is not read.
    /// </summary>
    public static void MobileSaveSystem(string? fileText, Action<SettingsConfig> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var prefs = StoreWriting.Preferences;
        var file = fileText is null ? default : Read(fileText, FileName);
        var preference = StoreWriting.ReadPreference(SettingsKey, StoreWriting.SmallFileMaxBytes, out _) is { } preferenceText
            ? Read(preferenceText, "preference " + SettingsKey) : default;
        var settings = file.Quality == StoredTextQuality.Clean ? file.Settings
            : preference.Quality == StoredTextQuality.Clean ? preference.Settings
            : file.Settings ?? preference.Settings;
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
        // A byte-order mark some editors add is not part of the text.
        text = text.TrimStart('\uFEFF');
        if (source is not null && !ReportedTexts.First(source, text))
        {
            source = null;
        }

        if (text.Length < 2)
        {
            Corrupt(text, source);
            return (null, StoredTextQuality.Corrupt);
        }

        var trimmed = text.TrimEnd();
        var parts = OvecTools.SplitContents(trimmed, OvecTools.SPLITCHAR);
        var settings = new SettingsConfig();
        var seen = new HashSet<string>();
        var lenient = false;
        void Repair(string what)
        {
            if (!lenient && source is not null)
            {
                GameLog.Warning("Settings in " + source + " " + what);
            }

            lenient = true;
        }

        // The text ends in '@', so its last part is empty; without it the text was cut.
        if (parts.Length < 2 || parts[^1].Length != 0)
        {
            Corrupt(text, source);
            return (null, StoredTextQuality.Corrupt);
        }

        for (var i = 0; i < parts.Length - 1; i++)
        {
            var key = OvecTools.KeyOf(parts[i]);
            if (Array.IndexOf(Keys, key) < 0)
            {
                Repair("have an unknown entry " + LogText.Quote(key));
                continue;
            }

            if (!seen.Add(key))
            {
                Repair("repeat the entry " + key);
            }

            // An unreadable value costs only its own field, which keeps what it held: its default, unless an earlier
            // entry of the same key set it.
            if (ReadEntry(key, parts[i], settings) is { } unreadable)
            {
                Repair("have an unreadable " + key + " " + LogText.Quote(unreadable) + "; its default is used");
            }
        }

        foreach (var key in Keys)
        {
            if (!seen.Contains(key))
            {
                Repair("have no entry " + key);
            }
        }

        foreach (var (name, value) in new[] { ("volume", settings.volume), ("fxVolume", settings.fxVolume), ("ambienceVolume", settings.ambienceVolume), ("musicVolume", settings.musicVolume) })
        {
            if (value is < 0 or > 100)
            {
                Repair("have " + name + " " + Int(value) + "; it is kept within 0 to 100");
            }
        }

        settings.volume = Math.Clamp(settings.volume, 0, 100);
        settings.fxVolume = Math.Clamp(settings.fxVolume, 0, 100);
        settings.ambienceVolume = Math.Clamp(settings.ambienceVolume, 0, 100);
        settings.musicVolume = Math.Clamp(settings.musicVolume, 0, 100);
        // A list of key codes of another length is kept as stored; the key table that reads it warns and copes.
        if (!Enum.IsDefined((ControllerSet)settings.controllerChoice))
        {
            Repair("have an unknown controller choice " + Int(settings.controllerChoice) + "; the standard set is used");
            settings.controllerChoice = (int)ControllerSet.Standard;
        }

        return (settings, lenient ? StoredTextQuality.Lenient : StoredTextQuality.Clean);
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
}
