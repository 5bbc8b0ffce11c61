using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>How well a stored text reads.</summary>
internal enum StoredTextQuality
{
    /// <summary>Nothing usable: too short, without its end marks, or with a bad required number.</summary>
    Corrupt,

    /// <summary>Usable after repairs or lenient defaults (a key missing or repeated, a bad flag set, a value out of range).</summary>
    Lenient,

    /// <summary>Reads exactly as written.</summary>
    Clean,
}

/// <summary>
/// The saved game's text form and its three stores per slot: a file in the data folder, a cloud copy held by the game
/// services hub and a preference. Saving writes all three in that order, stopping at a failure; loading prefers a copy
/// that reads cleanly.
/// </summary>
public static class Ovec
{
    private const string Mark = "*****";
    private const string Line = "\r\n";

    // No scene holds nearly as many checkpoints; a larger index is damage.
    private const int MaxCheckpointIndex = 999;

    private static readonly string[] Keys =
        ["glove", "blink", "suit", "staff", "defeatedBosses", "openBarriers", "orbsFound", "sceneIndex", "checkpointIndex",
         "timeMultiplier", "blockedAmbiences", "scenesOnMap", "secretSceneExtensionsOnMap", "gameComplete", "gameTime"];

    /// <summary>The slot's file name in the data folder.</summary>
    public static string FileName(int slot) => "BrassholmSavesSave" + slot.ToString(CultureInfo.InvariantCulture) + ".bin";

    /// <summary>The slot's preference key.</summary>
    public static string PreferenceKey(int slot) => "SAVEMOBILE" + slot.ToString(CultureInfo.InvariantCulture);

    /// <summary>The text form of a saved game.</summary>
    public static string ToText(SavedGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var text = new StringBuilder(512);
        text.Append(Mark);
        Entry(text, "formatVersion", SavedGame.formatVersion);
        Entry(text, "glove", Bool(game.glove));
        Entry(text, "blink", Bool(game.blink));
        Entry(text, "suit", Bool(game.suit));
        Entry(text, "staff", Bool(game.staff));
        Entry(text, "defeatedBosses", Int((int)game.defeatedBosses));
        Entry(text, "openBarriers", Int((int)game.openBarriers));
        Entry(text, "orbsFound", game.orbsFound.ToString());
        Entry(text, "sceneIndex", Int(game.sceneIndex));
        Entry(text, "checkpointIndex", Int(game.checkpointIndex));
        Entry(text, "timeMultiplier", Int(game.timeMultiplier));
        text.Append(OvecTools.SPLITCHAR).Append(Line).Append("blockedAmbiences ");
        foreach (var name in game.blockedAmbiences)
        {
            text.Append(OvecTools.EQUALSCHAR).Append(' ').Append(name);
        }

        Entry(text, "scenesOnMap", game.scenesOnMap.ToString());
        Entry(text, "secretSceneExtensionsOnMap", game.secretSceneExtensionsOnMap.ToString());
        Entry(text, "gameComplete", Bool(game.gameComplete));
        Entry(text, "gameTime", ((float)game.gameTime).ToString("G7", CultureInfo.InvariantCulture));
        text.Append(OvecTools.SPLITCHAR).Append(Line).Append(Mark);
        return text.ToString();
    }

    /// <summary>Writes the game to the slot's stores; see the three-argument form.</summary>
    public static bool SaveToFile(SavedGame game, int slot) => SaveToFile(game, slot, false);

    /// <summary>
    /// Writes the game's text to the slot's file, cloud copy and preference, in that order; a stored text that does not
    /// read cleanly is kept aside first. A failed step ends the write, so the preference, read only when no other copy
    /// parses, never holds a newer game than the file. True when a store now holds the game. The immediate flag
    /// changes nothing.
    /// </summary>
    public static bool SaveToFile(SavedGame game, int slot, bool immediate)
    {
        var text = ToText(game);
        var what = "saved game of slot " + slot.ToString(CultureInfo.InvariantCulture);
        if (Read(text, null).Quality == StoredTextQuality.Corrupt)
        {
            GameLog.Error("Saved game of slot " + slot.ToString(CultureInfo.InvariantCulture) + " was not written: its text would not read back");
            return false;
        }

        void WriteAgain() => SaveToFile(game, slot);
        var file = StoreWriting.WriteFile(FileName(slot), text, IsClean, what, StoreWriting.SlotFileMaxBytes, WriteAgain);
        if (file == StoreWrite.Failed)
        {
            return false;
        }

        SocialManager.Instance?.WriteCloudSavedGame(text, slot);
        var preference = StoreWriting.WritePreference(PreferenceKey(slot), text, IsClean, what, StoreWriting.SlotFileMaxBytes, WriteAgain);
        return file == StoreWrite.Written || preference == StoreWrite.Written;
    }

