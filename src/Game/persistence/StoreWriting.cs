using System;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>
/// Writes one store of a text: a stored text that does not read cleanly is kept aside first, and a failure is logged
/// naming the store without stopping the other stores.
/// </summary>
internal static class StoreWriting
{
    /// <summary>The text of the data folder's file; null when it does not exist or the world has no data folder.</summary>
    public static string? ReadFile(string name) =>
        World.Current?.Storage is { Folder: not null } storage ? storage.ReadText(name) : null;

    /// <summary>Writes the text and one line end to the data folder's file; true when written.</summary>
    public static bool WriteFile(string name, string text, Func<string, bool> readsCleanly, string what)
    {
        // A world without a data folder (a test, a tool) keeps nothing on disk.
        if (World.Current?.Storage is not { Folder: not null } storage)
        {
            return false;
        }

        var content = text + "\r\n";
        var old = storage.ReadText(name);
        if (!string.IsNullOrWhiteSpace(old) && old != content && !readsCleanly(old))
        {
            DamagedCopies.KeepAside(name, old);
        }

        if (!storage.WriteText(name, content))
        {
            GameLog.Error("The " + what + " could not be written to the file " + name);
            return false;
        }

        return true;
    }

    /// <summary>The preference store, or nothing in a world without a data folder, where nothing is kept.</summary>
    public static PreferenceStore? Preferences =>
        World.Current is { Storage.Folder: not null } world ? world.Preferences : null;

    /// <summary>Writes the text to the preference; true when written.</summary>
    public static bool WritePreference(string key, string text, Func<string, bool> readsCleanly, string what)
    {
        if (Preferences is not { } prefs)
        {
            return false;
        }

        if (prefs.Has(key))
        {
            var old = prefs.GetString(key);
            if (!string.IsNullOrWhiteSpace(old) && old != text && !readsCleanly(old))
            {
                DamagedCopies.KeepAside(key, old);
            }
        }

        if (!prefs.SetString(key, text))
        {
            GameLog.Error("The " + what + " could not be written to the preference " + key);
            return false;
        }

        return true;
    }
}
