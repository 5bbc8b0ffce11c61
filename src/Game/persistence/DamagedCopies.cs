using System;
using System.Globalization;
using System.IO;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>
/// Keeps a stored text that does not read cleanly aside in the data folder, as "&lt;name&gt;.damaged-&lt;k&gt;", before a
/// write replaces it: the bytes as they were, each distinct content once. Nothing deletes the copies.
/// </summary>
internal static class DamagedCopies
{
    private const int Names = 1000;

    public static void KeepAside(string name, ReadOnlySpan<byte> bytes)
    {
        if (World.RequireCurrent().Storage is not { Folder: not null, ReadOnly: false } storage)
        {
            return;
        }

        for (var k = 0; k < Names; k++)
        {
            var path = CopyName(name, k);
            if (!storage.Exists(path))
            {
                if (storage.WriteBytes(path, bytes))
                {
                    // The damage itself was reported when the text was read.
                    GameLog.Info("Stored text of " + name + " did not read cleanly; kept aside as " + path + " before it is replaced");
                }
                else
                {
                    GameLog.Error("Stored text of " + name + " did not read cleanly and could not be kept aside as " + path);
                }

                return;
            }

            if (Holds(storage, path, bytes))
            {
                return;
            }
        }

        GameLog.Error("Stored text of " + name + " did not read cleanly; no free name to keep it aside");
    }

    /// <summary>Moves a stored file that is not read at all (too large, not a regular file) aside under the first free name.</summary>
    public static void MoveAside(string name)
    {
        if (World.RequireCurrent().Storage is not { Folder: not null, ReadOnly: false } storage)
        {
            return;
        }

        for (var k = 0; k < Names; k++)
        {
            var path = CopyName(name, k);
            if (!storage.Exists(path) && !storage.FolderExists(path))
            {
                if (storage.Rename(name, path))
                {
                    GameLog.Warning("Stored file " + name + " is not read; it was moved aside as " + path);
                }

                return;
            }
        }

        GameLog.Error("Stored file " + name + " is not read; no free name to move it aside");
    }

    private static string CopyName(string name, int k) => name + ".damaged-" + k.ToString(CultureInfo.InvariantCulture);

    // A copy of another length differs without being read, so no earlier copy, however large, is read whole.
    private static bool Holds(DataStorage storage, string path, ReadOnlySpan<byte> bytes)
    {
        if (storage.FullPath(path) is not { } full || new FileInfo(full).Length != bytes.Length)
        {
            return false;
        }

        return storage.ReadBytes(path, bytes.Length, out _) is { } existing && bytes.SequenceEqual(existing);
    }
}
