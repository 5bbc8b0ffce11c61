using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using Brassholm.Engine.Native;
using Microsoft.Win32.SafeHandles;

namespace Brassholm.Engine;

/// <summary>
/// Files in the data folder, named by relative <c>/</c>-separated paths. Writes are atomic: a reader sees the old file
/// or the new one, never a mix. Every member may be called from a worker thread; only the log is shared.
/// </summary>
public sealed class DataStorage
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // The encoder above emits no preamble, so its Preamble is empty: the mark is spelled out.
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];
    private readonly Logger log;
    private readonly string? root;

    // The paths whose last write failed: why, in short, and the failure already logged for it, if any. Guarded by itself.
    private readonly Dictionary<string, Failing> failing = new(StringComparer.Ordinal);

    // The folders, with the error, whose sync after a write failed and was told: a cause is told once a run. Guarded by itself.
    private readonly HashSet<(string Folder, int Error)> syncFailures = [];

    // The paths another program held past the retries: neither read again nor written in this run. Guarded by itself.
    private readonly HashSet<string> held = new(StringComparer.Ordinal);

    internal DataStorage(World world, bool readOnly, string? readOnlyReason)
        : this(world.Options.DataFolder, world.Log, readOnly, readOnlyReason)
    {
    }

    internal DataStorage(string? folder, Logger log, bool readOnly = false, string? readOnlyReason = null)
    {
        root = folder is null ? null : Path.GetFullPath(folder);
        this.log = log;
        ReadOnly = readOnly && root is not null;
        ReadOnlyReason = ReadOnly ? readOnlyReason ?? "the data folder cannot be locked" : null;
    }

    /// <summary>Why the folder is read only, in a few words a player reads ("the data folder is read-only"); null when
    /// it is not.</summary>
    public string? ReadOnlyReason { get; }

    /// <summary>Why the last write of the path failed, in a few words a player reads ("the disk is full"); null when
    /// its last write succeeded or none was made.</summary>
    public string? WriteFailure(string path)
    {
        lock (failing)
        {
            return failing.TryGetValue(path, out var failure) ? failure.InShort : null;
        }
    }

    /// <summary>True when another running instance holds the data folder, or the folder takes no writes at all: files
    /// are read, while every write, rename, delete and new folder is refused without a log line (the world said so once
    /// when it started).</summary>
    public bool ReadOnly { get; }

    /// <summary>The data folder's absolute path (created by the first write), or null when the world has none and every
    /// call is refused.</summary>
    public string? Folder => root;

    /// <summary>Called with the temporary file's path after it is flushed and before it is renamed over the
    /// target; an exception here fails the write as a crash at that point would.</summary>
    internal Action<string>? BeforeRename { get; set; }

    /// <summary>The absolute path of a relative one, or null (with a warning) if the path is refused.</summary>
    public string? FullPath(string path)
    {
        if (root is null)
        {
            log.WarningOnce("storage.nofolder", "Storage: this world has no data folder; nothing is read or written");
            return null;
        }

        var reason = Check(path);
        if (reason is not null)
        {
            log.Warning($"Storage: path \"{path}\" refused: {reason}");
            return null;
        }

        return Path.Combine(root, path);
    }

    /// <summary>True if the file exists.</summary>
    public bool Exists(string path) => FullPath(path) is { } full && File.Exists(full);

    /// <summary>True if the folder exists.</summary>
    public bool FolderExists(string path) => FullPath(path) is { } full && Directory.Exists(full);

    /// <summary>The largest file read when the caller names no limit of its own.</summary>
    public const long DefaultMaxBytes = 64L << 20;

    /// <summary>The file's text (UTF-8, a byte-order mark skipped, bad bytes replaced), or null if it is missing or
    /// refused (see <see cref="ReadBytes(string, long, out ReadRefusal)"/>).</summary>
    public string? ReadText(string path)
    {
        var bytes = ReadBytes(path);
        if (bytes is null)
        {
            return null;
        }

        return Utf8.GetString(WithoutByteOrderMark(bytes).Span);
    }

    /// <summary>The bytes after a UTF-8 byte-order mark, or all of them if there is none.</summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith(ByteOrderMark) ? bytes.AsMemory(ByteOrderMark.Length) : bytes;

    /// <summary>The file's bytes, or null if it is missing or refused; see the three-argument form.</summary>
    public byte[]? ReadBytes(string path) => ReadBytes(path, DefaultMaxBytes, out _);

    /// <summary>
    /// The file's bytes, read only from a regular file of at most <paramref name="maxBytes"/>; null if it is missing
    /// (quietly) or refused or unreadable (with an error naming the file and why). A pipe or device is never opened for
    /// waiting, a link never followed, nor a file read past the limit.
    /// </summary>
    public byte[]? ReadBytes(string path, long maxBytes, out ReadRefusal refusal)
    {
        var bytes = ReadBytes(path, maxBytes, out refusal, out var refused);
        // A file another program holds was told once, when it was found held.
        if (refused is not null && refusal != ReadRefusal.Busy)
        {
            log.Error($"Storage: {path} is not read: {refused}");
        }

        return bytes;
    }

    /// <summary>
    /// As <see cref="ReadBytes(string, long, out ReadRefusal)"/>, except that a refused or unreadable file is not logged:
    /// <paramref name="refused"/> says why, for a caller that keeps it aside and reports it itself. A link at the name is
    /// never followed: it is refused as not a regular file. A file that another program holds for a moment (a lease of
    /// a backup or sync tool) is tried again for a short time; held past it, it is <see cref="ReadRefusal.Busy"/>, told
    /// in one warning here, and neither read again nor written in this run, since it is no damage and must not be
    /// kept aside or replaced unread.
    /// </summary>
    public byte[]? ReadBytes(string path, long maxBytes, out ReadRefusal refusal, out string? refused)
    {
        refused = null;
        if (FullPath(path) is not { } full)
        {
            refusal = ReadRefusal.Unreadable;
            return null;
        }

        if (LinkAt(full) is { } link)
        {
            refusal = ReadRefusal.NotRegularFile;
            refused = link;
            return null;
        }

        if (BeforeRead is { } beforeRead && File.Exists(full))
        {
            try
            {
                beforeRead(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                refusal = ReadRefusal.Unreadable;
                refused = e.Message;
                return null;
            }
        }

        if (IsHeld(path))
        {
            refusal = ReadRefusal.Busy;
            refused = HeldReason;
            return null;
        }

        var bytes = BoundedFile.Read(full, maxBytes, out refusal, out var reason);
        for (var attempt = 0; refusal == ReadRefusal.Busy && attempt < RetryPauses.Length; attempt++)
        {
            PauseBeforeRetry(TimeSpan.FromMilliseconds(RetryPauses[attempt]));
            bytes = BoundedFile.Read(full, maxBytes, out refusal, out reason);
        }

        if (refusal == ReadRefusal.Busy)
        {
            lock (held)
            {
                held.Add(path);
            }

            Record(path, HeldInShort, HeldInShort);

            log.Warning($"Storage: {path} is held by another program, as a backup or sync tool holds a file while it copies it ({reason}); it is left as it is, and neither read again nor written in this run");
            refused = HeldReason;
            return null;
        }

        if (bytes is null && refusal != ReadRefusal.Missing)
        {
            refused = reason;
        }

        return bytes;
    }

    // The pauses, in milliseconds, before each new attempt to read a file another program holds for a moment: a
    // quarter of a second in all, once for each file in a run.
    private static readonly int[] RetryPauses = [1, 2, 4, 8, 16, 32, 64, 128];

    private const string HeldReason = "another program holds it; it is left as it is for this run";
    private const string HeldInShort = "another program is holding a stored file";

    /// <summary>Waits before a read of a file another program holds is tried again.</summary>
    internal Action<TimeSpan> PauseBeforeRetry { get; set; } = Pause;

    private static void Pause(TimeSpan length)
    {
#pragma warning disable RS0030 // A bounded wait, at most once for each file and run, for a holder to let a file go.
        System.Threading.Thread.Sleep(length);
#pragma warning restore RS0030
    }

    private bool IsHeld(string path)
    {
        lock (held)
        {
            return held.Count > 0 && held.Contains(path);
        }
    }

    /// <summary>Called with a file's path before it is read; an exception here fails the read as an error opening or
    /// reading the file would.</summary>
    internal Action<string>? BeforeRead { get; set; }

    // What a link standing at the name leads to, in words, or null when no link is there.
    private static string? LinkAt(string full)
    {
        try
        {
            if (new FileInfo(full).LinkTarget is not { } target)
            {
                return null;
            }

            return "it is a link to " + LogText.Quote(target) + ", which is never followed";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>True when anything stands at the name: a file, a folder, a link (one to nothing too), a pipe.</summary>
    public bool NameTaken(string path)
    {
        if (FullPath(path) is not { } full)
        {
            return true;
        }

        try
        {
            return Path.Exists(full) || Libc.DescribeItself(full) is not null || new FileInfo(full).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>Replaces the file with the text in UTF-8; false (with an error logged, the old file kept) on failure.</summary>
    public bool WriteText(string path, string text) => WriteBytes(path, Utf8.GetBytes(text ?? ""));

    /// <summary>Replaces the file with the bytes: a temporary file in the same folder is written, flushed to disk, closed
    /// and renamed over the target, then the folder is synced. False (the temporary file removed and the old file kept)
    /// when any of the first steps fails, a failed flush or close included; a failed folder sync is a warning, once for
    /// each folder and cause in a run, the new file being in place. A failure is an error when it starts, with the path and its cause; while the path keeps
    /// failing for that cause no line is added, and its next write that succeeds says so.</summary>
    public bool WriteBytes(string path, ReadOnlySpan<byte> data)
    {
        if (TryWriteBytes(path, data, out var failure))
        {
            return true;
        }

        if (failure is not null && NewlyFailing(path))
        {
            log.Error($"Storage: writing {path} failed, the previous file is kept: {failure}");
        }

        return false;
    }

    /// <summary>As <see cref="WriteBytes"/>, but a failed write is not logged: <paramref name="failure"/> says why, for
    /// a caller that reports it in its own words (null when the world writes nothing or the path is refused).</summary>
    public bool TryWriteBytes(string path, ReadOnlySpan<byte> data, out string? failure)
    {
        failure = null;
        if (ReadOnly || FullPath(path) is not { } full)
        {
            return false;
        }

        // A file that was never read is not replaced: what it holds would be lost unseen. Its read told why.
        if (IsHeld(path))
        {
            Record(path, HeldInShort, HeldInShort);
            return false;
        }

        var folder = Path.GetDirectoryName(full)!;
        var temporary = Path.Combine(
            folder,
            string.Create(CultureInfo.InvariantCulture, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp"));
        try
        {
            Directory.CreateDirectory(folder);
            using (var handle = File.OpenHandle(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, data, 0);
                Fail(FlushFile(handle), "flushing it to disk failed");
                Fail(CloseFile(handle), "closing it failed");
            }

            BeforeRename?.Invoke(temporary);
            File.Move(temporary, full, overwrite: true);
        }
        catch (Exception e)
        {
            TryDelete(temporary);
            failure = LogText.FileFailure(e);

            // A temporary file's name differs at every write, so it does not make a failure another one.
            var inShort = WriteCause.InShort(e);
            Record(path, inShort, inShort + ": " + failure.Replace(temporary, "", StringComparison.Ordinal));
            return false;
        }

        Succeeded(path);

        // Without the folder sync a power cut could lose the rename; the data itself is already safe.
        var synced = SyncFolder(folder);
        bool firstOfItsCause;
        lock (syncFailures)
        {
            firstOfItsCause = synced > 0 && syncFailures.Add((folder, synced));
        }

        if (firstOfItsCause)
        {
            log.Warning($"Storage: {path} was written, but syncing its folder {folder} to disk failed ({Libc.Describe(synced)}); a power cut may still undo the change, and later writes there that cannot be synced for this cause are not told again");
        }

        return true;
    }

    // Notes a failed write's cause for the path: in short, and in full to tell it from another.
    private void Record(string path, string inShort, string cause)
    {
        lock (failing)
        {
            failing[path] = new Failing(inShort, cause, failing.TryGetValue(path, out var earlier) ? earlier.Logged : null);
        }
    }

    // True when the path's last failure is not the one last logged for it, which it now is.
    private bool NewlyFailing(string path)
    {
        lock (failing)
        {
            if (!failing.TryGetValue(path, out var known) || known.Logged == known.Cause)
            {
                return false;
            }

            failing[path] = known with { Logged = known.Cause };
            return true;
        }
    }

    // The path writes again: a failure that was logged is followed by a line saying it is over.
    private void Succeeded(string path)
    {
        Failing earlier;
        lock (failing)
        {
            if (!failing.Remove(path, out earlier))
            {
                return;
            }
        }

        if (earlier.Logged is not null)
        {
            log.Info($"Storage: {path} is written again");
        }
    }

    /// <summary>Flushes the temporary file of a write to disk: 0, or the error number that fails the write.</summary>
    internal Func<SafeFileHandle, int> FlushFile { get; set; } = Libc.FlushFile;

    /// <summary>Closes the temporary file of a write: 0, or the error number that fails the write.</summary>
    internal Func<SafeFileHandle, int> CloseFile { get; set; } = Libc.CloseFile;

    /// <summary>Syncs a folder after a rename into it: 0, an error number (a warning), or -1 where folders are not synced.</summary>
    internal Func<string, int> SyncFolder { get; set; } = Libc.SyncFolder;

    private static void Fail(int error, string what)
    {
        if (error != 0)
        {
            throw new IOException($"{what} ({Libc.Describe(error)})", error);
        }
    }

    /// <summary>
    /// Deletes temporary files that writes interrupted by a crash left behind (<c>.name.*.tmp</c>, older than
    /// <paramref name="minimumAge"/>, so that a write in progress keeps its own) in the folder and its own subfolders,
    /// never through a link; returns how many went.
    /// </summary>
    internal int RemoveInterruptedWrites(TimeSpan minimumAge, TimeProvider? time = null)
    {
        if (root is null || ReadOnly || !Directory.Exists(root))
        {
            return 0;
        }

        var now = (time ?? TimeProvider.System).GetUtcNow().UtcDateTime;
        var outcome = InterruptedWrites.Remove(root, minimumAge, now);
        if (outcome.RootError > 0)
        {
            // The folder's sync opens it the same way and fails for the same cause, so this line tells both.
            lock (syncFailures)
            {
                syncFailures.Add((root, outcome.RootError));
            }

            log.Warning($"Storage: the data folder {root} cannot be listed ({outcome.Stopped}), so the temporary files of interrupted writes are not cleaned up, and its writes cannot be synced to disk: a power cut may still undo the latest changes");
        }
        else if (outcome.Stopped is { } stopped)
        {
            log.Warning($"Storage: cleaning up interrupted writes in {root} left a folder out: {stopped}");
        }

        if (outcome.LimitReached)
        {
            log.Info(string.Create(CultureInfo.InvariantCulture, $"Storage: cleaning up interrupted writes in {root} looked at {InterruptedWrites.MaxNames} names and stopped there"));
        }

        if (outcome.Removed > 0)
        {
            log.Info(string.Create(CultureInfo.InvariantCulture, $"Storage: removed {outcome.Removed} temporary files of interrupted writes"));
        }

        return outcome.Removed;
    }

    /// <summary>Deletes the file; false if it did not exist or could not be deleted (logged).</summary>
    public bool Delete(string path)
    {
        if (ReadOnly || FullPath(path) is not { } full || !File.Exists(full))
        {
            return false;
        }

        try
        {
            File.Delete(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Storage: deleting {path} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Creates the folder and its parents; true if it exists afterwards.</summary>
    public bool CreateFolder(string path)
    {
        if (ReadOnly || FullPath(path) is not { } full)
        {
            return false;
        }

        try
        {
            Directory.CreateDirectory(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Storage: creating folder {path} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Moves whatever stands at the name (a file, a folder with what it holds, a link, a pipe, a socket) to a
    /// new name in the data folder without replacing anything; false on failure (logged).</summary>
    public bool Rename(string path, string newPath)
    {
        if (TryRename(path, newPath, out var failure))
        {
            return true;
        }

        if (failure is not null)
        {
            log.Error($"Storage: renaming {path} to {newPath} failed: {failure}");
        }

        return false;
    }

    /// <summary>As <see cref="Rename"/>, but a failure is not logged: <paramref name="failure"/> says why (null when the
    /// world writes nothing or a path is refused).</summary>
    public bool TryRename(string path, string newPath, out string? failure)
    {
        failure = null;
        if (ReadOnly || FullPath(path) is not { } from || FullPath(newPath) is not { } to)
        {
            return false;
        }

        var renamed = Libc.RenameNoReplace(from, to);
        if (renamed > 0)
        {
            failure = Libc.Describe(renamed);
            return false;
        }

        try
        {
            if (renamed < 0)
            {
                // Without a rename that never replaces, a folder and a file each move their own way.
                if (Directory.Exists(from) && new FileInfo(from).LinkTarget is null)
                {
                    Directory.Move(from, to);
                }
                else
                {
                    File.Move(from, to, overwrite: false);
                }
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return false;
        }
    }

    private static string? Check(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return "empty";
        }

        if (path.Contains('\\', StringComparison.Ordinal))
        {
            return "'\\' is not a separator; use '/'";
        }

        if (path.Contains('\0', StringComparison.Ordinal))
        {
            return "contains a NUL character";
        }

        if (path[0] == '/' || Path.IsPathRooted(path))
        {
            return "absolute paths are not allowed";
        }

        foreach (var part in path.Split('/'))
        {
            if (part == "..")
            {
                return "'..' is not allowed";
            }

            if (part.Length == 0)
            {
                return "empty path segment";
            }
        }

        return null;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The stray temporary file is harmless; the write has already failed and been reported.
        }
    }
}

/// <summary>Why a path's last write failed, in short and in full, and the failure logged for it while it lasts.</summary>
internal readonly record struct Failing(string InShort, string Cause, string? Logged);
