using System;
using System.Globalization;
using System.Text;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>What a write to one store came to.</summary>
internal enum StoreWrite
{
    /// <summary>The store holds the text.</summary>
    Written,

    /// <summary>Nothing is kept in this world: it has no data folder, or another instance holds it.</summary>
    NotKept,

    /// <summary>The write was refused or failed (logged); the store holds what it held.</summary>
    Failed,
}

/// <summary>
/// Reads and writes one store of a text: files are read only when regular and within their kind's size limit, and a
/// stored text that does not read cleanly is kept aside first, or else left as it is. A failure is logged naming the
/// store; the caller stops its write there, so a later store never holds a newer text than an earlier one.
/// </summary>
internal static class StoreWriting
{
    /// <summary>The largest saved-game text stored.</summary>
    public const long SlotFileMaxBytes = 16L << 20;

    /// <summary>The largest settings or level-times text stored.</summary>
    public const long SmallFileMaxBytes = 1L << 20;

    /// <summary>What a file may hold beyond its text: a byte-order mark and the line end.</summary>
    public const long FileFramingBytes = 3 + 2;

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// The text of the data folder's file; null when it does not exist, when the world has no data folder, when it is
    /// refused or cannot be read (then moved aside) and when it is not UTF-8 (reported; kept aside by the next write).
    /// </summary>
    public static string? ReadFile(string name, long maxBytes) => ReadFile(name, maxBytes, out _);

    /// <summary>As <see cref="ReadFile(string, long)"/>; <paramref name="unusable"/> tells that a file stood there that gave no text.</summary>
    public static string? ReadFile(string name, long maxBytes, out bool unusable)
    {
        unusable = false;
        if (World.RequireCurrent().Storage is not { Folder: not null } storage)
        {
            return null;
        }

        var bytes = ReadFileBytes(storage, name, maxBytes, out var refused, out var held);
        if (bytes is null)
        {
            // What cannot be read is moved aside whole, so that no later read tells it again and no write replaces it
            // unread; a world that writes nothing leaves it and tells it once. A file another program holds is no
            // damage: it stays, unwritten in this run, as the storage told.
            if (refused is not null && !held)
            {
                unusable = true;
                if (!DamagedCopies.MoveAside(name, refused) && storage.ReadOnly && ReportedTexts.First("the read of " + name, refused))
                {
                    GameLog.Warning("Stored file " + name + " is not read (" + refused + "); it is left as it is");
                }
            }

            return null;
        }

        var text = Decode(bytes);
        if (text is null)
        {
            // A menu and a load read one slot several times: the same bytes are reported once.
            unusable = true;
            if (ReportedTexts.First("the bytes of " + name, Utf8.GetString(bytes)))
            {
                GameLog.Warning("Stored text of " + name + " is not valid UTF-8 and is not used");
            }
        }

        return text;
    }

    /// <summary>
    /// Writes the text and one line end to the data folder's file. A stored text there that does not read cleanly is
    /// kept aside first; when it cannot be, the file is left as it is and the write fails. A failure shows the notice,
    /// and <paramref name="writeAgain"/> is how the store is written again once another save succeeds.
    /// </summary>
    public static StoreWrite WriteFile(string name, string text, Func<string, bool> readsCleanly, string what, long maxBytes, Action writeAgain)
    {
        var written = WriteFileOnce(name, text, readsCleanly, what, maxBytes);
        if (written == StoreWrite.Failed)
        {
            ProgressNotice.WriteFailed(what, World.RequireCurrent().Storage.WriteFailure(name), writeAgain);
        }

        return written;
    }

    private static StoreWrite WriteFileOnce(string name, string text, Func<string, bool> readsCleanly, string what, long maxBytes)
    {
        // A world without a data folder (a test, a tool) keeps nothing on disk, nor one whose folder another instance holds.
        if (World.RequireCurrent().Storage is not { Folder: not null, ReadOnly: false } storage)
        {
            return StoreWrite.NotKept;
        }

        if (!WithinLimit(name, text, maxBytes, "The " + what + " could not be written to the file " + name))
        {
            return StoreWrite.Failed;
        }

        var content = text + "\r\n";
        if (storage.NameTaken(name))
        {
            var oldBytes = ReadFileBytes(storage, name, maxBytes, out var refused, out var held);
            if (oldBytes is null)
            {
                if (held || (refused is not null && !DamagedCopies.MoveAside(name, refused)))
                {
                    return StoreWrite.Failed;
                }
            }
            else if ((Decode(oldBytes) is not { } old || (!string.IsNullOrWhiteSpace(old) && old != content && !readsCleanly(old)))
                && !DamagedCopies.KeepAside(name, oldBytes))
            {
                return StoreWrite.Failed;
            }
        }

        // The storage names the file and the cause when a write fails.
        if (!storage.WriteText(name, content))
        {
            return StoreWrite.Failed;
        }

        StoreFailures.Written(name);
        return StoreWrite.Written;
    }

    /// <summary>The preference store, or nothing in a world without a data folder, where nothing is kept.</summary>
    public static PreferenceStore? Preferences =>
        World.RequireCurrent() is { Storage.Folder: not null } world ? world.Preferences : null;

