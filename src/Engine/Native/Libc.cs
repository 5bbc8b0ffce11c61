using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Brassholm.Engine.Native;

/// <summary>The few C library calls .NET does not offer or does not check: flushing and closing a written file with
/// their errors, syncing a folder after a rename, opening a file only when it is a regular one, renaming without
/// replacing, locking a file without following a link, holding a closed standard stream's number, and walking a
/// folder relative to its open handle without following links.</summary>
internal static unsafe partial class Libc
{
    private const string Library = "libc.so.6";
    private const int ReadOnly = 0;
    private const int ReadWrite = 2;
    private const int GetDescriptorFlags = 1;
    private const int GetStatusFlags = 3;
    private const int AccessModeMask = 3;
    private const int BadDescriptor = 9;
    private const int NoControllingTerminal = 0x100;
    private const int NonBlocking = 0x800;
    private const int Directory = 0x10000;
    private const int CloseOnExec = 0x80000;
    private const int Create = 0x40;
    private const int NoFollow = 0x20000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int LockRelease = 8;
    private const uint RenameNoReplaceFlag = 1;
    private const int AccessDenied = 13;
    private const int InvalidArgument = 22;
    private const int NotImplemented = 38;
    private const int AtEmptyPath = 0x1000;
    private const int SymlinkNoFollow = 0x100;
    private const int CurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const uint StatxOwner = 0x8;
    private const uint StatxSize = 0x200;
    private const int ModeTypeMask = 0xF000;
    private const int RegularFile = 0x8000;
    private const int FolderType = 0x4000;
    private const int SearchAccess = 1;
    private const int EffectiveAccess = 0x200;
    private const uint StatxModifiedTime = 0x40;

    /// <summary>
    /// Opens a file for reading without waiting on a pipe or a device, and keeps it only if it is a regular file.
    /// Null when this is not Linux (the caller opens the file itself); otherwise the outcome, with the handle and
    /// size of a regular file.
    /// </summary>
    public static RegularFileOpen? OpenRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var fd = Open(path, ReadOnly | NonBlocking | NoControllingTerminal | CloseOnExec);
            if (fd < 0)
            {
                // A socket cannot be opened at all; it is refused as what it is, not as a file that failed to open.
                var error = Marshal.GetLastPInvokeError();
                return new RegularFileOpen(null, 0, TypeOf(path, follow: true) is { } type && type != RegularFile ? 0 : error);
            }

            // struct statx: stx_mode is a 16-bit field at byte 28, stx_size a 64-bit one at byte 40, on every architecture.
            var buffer = stackalloc byte[256];
            if (Statx(fd, "", AtEmptyPath, StatxType | StatxSize, buffer) != 0)
            {
                var error = Marshal.GetLastPInvokeError();
                _ = Close(fd);
                return new RegularFileOpen(null, 0, error);
            }

            if ((*(ushort*)(buffer + 28) & ModeTypeMask) != RegularFile)
            {
                _ = Close(fd);
                return new RegularFileOpen(null, 0, 0);
            }

            return new RegularFileOpen(new SafeFileHandle(fd, ownsHandle: true), *(long*)(buffer + 40), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Flushes a written file's bytes to the disk: 0, or the error number of the failed call. The runtime's own flush
    /// ignores an error of fsync on Linux (a failing device's EIO among them), so it is called here and checked.
    /// </summary>
    public static int FlushFile(SafeFileHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere the runtime's flush reports its failure itself.
            RandomAccess.FlushToDisk(handle);
            return 0;
        }

        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Fsync((int)handle.DangerousGetHandle()) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            RandomAccess.FlushToDisk(handle);
            return 0;
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }

    /// <summary>
    /// Closes a file and tells whether the close succeeded: 0, or its error number (a network file system reports a
    /// failed write only here). The handle is invalid afterwards, whatever the outcome; the runtime's own close ignores
    /// the error.
    /// </summary>
    public static int CloseFile(SafeFileHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (!OperatingSystem.IsLinux() || handle.IsInvalid || handle.IsClosed)
        {
            handle.Dispose();
            return 0;
        }

        var fd = handle.DangerousGetHandle();
        handle.SetHandleAsInvalid();
        try
        {
            return Close((int)fd) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            new SafeFileHandle(fd, ownsHandle: true).Dispose();
            return 0;
        }
    }

    /// <summary>
    /// Flushes a folder's entries to disk: 0, the error number of the failed open or sync, or -1 when this is not
    /// Linux and folders are not synced.
    /// </summary>
    public static int SyncFolder(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return -1;
        }

