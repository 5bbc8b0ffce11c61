using System;
using System.Globalization;
using System.IO;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>
/// Keeps a stored text that does not read cleanly aside in the data folder, as "&lt;name&gt;.damaged-&lt;k&gt;", before a
/// write replaces it: the bytes as they were, each distinct content once. Nothing deletes the copies, and a text that
/// cannot be kept aside is not replaced.
/// </summary>
internal static class DamagedCopies
{
    private const int Names = 1000;

    /// <summary>
    /// Keeps the bytes aside under the first name where nothing stands, unless a copy already holds them; true when a
    /// copy holds them afterwards. When none can, an error names the store and the copy, and the caller leaves the
    /// store as it is.
    /// </summary>
    public static bool KeepAside(string name, ReadOnlySpan<byte> bytes)
    {
        if (World.RequireCurrent().Storage is not { Folder: not null, ReadOnly: false } storage)
        {
            return false;
        }

        for (var k = 0; k < Names; k++)
        {
            var path = CopyName(name, k);
            if (!storage.NameTaken(path))
            {
                if (!storage.TryWriteBytes(path, bytes, out var failure))
                {
                    StoreFailures.Report(
                        name,
                        "not kept aside: " + storage.WriteFailure(path),
                        "Stored text of " + name + " did not read cleanly and could not be kept aside as " + path + " (" + failure + "); " + name + " is left as it is");
                    return false;
                }

                // The damage itself was reported when the text was read.
                GameLog.Info("Stored text of " + name + " did not read cleanly; kept aside as " + path);
                return true;
            }

            if (Holds(storage, path, bytes))
            {
                return true;
            }
        }

        StoreFailures.Report(name, "no free name", "Stored text of " + name + " did not read cleanly; no free name to keep it aside, so " + name + " is left as it is");
        return false;
    }

    /// <summary>
    /// Moves whatever stands at a stored file's name and is not read at all (a file too large or that cannot be read, a
    /// folder with what it holds, a link, a pipe, a socket, a device: <paramref name="why"/>) aside under the first name where nothing stands, with
    /// one warning; true when it was moved, false (an error) when it stays where it is.
    /// </summary>
    public static bool MoveAside(string name, string why)
    {
        if (World.RequireCurrent().Storage is not { Folder: not null, ReadOnly: false } storage)
        {
            return false;
        }

        for (var k = 0; k < Names; k++)
        {
            var path = CopyName(name, k);
            if (!storage.NameTaken(path))
            {
                if (!storage.TryRename(name, path, out var failure))
                {
                    StoreFailures.Report(
                        name,
                        "not moved aside: " + failure,
                        "Stored file " + name + " is not read (" + why + ") and could not be moved aside as " + path + " (" + failure + "); it is left as it is");
                    return false;
                }

                GameLog.Warning("Stored file " + name + " is not read (" + why + "); it was moved aside as " + path);
                return true;
            }
        }

        StoreFailures.Report(name, "no free name", "Stored file " + name + " is not read (" + why + "); no free name to move it aside, so it is left as it is");
        return false;
    }

    private static string CopyName(string name, int k) => name + ".damaged-" + k.ToString(CultureInfo.InvariantCulture);

    // A copy of another length differs without being read, so no earlier copy, however large, is read whole; only a
    // regular file can hold the bytes.
    private static bool Holds(DataStorage storage, string path, ReadOnlySpan<byte> bytes)
    {
        if (storage.FullPath(path) is not { } full || !File.Exists(full) || new FileInfo(full).Length != bytes.Length)
        {
            return false;
        }

        return storage.ReadBytes(path, bytes.Length, out _, out _) is { } existing && bytes.SequenceEqual(existing);
    }
}
