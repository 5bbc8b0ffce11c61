using System;
using System.Buffers;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;

namespace Brassholm.Engine;

/// <summary>
/// Small named values (strings, ints, floats) kept in <c>prefs.json</c> in the data folder. Every change is written
/// atomically before the call returns. A key holds one kind of value; reading it as another kind gives the default.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>The largest preference file read: it holds a few saved games and settings texts.</summary>
    public const long MaxFileBytes = 64L << 20;

    private const int FormatVersion = 1;
    private readonly DataStorage storage;
    private readonly Logger log;
    private readonly TimeProvider time;
    private readonly World? world;
    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private bool loaded;
    private bool persistenceOff;

    // The values differ from the file's since a write failed: setting a value again writes the file, even an unchanged one.
    private bool unsaved;

    internal PreferenceStore(World world)
        : this(world.Storage, world.Log) => this.world = world;

    internal PreferenceStore(DataStorage storage, Logger log, TimeProvider? time = null)
    {
        this.storage = storage;
        this.log = log;
        this.time = time ?? TimeProvider.System;
    }

    private enum Kind : byte
    {
        String,
        Int,
        Float,
    }

    /// <summary>Number of stored keys.</summary>
    public int Count
    {
        get
        {
            EnsureLoaded();
            return values.Count;
        }
    }

    /// <summary>True if the key holds a value of any kind.</summary>
    public bool Has(string key)
    {
        EnsureLoaded();
        return key is not null && values.ContainsKey(key);
    }

    /// <summary>The string stored under the key, or <paramref name="defaultValue"/> if there is none or it is not a string.</summary>
    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var v) ? v.Text! : defaultValue;

    /// <summary>The int stored under the key, or <paramref name="defaultValue"/> if there is none or it is not an int.</summary>
    public int GetInt(string key, int defaultValue = 0) => TryGet(key, Kind.Int, out var v) ? v.Int : defaultValue;

    /// <summary>The float stored under the key, or <paramref name="defaultValue"/> if there is none or it is not a float.</summary>
    public float GetFloat(string key, float defaultValue = 0) => TryGet(key, Kind.Float, out var v) ? v.Float : defaultValue;

    /// <summary>Stores a string and writes the file; false if the key is refused or the write failed (the value is kept
    /// for this run either way once accepted).</summary>
    public bool SetString(string key, string value) => Set(key, new Value(Kind.String, value ?? "", 0, 0));

    /// <summary>Stores an int and writes the file; false if the key is refused or the write failed.</summary>
    public bool SetInt(string key, int value) => Set(key, new Value(Kind.Int, null, value, 0));

    /// <summary>Stores a float (non-finite values included) and writes the file; false if the key is refused or the write
    /// failed.</summary>
    public bool SetFloat(string key, float value) => Set(key, new Value(Kind.Float, null, 0, value));

    /// <summary>Removes the key and writes the file; false if there was no such key or the write failed.</summary>
    public bool Delete(string key)
    {
        EnsureLoaded();
        if (key is null || !values.Remove(key))
        {
            return false;
        }

        return Save();
    }

    /// <summary>Removes every key and writes the file.</summary>
    public bool DeleteAll()
    {
        EnsureLoaded();
        values.Clear();
        return Save();
    }

    private bool TryGet(string key, Kind kind, out Value value)
    {
        EnsureLoaded();
        if (key is not null && values.TryGetValue(key, out value) && value.Kind == kind)
        {
            return true;
        }

        value = default;
        return false;
    }

    private bool Set(string key, Value value)
    {
        if (string.IsNullOrEmpty(key))
        {
            log.Warning("Preferences: an empty key was refused");
            return false;
        }

        if (!IsWellFormed(key) || (value.Text is { } text && !IsWellFormed(text)))
        {
            log.Warning($"Preferences: \"{key}\" refused: its key or value holds a lone UTF-16 surrogate, which the file cannot store; the old value stays");
            return false;
        }

        EnsureLoaded();
        if (values.TryGetValue(key, out var old) && old.Equals(value) && !unsaved)
        {
            return !persistenceOff && !storage.ReadOnly;
        }

        values[key] = value;
        return Save();
    }

    private bool Save()
    {
        if (persistenceOff || storage.ReadOnly)
        {
            return false;
        }

        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            WriteSection(writer, "strings", Kind.String);
            WriteSection(writer, "ints", Kind.Int);
            WriteSection(writer, "floats", Kind.Float);
            writer.WriteEndObject();
        }

        unsaved = !storage.WriteBytes(FileName, buffer.WrittenSpan);
        return !unsaved;
    }

    private void WriteSection(Utf8JsonWriter writer, string name, Kind kind)
    {
        var keys = new List<string>();
        foreach (var (key, value) in values)
        {
            if (value.Kind == kind)
            {
                keys.Add(key);
            }
        }

        keys.Sort(StringComparer.Ordinal);
        writer.WriteStartObject(name);
        foreach (var key in keys)
        {
            var value = values[key];
            switch (kind)
            {
                case Kind.String:
                    writer.WriteString(key, value.Text);
                    break;
                case Kind.Int:
                    writer.WriteNumber(key, value.Int);
                    break;
                case Kind.Float when float.IsFinite(value.Float):
                    writer.WriteNumber(key, value.Float);
                    break;
                default:
                    // JSON has no non-finite numbers; they are spelled as the document format spells them.
                    writer.WriteString(
                        key, float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity");
                    break;
            }
        }

        writer.WriteEndObject();
    }

    private void EnsureLoaded()
    {
        world?.CheckThread();
        if (loaded)
        {
            return;
        }

        loaded = true;

        // Anything at the name counts, a folder or a link too: what is not a file that reads is kept aside like a damaged one.
        if (storage.Folder is null || !storage.NameTaken(FileName))
        {
            return;
        }

        var bytes = storage.ReadBytes(FileName, MaxFileBytes, out var refusal, out var refused);
        if (bytes is null && refusal == ReadRefusal.Missing)
        {
            return;
        }

        // Another program holds the file (the storage told it): it is no damage, and a write would replace it unread.
        if (refusal == ReadRefusal.Busy)
        {
            persistenceOff = true;
            return;
        }

        var skipped = new List<string>();
        string? problem;
        try
        {
            // The bytes go to the parser as they are, so that invalid UTF-8 is found instead of replaced; a file that
            // cannot be read is kept aside whole like a damaged one, so that no write replaces it unread.
            problem = bytes is null
                ? (refusal == ReadRefusal.TooLarge ? "it is larger than a preference file can be" : refused ?? "it cannot be read")
                : Parse(DataStorage.WithoutByteOrderMark(bytes), skipped);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            problem = e.Message;
        }

        if (problem is null && skipped.Count == 0)
        {
            return;
        }

        if (problem is not null)
        {
            values.Clear();
        }

        if (storage.ReadOnly)
        {
            persistenceOff = true;
            log.Warning($"Preferences: {FileName} could not be read whole ({problem ?? Listed(skipped)}); it is left as it is for the instance that holds the data folder");
            return;
        }

        var target = DamagedName();
        if (!storage.Rename(FileName, target))
        {
            persistenceOff = true;
            log.Error($"Preferences: {FileName} could not be read ({problem ?? Listed(skipped)}) nor moved aside; changes are not saved in this run");
            return;
        }

        if (problem is not null)
        {
            log.Warning($"Preferences: {FileName} could not be read ({problem}); kept as {target}, starting empty");
            return;
        }

        log.Warning(string.Create(
            CultureInfo.InvariantCulture,
            $"Preferences: {FileName} has unreadable entries ({Listed(skipped)}); kept as {target}, the other {values.Count} entries were loaded"));
        if (values.Count > 0)
        {
            Save();
        }
    }

    // A damaged file may hold any number of bad entries; the log names a few.
    private static string Listed(List<string> skipped)
    {
        const int Shown = 5;
        var shown = string.Join(", ", skipped.GetRange(0, Math.Min(Shown, skipped.Count)));
        return skipped.Count <= Shown
            ? shown
            : string.Create(CultureInfo.InvariantCulture, $"{shown} and {skipped.Count - Shown} more");
    }

    // "prefs.json.corrupt-<unix seconds>", or with "-<n>" after it where anything already stands at that name.
    private string DamagedName()
    {
        var seconds = time.GetUtcNow().ToUnixTimeSeconds();
        var target = string.Create(CultureInfo.InvariantCulture, $"{FileName}.corrupt-{seconds}");
        for (var n = 2; storage.NameTaken(target); n++)
        {
            target = string.Create(CultureInfo.InvariantCulture, $"{FileName}.corrupt-{seconds}-{n}");
        }

        return target;
    }

    /// <summary>
    /// Reads the document; returns why it cannot be used at all, or null. Entries that cannot be read on their own
    /// (a wrong kind of value, a float out of range, text that is not valid Unicode) are left out and named in
    /// <paramref name="skipped"/> by their path.
    /// </summary>
    private string? Parse(ReadOnlyMemory<byte> text, List<string> skipped)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            return "the top level is not an object";
        }

        foreach (var section in root.EnumerateObject())
        {
            var kind = section.Name switch
            {
                "version" => (Kind?)null,
                "strings" => Kind.String,
                "ints" => Kind.Int,
                "floats" => Kind.Float,
                _ => throw new JsonException("unknown member " + LogText.Quote(section.Name)),
            };
            if (kind is null)
            {
                if (section.Value.ValueKind != JsonValueKind.Number || !section.Value.TryGetInt32(out var version)
                    || version != FormatVersion)
                {
                    return "unknown format version";
                }

                continue;
            }

            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                return $"\"{section.Name}\" is not an object";
            }

            var index = 0;
            foreach (var entry in section.Value.EnumerateObject())
            {
                // A name or string holding a lone surrogate escape cannot be turned into text.
                string? name = null;
                Value? value = null;
                try
                {
                    name = entry.Name;
                    value = ReadValue(kind.Value, entry.Value);
                }
                catch (InvalidOperationException)
                {
                }

                if (name is null || value is null)
                {
                    skipped.Add(name is null
                        ? string.Create(CultureInfo.InvariantCulture, $"entry {index} of {section.Name} has an unreadable name")
                        : LogText.Quote(section.Name + "." + name) + " has a wrong value");
                }
                else
                {
                    values[name] = value.Value;
                }

                index++;
            }
        }

        return null;
    }

    private static Value? ReadValue(Kind kind, JsonElement element)
    {
        switch (kind)
        {
            case Kind.String when element.ValueKind == JsonValueKind.String:
                return new Value(Kind.String, element.GetString(), 0, 0);
            case Kind.Int when element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var i):
                return new Value(Kind.Int, null, i, 0);
            case Kind.Float when element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var d)
                && float.IsFinite((float)d):
                return new Value(Kind.Float, null, 0, (float)d);
            case Kind.Float when element.ValueKind == JsonValueKind.String:
                return element.GetString() switch
                {
                    "NaN" => new Value(Kind.Float, null, 0, float.NaN),
                    "Infinity" => new Value(Kind.Float, null, 0, float.PositiveInfinity),
                    "-Infinity" => new Value(Kind.Float, null, 0, float.NegativeInfinity),
                    _ => null,
                };
            default:
                return null;
        }
    }

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
    }

    private readonly record struct Value(Kind Kind, string? Text, int Int, float Float);
}