        try
        {
            var fd = Open(path, ReadOnly | Directory | CloseOnExec);
            if (fd < 0)
            {
                return Marshal.GetLastPInvokeError();
            }

            var error = Fsync(fd) == 0 ? 0 : Marshal.GetLastPInvokeError();
            _ = Close(fd);
            return error;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    /// <summary>
    /// What the name itself is, a link not followed: true for a regular file, false for anything else (a link, a
    /// device, a pipe, a folder); null when it does not exist or this is not Linux.
    /// </summary>
    public static bool? IsRegularFileItself(string path) => TypeItself(path) is { } type ? type == RegularFile : null;

    /// <summary>
    /// What the name itself is, a link not followed, in words ("a file", "a named pipe", ...); null when it does not
    /// exist or this is not Linux.
    /// </summary>
    public static string? DescribeItself(string path) => TypeItself(path) switch
    {
        null => null,
        RegularFile => "a file",
        0x4000 => "a folder",
        0xA000 => "a link",
        0x1000 => "a named pipe",
        0x2000 or 0x6000 => "a device",
        0xC000 => "a socket",
        _ => "something other than a file",
    };

    // The file type bits of the name's mode, a link not followed; null when it does not exist or this is not Linux.
    private static int? TypeItself(string path) => TypeOf(path, follow: false);

    // The file type bits of the name's mode, or of what a link there leads to; null when it does not exist or this is
    // not Linux.
    private static int? TypeOf(string path, bool follow)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var buffer = stackalloc byte[256];
            if (Statx(CurrentFolder, path, follow ? 0 : SymlinkNoFollow, StatxType, buffer) != 0)
            {
                return null;
            }

            return *(ushort*)(buffer + 28) & ModeTypeMask;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The user id of the name's owner when it is not this process's effective user, a link not followed; null when
    /// this user owns it, it does not exist or this is not Linux.
    /// </summary>
    public static uint? OtherOwner(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var buffer = stackalloc byte[256];
            if (Statx(CurrentFolder, path, SymlinkNoFollow, StatxOwner, buffer) != 0)
            {
                return null;
            }

            var owner = *(uint*)(buffer + 20);
            return owner == EffectiveUser() ? null : owner;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Opens the null device at a descriptor number that is closed, so that no file opened later takes that number;
    /// true when it was closed (and now holds the null device), false when it was open or this is not Linux.
    /// </summary>
    public static bool HoldClosedOnNullDevice(int fd)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            if (Fcntl(fd, GetDescriptorFlags, 0) >= 0 || Marshal.GetLastPInvokeError() != BadDescriptor)
            {
                return false;
            }

            var opened = Open("/dev/null", ReadWrite);
            if (opened >= 0 && opened != fd)
            {
                _ = Dup2(opened, fd);
                _ = Close(opened);
            }

            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whether the descriptor is open for writing: false when it is closed or open only for reading; null when this is
    /// not Linux.
    /// </summary>
    public static bool? OpenForWriting(int fd)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var flags = Fcntl(fd, GetStatusFlags, 0);
            return flags >= 0 && (flags & AccessModeMask) != ReadOnly;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Renames whatever stands at <paramref name="from"/> (a file, a folder with what it holds, a link, a pipe, a
    /// socket) to <paramref name="to"/> in one step, never replacing what stands there: 0, the error number of the
    /// failure, or -1 when this is not Linux or the file system cannot rename without replacing (the caller renames
    /// another way).
    /// </summary>
    public static int RenameNoReplace(string from, string to)
    {
        if (!OperatingSystem.IsLinux())
        {
            return -1;
        }

        try
        {
            if (RenameAt2(CurrentFolder, from, CurrentFolder, to, RenameNoReplaceFlag) == 0)
            {
                return 0;
            }

            var error = Marshal.GetLastPInvokeError();
            return error is InvalidArgument or NotImplemented ? -1 : error;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    /// <summary>
    /// Opens the lock file at the path, made when missing, and takes its exclusive lock without waiting; a link at the
    /// name is never followed. A file this user may only read is opened for reading, which holds the lock as well.
    /// Null when this is not Linux (the caller opens the file itself); otherwise the handle, or an
    /// <see cref="IOException"/> whose HResult is the error number (11 while another holder has the lock, 40 for a
    /// link).
    /// </summary>
    public static SafeHandle? OpenLock(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        int fd;
        var error = 0;
        try
        {
            fd = Open(path, ReadWrite | Create | NoFollow | CloseOnExec | NoControllingTerminal | NonBlocking, 0x1A4);

            // The error is read before anything else calls the system: the owner's look-up below resets it.
            if (fd < 0 && (error = Marshal.GetLastPInvokeError()) == AccessDenied && OtherOwner(path) is null)
            {
                // When the retry fails too, the refusal to open or make the file is the cause: a folder this user may
                // not write has no lock file to read ("no such file" would hide that).
                fd = Open(path, ReadOnly | NoFollow | CloseOnExec | NoControllingTerminal | NonBlocking, 0);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        if (fd < 0)
        {
            throw Failure(error, path);
        }

        if (Flock(fd, LockExclusive | LockNonBlocking) != 0)
        {
            error = Marshal.GetLastPInvokeError();
            _ = Close(fd);
            throw Failure(error, path);
        }

        return new LockedFile(fd);
    }

    // Unlocks before it closes: a child process forked meanwhile shares the open file, and a close alone would leave
    // the lock held by the child's copy until it executes, refusing the next instance on this folder for that while.
    private sealed class LockedFile : SafeHandleMinusOneIsInvalid
    {
        public LockedFile(int fd)
            : base(ownsHandle: true) => SetHandle(fd);

        protected override bool ReleaseHandle()
        {
            var fd = (int)handle;
            _ = Libc.Flock(fd, LockRelease);
            return Libc.Close(fd) == 0;
        }
    }

    /// <summary>
    /// Whether this process may enter the folder (search it, so as to open what it holds): 0 when it may, else the
    /// error number that stops it (13 for a folder without the permission, or one above it without it); 0 too when
    /// this is not Linux.
    /// </summary>
    public static int EnterError(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        try
        {
            return AccessAt(CurrentFolder, path, SearchAccess, EffectiveAccess) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Opens a folder for reading its entries: by path (<paramref name="parent"/> null), following a link there, or
    /// by a name in the open folder <paramref name="parent"/>, never following a link at that name. The handle, or
    /// the error number of the failure (40 or 20 for a link); null when this is not Linux.
    /// </summary>
    public static FolderOpen? OpenFolder(SafeFileHandle? parent, ReadOnlySpan<byte> name)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var added = false;
        try
        {
            parent?.DangerousAddRef(ref added);
            var at = parent is null ? CurrentFolder : (int)parent.DangerousGetHandle();
            var flags = ReadOnly | Directory | CloseOnExec | NonBlocking | (parent is null ? 0 : NoFollow);
            int fd;
            fixed (byte* path = Terminated(name, stackalloc byte[name.Length + 1]))
            {
                fd = OpenAt(at, path, flags);
            }

            return fd < 0 ? new FolderOpen(null, Marshal.GetLastPInvokeError()) : new FolderOpen(new SafeFileHandle(fd, ownsHandle: true), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            if (added)
            {
                parent!.DangerousRelease();
            }
        }
    }

    /// <summary>
    /// Adds the names in an open folder (without "." and "..") to <paramref name="into"/>, each NUL-terminated as the
    /// system gives it, with whether it may be a folder (a link never is); at most <paramref name="limit"/> of them.
    /// 0, or the error number of a failed read.
    /// </summary>
    public static int ReadFolder(SafeFileHandle folder, List<FolderEntry> into, int limit)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(into);
        const byte UnknownType = 0;
        const byte FolderEntryType = 4;
        var added = false;
        try
        {
            folder.DangerousAddRef(ref added);
            var fd = (int)folder.DangerousGetHandle();
            var buffer = new byte[32 * 1024];
            fixed (byte* start = buffer)
            {
                while (into.Count < limit)
                {
                    var read = GetEntries(fd, start, (nuint)buffer.Length);
                    if (read < 0)
                    {
                        return Marshal.GetLastPInvokeError();
                    }

                    if (read == 0)
                    {
                        return 0;
                    }

                    // struct linux_dirent64: a 64-bit inode and offset, a 16-bit record length, an 8-bit type, the name.
                    for (var at = 0L; at < read && into.Count < limit;)
                    {
                        var record = start + at;
                        var length = *(ushort*)(record + 16);
                        var type = record[18];
                        var name = new ReadOnlySpan<byte>(record + 19, length - 19);
                        name = name[..(name.IndexOf((byte)0) + 1)];
                        at += length;
                        if (name.SequenceEqual(".\0"u8) || name.SequenceEqual("..\0"u8))
                        {
                            continue;
                        }

                        into.Add(new FolderEntry(name.ToArray(), type is UnknownType or FolderEntryType));
                    }
                }
            }

            return 0;
        }
        finally
        {
            if (added)
            {
                folder.DangerousRelease();
            }
        }
    }

    /// <summary>
    /// What the name in an open folder is, a link not followed: whether it is a regular file, its last write time
    /// (Unix seconds) and the file system it is on; null when it cannot be looked at.
    /// </summary>
    public static EntryFacts? FactsOf(SafeFileHandle folder, ReadOnlySpan<byte> name)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var added = false;
        try
        {
            folder.DangerousAddRef(ref added);
            var buffer = stackalloc byte[256];
            var flags = name.IsEmpty || name[0] == 0 ? AtEmptyPath : SymlinkNoFollow;
            fixed (byte* path = Terminated(name, stackalloc byte[name.Length + 1]))
            {
                if (StatxAt((int)folder.DangerousGetHandle(), path, flags, StatxType | StatxModifiedTime, buffer) != 0)
                {
                    return null;
                }
            }

            // struct statx: stx_mode at byte 28, stx_mtime's seconds at 112, stx_dev_major and _minor at 136 and 140.
            var type = *(ushort*)(buffer + 28) & ModeTypeMask;
            var device = ((ulong)*(uint*)(buffer + 136) << 32) | *(uint*)(buffer + 140);
            return new EntryFacts(type == RegularFile, type == FolderType, *(long*)(buffer + 112), device);
        }
        finally
        {
            if (added)
            {
                folder.DangerousRelease();
            }
        }
    }

    /// <summary>Removes the name (a file, or a link itself) from an open folder: 0, or the error number.</summary>
    public static int RemoveAt(SafeFileHandle folder, ReadOnlySpan<byte> name)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var added = false;
        try
        {
            folder.DangerousAddRef(ref added);
            fixed (byte* path = Terminated(name, stackalloc byte[name.Length + 1]))
            {
                return UnlinkAt((int)folder.DangerousGetHandle(), path, 0) == 0 ? 0 : Marshal.GetLastPInvokeError();
            }
        }
        finally
        {
            if (added)
            {
                folder.DangerousRelease();
            }
        }
    }

    // The name with one NUL after it, unless it ends in one already.
    private static ReadOnlySpan<byte> Terminated(ReadOnlySpan<byte> name, Span<byte> room)
    {
        if (!name.IsEmpty && name[^1] == 0)
        {
            return name;
        }

        name.CopyTo(room);
        room[name.Length] = 0;
        return room[..(name.Length + 1)];
    }

    private static IOException Failure(int error, string path) =>
        new($"{Marshal.GetPInvokeErrorMessage(error)} : '{path}'", error);

    /// <summary>An error number in words, with its number: "Input/output error (error 5)".</summary>
    public static string Describe(int error) =>
        string.Create(CultureInfo.InvariantCulture, $"{Marshal.GetPInvokeErrorMessage(error)} (error {error})");

    [LibraryImport(Library, EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport(Library, EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport(Library, EntryPoint = "renameat2", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int RenameAt2(int fromFolder, string from, int toFolder, string to, uint flags);

    [LibraryImport(Library, EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport(Library, EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport(Library, EntryPoint = "statx", SetLastError = true)]
    private static partial int StatxAt(int dirfd, byte* path, int flags, uint mask, byte* buffer);

    [LibraryImport(Library, EntryPoint = "openat", SetLastError = true)]
    private static partial int OpenAt(int dirfd, byte* path, int flags);

    [LibraryImport(Library, EntryPoint = "unlinkat", SetLastError = true)]
    private static partial int UnlinkAt(int dirfd, byte* path, int flags);

    [LibraryImport(Library, EntryPoint = "getdents64", SetLastError = true)]
    private static partial nint GetEntries(int fd, byte* buffer, nuint count);

    [LibraryImport(Library, EntryPoint = "faccessat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int AccessAt(int dirfd, string path, int mode, int flags);

    [LibraryImport(Library, EntryPoint = "geteuid")]
    private static partial uint EffectiveUser();

    [LibraryImport(Library, EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport(Library, EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport(Library, EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(int fd, int command, int argument);

    [LibraryImport(Library, EntryPoint = "dup2", SetLastError = true)]
    private static partial int Dup2(int fd, int target);
}

/// <summary>A file opened by <see cref="Libc.OpenRegularFile"/>: the handle of a regular file and its size, or no handle
/// with the error number of a failed open (0 when the file is not a regular one).</summary>
internal readonly record struct RegularFileOpen(SafeFileHandle? Handle, long Size, int Error);

/// <summary>A folder opened by <see cref="Libc.OpenFolder"/>: its handle, or the error number of the failed open.</summary>
internal readonly record struct FolderOpen(SafeFileHandle? Handle, int Error);

/// <summary>A name read from an open folder, NUL-terminated, and whether it may be a folder (its type says so or is
/// unknown).</summary>
internal readonly record struct FolderEntry(byte[] Name, bool MaybeFolder);

/// <summary>What a name in a folder is, a link not followed: a regular file or a folder, its last write time in Unix
/// seconds, and the file system it is on.</summary>
internal readonly record struct EntryFacts(bool RegularFile, bool Folder, long WrittenUnixSeconds, ulong Device);