    /// <summary>Reads the slot and calls back once, with a saved game or none, before returning.</summary>
    public static void GetSavedGame(int slot, Action<SavedGame?> callback)
    {
        var fileText = StoreWriting.ReadFile(FileName(slot), StoreWriting.SlotFileMaxBytes);
        MobileSaveSystem(fileText, callback, slot);
    }

    /// <summary>
    /// Chooses the copy that wins: among copies that read cleanly, the file only with strictly more play time than the
    /// cloud copy, else the cloud copy (written back to every store when it is the only one), else the preference;
    /// repaired copies only when none reads cleanly. A null file text is a missing file, an empty one an empty file.
    /// </summary>
    public static void MobileSaveSystem(string? fileText, Action<SavedGame?> callback, int slot)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var slotName = slot.ToString(CultureInfo.InvariantCulture);
        var cloudText = SocialManager.Instance?.ReadCloudSavedGame(slot) ?? string.Empty;
        var cloud = cloudText.Length == 0 ? default : Read(cloudText, "the cloud copy of slot " + slotName);
        var file = fileText is null ? default : Read(fileText, FileName(slot));
        var key = PreferenceKey(slot);
        var preference = StoreWriting.ReadPreference(key, StoreWriting.SlotFileMaxBytes, out _) is { } preferenceText
            ? Read(preferenceText, "preference " + key) : default;

        if (Better(file, cloud, StoredTextQuality.Clean) is { } clean)
        {
            if (ReferenceEquals(clean, cloud.Game) && file.Quality != StoredTextQuality.Clean)
            {
                SaveToFile(clean, slot);
            }

            callback(clean);
            return;
        }

        if (preference.Quality == StoredTextQuality.Clean)
        {
            callback(preference.Game);
            return;
        }

        var repaired = Better(file, cloud, StoredTextQuality.Lenient) ?? (preference.Quality == StoredTextQuality.Lenient ? preference.Game : null);
        if (repaired is not null && ReportedTexts.First("the repaired copy of slot " + slotName, Ovec.ToText(repaired)))
        {
            // Each damaged copy was reported as it was read.
            GameLog.Info("Saved game of slot " + slotName + " was read from a repaired copy; the next save writes it cleanly");
        }

