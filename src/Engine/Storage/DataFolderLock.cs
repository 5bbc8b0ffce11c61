using System;
using System.Globalization;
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

    private readonly IDisposable held;

    private DataFolderLock(IDisposable held) => this.held = held;

    /// <summary>
    /// Opens the lock file exclusively, creating it, and never through a link; a lock file of this user's that it may
    /// only read holds the lock too. What a world uses unless its options give another way.
    /// </summary>
    public static IDisposable OpenExclusive(string path) =>
        (IDisposable?)Libc.OpenLock(path) ?? new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

    /// <summary>
    /// Takes the folder's lock, opening its file with <paramref name="open"/>, then checks with
    /// <paramref name="probeWrites"/> that the folder itself takes writes, since a lock file left by an earlier run opens
    /// in a folder that no longer does. Null with the refusal when it cannot be taken: the folder is held by another
    /// instance, or what stands at the lock's name (a folder, a link) cannot be locked, which counts as held so that two
    /// instances never both write (a link is never followed, so nothing outside the folder is made or locked); or the
    /// folder takes no writes at all (read-only, no permission, no space, or it cannot be entered), or its lock file
    /// belongs to another user.
    /// Null with no refusal when the folder cannot hold a lock file for another reason (then writes fail or succeed on
    /// their own).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, Func<string, IDisposable> open, Func<string, int> probeWrites, out FolderLockRefusal? refusal)
    {
        ArgumentNullException.ThrowIfNull(open);
        ArgumentNullException.ThrowIfNull(probeWrites);
        refusal = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);

            // A folder that cannot be entered opens none of its files: it is not merely one that cannot be written.
            if (Libc.EnterError(folder) is var closed and > 0)
            {
                refusal = new FolderLockRefusal("cannot be entered (" + Libc.Describe(closed) + ")", Unwritable: true, "the data folder cannot be entered", Unreadable: true);
                return null;
            }

            if (NotALockFile(path) is { } what)
            {
                refusal = new FolderLockRefusal($"cannot be locked: its lock {path} is {what}, which cannot be locked", Unwritable: false, "the data folder cannot be locked");
                return null;
            }

            var taken = new DataFolderLock(open(path));
            var error = probeWrites(folder);
            if (WriteCause.FolderUnwritable(error))
            {
                taken.Dispose();
                refusal = Unwritable(error);
                return null;
            }

            return taken;
        }
        catch (IOException e) when (e.HResult is WouldBlock or SharingViolation)
        {
            refusal = new FolderLockRefusal("cannot be locked: it is in use by another running instance of the game", Unwritable: false, "another running copy of the game is using the data folder");
            return null;
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && WriteCause.SystemError(e) is { } error
            && WriteCause.FolderUnwritable(error))
        {
            // A lock file another user left (a run under another account) is refused to this one, whatever the folder allows.
            refusal = error is WriteCause.PermissionDenied or WriteCause.NotPermitted && Libc.OtherOwner(path) is { } owner
                ? new FolderLockRefusal(
                    string.Create(CultureInfo.InvariantCulture, $"cannot be locked: its lock file {path} belongs to another user (user id {owner}), so this user may not open it"),
                    Unwritable: true,
                    "the data folder's lock file belongs to another user")
                : Unwritable(error);
            return null;
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException or NotSupportedException) && SomethingAt(path))
        {
            refusal = new FolderLockRefusal($"cannot be locked: its lock {path} cannot be taken ({e.Message})", Unwritable: false, "the data folder cannot be locked");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// Makes and removes an empty temporary file in the folder: 0 when it could, else the error number of the failure
    /// (0 too when the failure names none). Its name is that of an interrupted write, so a crash leaves nothing that
    /// the next start does not clean.
    /// </summary>
    public static int ProbeWrites(string folder)
    {
        var probe = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $".{FileName}.{Guid.NewGuid():N}.tmp"));
        try
        {
            File.OpenHandle(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None).Dispose();
            File.Delete(probe);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WriteCause.SystemError(e) ?? 0;
        }
    }

    // Why a folder takes no writes, in full and in a few words for the player.
    private static FolderLockRefusal Unwritable(int error) =>
        new("cannot be written (" + Libc.Describe(error) + ")", Unwritable: true, WriteCause.InShort(error));

    public void Dispose() => held.Dispose();

    // What stands at the lock's name when it is not a file that can be locked (a folder, a link, a pipe); null when a
    // file or nothing is there.
    private static string? NotALockFile(string path)
    {
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null)
        {
            return "a folder";
        }

        return Libc.DescribeItself(path) is { } what && what != "a file" ? what
            : new FileInfo(path).LinkTarget is not null ? "a link" : null;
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
/// Why a data folder's lock was not taken: <paramref name="Reason"/> in words, following "the data folder X"; whether
/// nothing the run does can be kept there (an error) rather than the folder being held by another instance (a
/// warning); <paramref name="InShort"/>, the same in a few words a player reads; and whether nothing in it can be read
/// either (a folder that cannot be entered).
/// </summary>
internal readonly record struct FolderLockRefusal(string Reason, bool Unwritable, string InShort, bool Unreadable = false);
