using System;
using System.Collections.Generic;
using System.IO;
using Brassholm.Engine;

namespace Brassholm.Testing;

/// <summary>Makes a world's writes of chosen files fail after their data is flushed, as a failing disk would, and reads of
/// chosen files fail as they do for a file the player may not read; and sets how a read of a held file waits.</summary>
public static class StorageFaults
{
    // A write's temporary file is "." + the target's name + "." + 32 hex digits + ".tmp".
    private const int TemporarySuffix = 1 + 32 + 4;

    /// <summary>
    /// Fails every write of the named files (names in the data folder, <c>prefs.json</c> for the preferences) until the
    /// returned handle is disposed; the previous files stay, as the storage promises.
    /// </summary>
    public static IDisposable FailWrites(DataStorage storage, params string[] names) => FailWrites(storage, 0, names);

    /// <summary>
    /// As <see cref="FailWrites(DataStorage, string[])"/>, each failure carrying the system's error number
    /// <paramref name="error"/> (28 for a full disk, for example; 0 for none).
    /// </summary>
    public static IDisposable FailWrites(DataStorage storage, int error, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(storage);
        var failing = new HashSet<string>(names, StringComparer.Ordinal);
        var previous = storage.BeforeRename;
        storage.BeforeRename = temporary =>
        {
            var name = Path.GetFileName(temporary);
            if (failing.Contains(name[1..^TemporarySuffix]))
            {
                throw error == 0
                    ? new IOException("Input/output error (injected)")
                    : new IOException(System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(error) + " (injected)", error);
            }

            previous?.Invoke(temporary);
        };
        return new Restore(() => storage.BeforeRename = previous);
    }

    /// <summary>
    /// Makes reads of the named files fail with the system's error number <paramref name="error"/> (13, a refused
    /// access, unless given), as a file of another user's or a failing disk does, while each holds the bytes it holds
    /// now: a file written there afterwards reads again. Until the returned handle is disposed.
    /// </summary>
    public static IDisposable FailReads(DataStorage storage, int error, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(names);
        var unreadable = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            unreadable[name] = File.ReadAllBytes(Path.Combine(storage.Folder!, name));
        }

        var previous = storage.BeforeRead;
        storage.BeforeRead = path =>
        {
            if (unreadable.TryGetValue(Path.GetRelativePath(storage.Folder!, path), out var bytes) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            {
                throw new IOException(System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(error) + " (injected)", error);
            }

            previous?.Invoke(path);
        };
        return new Restore(() => storage.BeforeRead = previous);
    }

    /// <summary>
    /// Replaces the pause before a read of a file another program holds is tried again (a test waits for the holder
    /// instead of the clock, or not at all), until the returned handle is disposed.
    /// </summary>
    public static IDisposable PauseBeforeRetry(DataStorage storage, Action<TimeSpan> pause)
    {
        ArgumentNullException.ThrowIfNull(storage);
        var previous = storage.PauseBeforeRetry;
        storage.PauseBeforeRetry = pause;
        return new Restore(() => storage.PauseBeforeRetry = previous);
    }

    private sealed class Restore(Action restore) : IDisposable
    {
        public void Dispose() => restore();
    }
}