        callback(repaired);
    }

    /// <summary>Parses a text into a new saved game, or none; the callback receives the same result.</summary>
    public static SavedGame? RawSaveToSave(string text, Action<SavedGame?>? callback, int slot)
    {
        var game = Read(text ?? string.Empty, FileName(slot)).Game;
        callback?.Invoke(game);
        return game;
    }

    /// <summary>Logs that deleting is not done on this platform; no store changes.</summary>
    public static void DeleteSave(int slot)
    {
        GameLog.Info("Ovec deleting save game " + slot.ToString(CultureInfo.InvariantCulture));
        GameLog.Error("WARNING: DELETE NOT IMPLEMENTED ON THIS PLATFORM");
    }

    /// <summary>
    /// Reads a stored text, telling how well it read; a corrupt one gives no game. What is wrong with it is logged the
    /// first time this world reads that text from that source: a menu and a load reading one slot several times report
    /// its damage once.
    /// </summary>
    internal static (SavedGame? Game, StoredTextQuality Quality) Read(string text, string? source)
    {
        if (source is not null && !ReportedTexts.First(source, text))
        {
            source = null;
        }

        // A byte-order mark some editors add is not part of the text.
        text = text.TrimStart('\uFEFF');
        var parts = text.Length < 2 ? [] : OvecTools.SplitContents(text, OvecTools.SPLITCHAR);
        var game = new SavedGame();
        var reading = new Reading(source);
        if (parts.Length < 2 || parts[0] != Mark || parts[^1] != Mark || !ReadEntries(parts, game, reading))
        {
            if (source is not null)
            {
                GameLog.Warning(text.Length == 0
                    ? "Could not load saved game from " + source + ": it is empty"
                    : "Could not load saved game from " + source + ", data was corrupted: " + LogText.Quote(text));
            }

            return (null, StoredTextQuality.Corrupt);
        }

        foreach (var key in Keys)
        {
            if (!reading.Seen.Contains(key))
            {
                reading.Repair("has no entry " + key);
            }
        }

        // A stored game was started: without its play time it counts from 0, as a new game does, not from the -1 of a
        // game never started, which the next save would write back as a negative time.
        if (!reading.Seen.Contains("gameTime"))
        {
            game.gameTime = 0;
        }

        Repair(game, reading);
        return (game, reading.Lenient ? StoredTextQuality.Lenient : StoredTextQuality.Clean);
    }

    private static bool IsClean(string text) => Read(text, null).Quality == StoredTextQuality.Clean;

    private static SavedGame? Better((SavedGame? Game, StoredTextQuality Quality) file, (SavedGame? Game, StoredTextQuality Quality) cloud, StoredTextQuality quality)
    {
        var fileFits = file.Quality == quality;
        var cloudFits = cloud.Quality == quality;
        if (fileFits && cloudFits)
        {
            return file.Game!.gameTime > cloud.Game!.gameTime ? file.Game : cloud.Game;
        }

        return fileFits ? file.Game : cloudFits ? cloud.Game : null;
    }

    private static bool ReadEntries(string[] parts, SavedGame game, Reading reading)
    {
        for (var i = 1; i < parts.Length - 1; i++)
        {
            var part = parts[i];
            var key = OvecTools.KeyOf(part);
            if (key == "formatVersion")
            {
                continue;
            }

            if (Array.IndexOf(Keys, key) < 0)
            {
                reading.Repair("has an unknown entry " + LogText.Quote(key));
                continue;
            }

            if (!reading.Seen.Add(key))
            {
                reading.Repair("repeats the entry " + key);
            }

            if (!ReadEntry(key, part, game, reading))
            {
                return false;
            }
        }

        return true;
    }

    private static bool ReadEntry(string key, string part, SavedGame game, Reading reading)
    {
        var value = OvecTools.GetValueString(part);
        switch (key)
        {
            case "glove":
                return ReadBool(value, ref game.glove, reading, key);
            case "blink":
                return ReadBool(value, ref game.blink, reading, key);
            case "suit":
                return ReadBool(value, ref game.suit, reading, key);
            case "staff":
                return ReadBool(value, ref game.staff, reading, key);
            case "gameComplete":
                return ReadBool(value, ref game.gameComplete, reading, key);
            case "defeatedBosses":
                game.defeatedBosses = (Boss)ReadFlags(value, (int)(Boss.Fernus | Boss.Ruvovura | Boss.Didurez | Boss.KelmeriksOrb | Boss.King), reading, key);
                return true;
            case "openBarriers":
                game.openBarriers = (Barrier)ReadFlags(value, (1 << 27) - 1, reading, key);
                return true;
            case "orbsFound":
                return ReadBits(value, game.orbsFound = new BoolArray(), SavedGame.OrbCount, reading, key);
            case "scenesOnMap":
                return ReadBits(value, game.scenesOnMap = new BoolArray(), SceneCount(), reading, key);
            case "secretSceneExtensionsOnMap":
                return ReadBits(value, game.secretSceneExtensionsOnMap = new BoolArray(), SceneCount(), reading, key);
            case "sceneIndex":
                return TryInt(value, out game.sceneIndex);
            case "checkpointIndex":
                return TryInt(value, out game.checkpointIndex);
            case "timeMultiplier":
                return TryInt(value, out game.timeMultiplier);
            case "blockedAmbiences":
                game.blockedAmbiences = [];
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var name in OvecTools.GetValueStringList(part))
                {
                    if (name.Length == 0 || !names.Add(name))
                    {
                        reading.Repair("has an empty or repeated ambience name");
                        continue;
                    }

                    game.blockedAmbiences.Add(name);
                }

                return true;
            default:
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out game.gameTime) || !double.IsFinite(game.gameTime))
                {
                    return false;
                }

                // The text holds play time as a float: beyond its range the next save could not be read back.
                if (game.gameTime is < 0 or > float.MaxValue)
                {
                    reading.Repair("has play time " + LogText.Quote(value) + ", outside 0 to " + float.MaxValue.ToString(CultureInfo.InvariantCulture) + " seconds; it is kept within that range");
                    game.gameTime = Math.Clamp(game.gameTime, 0, float.MaxValue);
                }

                return true;
        }
    }

    private static void Repair(SavedGame game, Reading reading)
    {
        var scenes = SceneIndexRegister.instance is not null ? SceneIndexRegister.AllScenes().Length : 0;
        if (game.sceneIndex < 0 || (scenes > 0 && game.sceneIndex >= scenes))
        {
            reading.Repair("names scene index " + Int(game.sceneIndex) + ", which the scene register lacks; it starts at the start scene");
            var fresh = new SavedGame();
            fresh.SetDefaults();
            (game.sceneIndex, game.checkpointIndex) = (fresh.sceneIndex, 0);
        }

        if (game.checkpointIndex is < 0 or > MaxCheckpointIndex)
        {
            reading.Repair("names checkpoint " + Int(game.checkpointIndex) + ", beyond any scene's checkpoints; checkpoint 0 is used");
            game.checkpointIndex = 0;
        }

        if (game.timeMultiplier is < 1 or > 3)
        {
            reading.Repair("has time multiplier " + Int(game.timeMultiplier) + "; 1 is used");
            game.timeMultiplier = SavedGame.defaultTimeMultiplier;
        }
    }

    private static bool ReadBool(string? value, ref bool field, Reading reading, string key)
    {
        if (value is null)
        {
            return false;
        }

        field = OvecTools.StringToBool(value);
        if (value is not ("True" or "False"))
        {
            reading.Repair("has an unclear " + key + " " + LogText.Quote(value));
        }

        return true;
    }

    private static int ReadFlags(string? value, int known, Reading reading, string key)
    {
        if (!TryInt(value, out var flags) || (flags & ~known) != 0)
        {
            reading.Repair("has a bad " + key + " " + LogText.Quote(value) + "; the known flags are kept");
            return TryInt(value, out flags) ? flags & known : 0;
        }

        return flags;
    }

    // A set longer than its field can hold (more bytes than flags there are) is damage: only the bytes that can hold a
    // flag are decoded, so a huge value costs no more than a short one, and the flags beyond the known ones are dropped.
    private static bool ReadBits(string? value, BoolArray bits, int flags, Reading reading, string key)
    {
        if (value is null)
        {
            return false;
        }

        if (flags <= 0)
        {
            if (!bits.TryAssign(value))
            {
                reading.Repair("has a bad " + key);
            }

            return true;
        }

        var bytes = (flags + 7) / 8;
        var longest = (bytes + 2) / 3 * 4;
        if (value.Length <= longest && bits.TryAssign(value))
        {
            if (bits._data.Length <= bytes)
            {
                return true;
            }
        }
        else if (value.Length <= longest)
        {
            reading.Repair("has a bad " + key);
            return true;
        }

        reading.Repair("has a " + key + " of " + Int(value.Length) + " characters, longer than its " + Int(flags)
            + " flags can need; the flags beyond them are dropped");
        var kept = new BoolArray();
        if (!kept.TryAssign(value[..Math.Min(value.Length, longest)]))
        {
            kept.Clear();
        }

        bits._data = kept._data.Length > bytes ? kept._data[..bytes] : kept._data;
        for (var i = flags; i < bytes * 8; i++)
        {
            bits[i] = false;
        }

        return true;
    }

    private static int SceneCount() => SceneIndexRegister.instance is not null ? SceneIndexRegister.AllScenes().Length : 0;

    private static bool TryInt(string? value, out int result) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result);

    private static void Entry(StringBuilder text, string key, string value) =>
        text.Append(OvecTools.SPLITCHAR).Append(Line).Append(key).Append(' ').Append(OvecTools.EQUALSCHAR).Append(' ').Append(value);

    private static string Bool(bool value) => value ? "True" : "False";

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>What a reading noticed: the keys seen and whether anything had to be repaired; quiet without a source.</summary>
    private sealed class Reading(string? source)
    {
        public HashSet<string> Seen { get; } = [];

        public bool Lenient { get; private set; }

        public void Repair(string what)
        {
            if (!Lenient && source is not null)
            {
                GameLog.Warning("Saved game in " + source + " " + what);
            }

            Lenient = true;
        }
    }
}
