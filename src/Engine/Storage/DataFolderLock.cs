using System;
using System.IO;

namespace Brassholm.Engine;

/// <summary>
/// The lock a running world holds on its data folder, so that a second instance on the same folder does not
/// overwrite the first one's saves and preferences: an exclusively opened <c>brassholm.lock</c> file, which the
/// system frees when the holder exits, however it ends.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "brassholm.lock";

    // What the system answers when another holder has the file locked: the lock call's "would block" (EAGAIN on
    // Linux), or a sharing violation on Windows.
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder's lock. Null when it is held: by another instance, or because what stands at the lock's name
    /// (a folder, a file that cannot be opened for writing, a link) cannot be locked, which counts as held so that two
    /// instances never both write; <paramref name="heldBecause"/> then says why. Null with no reason when the folder
    /// cannot hold a lock file at all (then writes fail or succeed on their own).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? heldBecause)
    {
        heldBecause = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (Directory.Exists(path))
            {
                heldBecause = $"its lock {path} is a folder, which cannot be locked";
                return null;
            }

            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.HResult is WouldBlock or SharingViolation)
        {
            heldBecause = "it is in use by another running instance of the game";
            return null;
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException or NotSupportedException) && SomethingAt(path))
        {
            heldBecause = $"its lock {path} cannot be taken ({e.Message})";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    public void Dispose() => stream.Dispose();

    // A dangling link counts too: opening it fails, yet neither a file nor a folder exists at its name.
    private static bool SomethingAt(string path)
    {
        try
        {
            return File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }
}
