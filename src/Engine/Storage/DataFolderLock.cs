using System;
using System.IO;
using Brassholm.Engine.Native;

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

    // The errors that say the folder takes no writes at all: EPERM, EACCES, ENOSPC, EROFS, EDQUOT.
    private static readonly int[] FolderUnwritable = [1, 13, 28, 30, 122];

    private readonly Stream stream;

    private DataFolderLock(Stream stream) => this.stream = stream;

    /// <summary>Opens the lock file exclusively, creating it; what a world uses unless its options give another way.</summary>
    public static Stream OpenExclusive(string path) =>
        new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

    /// <summary>
    /// Takes the folder's lock, opening its file with <paramref name="open"/>. Null with the refusal when it cannot be
    /// taken: the folder is held by another instance, or what stands at the lock's name (a folder, a link) cannot be
    /// locked, which counts as held so that two instances never both write; or the folder takes no writes at all
    /// (read-only, no permission, no space). Null with no refusal when the folder cannot hold a lock file for another
    /// reason (then writes fail or succeed on their own).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, Func<string, Stream> open, out FolderLockRefusal? refusal)
    {
        ArgumentNullException.ThrowIfNull(open);
        refusal = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (Directory.Exists(path))
            {
                refusal = new FolderLockRefusal($"its lock {path} is a folder, which cannot be locked", Unwritable: false);
                return null;
            }

            return new DataFolderLock(open(path));
        }
        catch (IOException e) when (e.HResult is WouldBlock or SharingViolation)
        {
            refusal = new FolderLockRefusal("it is in use by another running instance of the game", Unwritable: false);
            return null;
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && SystemError(e) is { } error
            && Array.IndexOf(FolderUnwritable, error) >= 0)
        {
            refusal = new FolderLockRefusal(Libc.Describe(error), Unwritable: true);
            return null;
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException or NotSupportedException) && SomethingAt(path))
        {
            refusal = new FolderLockRefusal($"its lock {path} cannot be taken ({e.Message})", Unwritable: false);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    public void Dispose() => stream.Dispose();

    // The system's error number behind a failed open: an IOException carries it as its HResult, and a refused access
    // (EACCES, EPERM) wraps such an IOException. Null where the failure names no error number (Windows' HResults).
    private static int? SystemError(Exception e)
    {
        for (var current = e; current is not null; current = current.InnerException)
        {
            if (current is IOException && current.HResult is > 0 and < 4096)
            {
                return current.HResult;
            }
        }

        return null;
    }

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

/// <summary>
/// Why a data folder's lock was not taken: <paramref name="Reason"/> in words, and whether the folder takes no writes
/// at all (an error: nothing the run does is kept) rather than being held by another instance (a warning).
/// </summary>
internal readonly record struct FolderLockRefusal(string Reason, bool Unwritable);