    /// <summary>The preference store when this world may write its data folder; nothing otherwise.</summary>
    public static PreferenceStore? WritablePreferences =>
        World.RequireCurrent() is { Storage: { Folder: not null, ReadOnly: false } } world ? world.Preferences : null;

    /// <summary>
    /// The preference's text, held to the limit of its kind: null when it is not set or there is no preference store,
    /// and null with <paramref name="unusable"/> set (and one warning naming it) when it is larger; such a text is kept
    /// aside and the preference removed, so that the next start neither reads it nor warns again.
    /// </summary>
    public static string? ReadPreference(string key, long maxBytes, out bool unusable)
    {
        unusable = false;
        if (Preferences is not { } prefs || !prefs.Has(key))
        {
            return null;
        }

        var text = prefs.GetString(key);
        if (Fits(text, maxBytes))
        {
            return text;
        }

        unusable = true;
        if (ReportedTexts.First("preference " + key, text))
        {
            GameLog.Warning(string.Create(
                CultureInfo.InvariantCulture,
                $"Stored text of preference {key} holds {Utf8.GetByteCount(text)} bytes, above the limit of {maxBytes} for it, and is not used"));
        }

        if (WritablePreferences is { } writable && DamagedCopies.KeepAside(key, Utf8.GetBytes(text)) && !writable.Delete(key))
        {
            GameLog.Error("Preference " + key + " was kept aside but could not be removed; it is read again at the next start");
        }

        return null;
    }

    /// <summary>
    /// Writes the text to the preference. A stored text there that does not read cleanly is kept aside first; when it
    /// cannot be, the preference is left as it is and the write fails, as <see cref="WriteFile"/> does.
    /// </summary>
    public static StoreWrite WritePreference(string key, string text, Func<string, bool> readsCleanly, string what, long maxBytes, Action writeAgain)
    {
        // The preference is the last copy a write reaches: once it holds the text, that store is kept again.
        var written = WritePreferenceOnce(key, text, readsCleanly, what, maxBytes);
        if (written == StoreWrite.Failed)
        {
            ProgressNotice.WriteFailed(what, World.RequireCurrent().Storage.WriteFailure(PreferenceStore.FileName), writeAgain);
        }
        else if (written == StoreWrite.Written)
        {
            ProgressNotice.WriteKept(what);
        }

        return written;
    }

    private static StoreWrite WritePreferenceOnce(string key, string text, Func<string, bool> readsCleanly, string what, long maxBytes)
    {
        if (WritablePreferences is not { } prefs)
        {
            return StoreWrite.NotKept;
        }

        if (!WithinLimit(key, text, maxBytes, "The " + what + " could not be written to the preference " + key))
        {
            return StoreWrite.Failed;
        }

        if (prefs.Has(key))
        {
            var old = prefs.GetString(key);
            if (!string.IsNullOrWhiteSpace(old) && old != text && (!Fits(old, maxBytes) || !readsCleanly(old))
                && !DamagedCopies.KeepAside(key, Utf8.GetBytes(old)))
            {
                return StoreWrite.Failed;
            }
        }

        // The preference store said why when its file could not be read or written.
        if (!prefs.SetString(key, text))
        {
            return StoreWrite.Failed;
        }

        StoreFailures.Written(key);
        return StoreWrite.Written;
    }

    // The file's bytes when its text, without the framing a file may add, is within the limit; null when it is missing,
    // and null with why when it is unreadable, too large or not a regular file (a link at its name included), or held
    // by another program (<paramref name="held"/>).
    private static byte[]? ReadFileBytes(DataStorage storage, string name, long maxBytes, out string? refused, out bool held)
    {
        var bytes = storage.ReadBytes(name, maxBytes + FileFramingBytes, out var refusal, out refused);
        held = refusal == ReadRefusal.Busy;
        if (bytes is null)
        {
            return null;
        }

        var text = DataStorage.WithoutByteOrderMark(bytes).Span;
        var textBytes = text.EndsWith("\r\n"u8) ? text.Length - 2 : text.EndsWith("\n"u8) ? text.Length - 1 : text.Length;
        if (textBytes <= maxBytes)
        {
            return bytes;
        }

        refused = string.Create(CultureInfo.InvariantCulture, $"its text holds {textBytes} bytes, above the limit of {maxBytes} for it");
        return null;
    }

    // A text that a later read would refuse as too large is not stored.
    private static bool WithinLimit(string store, string text, long maxBytes, string refusal)
    {
        if (Fits(text, maxBytes))
        {
            return true;
        }

        StoreFailures.Report(store, "above its limit", string.Create(
            CultureInfo.InvariantCulture,
            $"{refusal}: its text of {Utf8.GetByteCount(text)} bytes is above the limit of {maxBytes} for it"));
        return false;
    }

    // True when the text's UTF-8 form is within the limit; a text short enough in any encoding is not counted.
    private static bool Fits(string text, long maxBytes) =>
        (long)text.Length * 3 <= maxBytes || (text.Length <= maxBytes && Utf8.GetByteCount(text) <= maxBytes);

    private static string? Decode(byte[] bytes)
    {
        try
        {
            return Strict.GetString(DataStorage.WithoutByteOrderMark(bytes).Span);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }
}
