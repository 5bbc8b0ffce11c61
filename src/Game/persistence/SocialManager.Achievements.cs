using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>The achievement progress the hub keeps in the preference "ACHIEVEMENTSSAVED".</summary>
public partial class SocialManager
{
    /// <summary>The preference holding the progress list as JSON.</summary>
    public const string AchievementsKey = "ACHIEVEMENTSSAVED";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The progress list: the stored one when the preference holds one, else the cached or a new empty list.</summary>
    public ListAchievements getAchievementsSaved()
    {
        var prefs = StoreWriting.Preferences;
        if (prefs is not null && prefs.Has(AchievementsKey) && prefs.GetString(AchievementsKey) is { Length: > 0 } text)
        {
            ParseJsonToObject(text);
        }

        return achievementsSaved ??= new ListAchievements();
    }

    /// <summary>
    /// Records an achievement's progress: a new key is appended unreported, an existing one keeps the greater progress;
    /// reported true marks it reported for good. The whole list is then stored.
    /// </summary>
    public void SaveAchievement(string key, double progress, bool reported)
    {
        // Read the stored list first, so the first save of a run adds to it instead of replacing it.
        var list = achievementsSaved ?? getAchievementsSaved();
        var found = false;
        foreach (var entry in list.achievements)
        {
            if (entry.key == key)
            {
                entry.progress = Math.Max(entry.progress, progress);
                found = true;
            }
        }

        if (!found)
        {
            list.achievements.Add(new Achievement { key = key, progress = progress });
        }

        if (reported)
        {
            list.SetReported(key, true);
        }

        StoreWriting.Preferences?.SetString(AchievementsKey, ParseObjectToJson(list));
    }

    /// <summary>Replaces the cached list by the one in the JSON text; a text that does not read leaves it, with a warning.</summary>
    public void ParseJsonToObject(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("achievements", out var array) || array.ValueKind != JsonValueKind.Array)
            {
                GameLog.Warning("Preference " + AchievementsKey + " holds no achievement list; the list in memory is kept");
                return;
            }

            var list = new ListAchievements();
            foreach (var element in array.EnumerateArray())
            {
                if (element.ValueKind != JsonValueKind.Object
                    || !element.TryGetProperty("key", out var key) || key.ValueKind != JsonValueKind.String
                    || !element.TryGetProperty("progress", out var progress) || progress.ValueKind != JsonValueKind.Number
                    || !element.TryGetProperty("reported", out var reported) || reported.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    GameLog.Warning("Preference " + AchievementsKey + " holds an entry of the wrong kind; the list in memory is kept");
                    return;
                }

                list.achievements.Add(new Achievement { key = key.GetString()!, progress = progress.GetDouble(), reported = reported.GetBoolean() });
            }

            achievementsSaved = list;
        }
        catch (Exception error) when (error is JsonException or System.InvalidOperationException)
        {
            GameLog.Warning("Preference " + AchievementsKey + " does not read as JSON (" + error.Message + "); the list in memory is kept");
        }
    }

    /// <summary>The JSON text of the list; progress carries at least one decimal.</summary>
    public string ParseObjectToJson(ListAchievements obj)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("achievements");
            foreach (var entry in obj.achievements)
            {
                writer.WriteStartObject();
                writer.WriteString("key", entry.key);
                writer.WritePropertyName("progress");
                writer.WriteRawValue(entry.progress.ToString("0.0###############", CultureInfo.InvariantCulture));
                writer.WriteBoolean("reported", entry.reported);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>One achievement's progress.</summary>
    public sealed class Achievement
    {
        /// <summary>The achievement's name.</summary>
        public string key = string.Empty;

        /// <summary>Progress in percent.</summary>
        public double progress;

        /// <summary>The progress was reported.</summary>
        public bool reported;
    }

    /// <summary>The achievement progress list, in insertion order.</summary>
    public sealed class ListAchievements
    {
        /// <summary>The entries.</summary>
        public List<Achievement> achievements = [];

        /// <summary>An entry has the key.</summary>
        public bool ListHasKey(string key)
        {
            foreach (var entry in achievements)
            {
                if (entry.key == key)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>Sets the reported flag of every entry with the key.</summary>
        public void SetReported(string key, bool reported)
        {
            foreach (var entry in achievements)
            {
                if (entry.key == key)
                {
                    entry.reported = reported;
                }
            }
        }

        /// <summary>The progress of the first entry with the key, 0 when none has it.</summary>
        public double GetProgress(string key)
        {
            foreach (var entry in achievements)
            {
                if (entry.key == key)
                {
                    return entry.progress;
                }
            }

            return 0;
        }
    }
}
