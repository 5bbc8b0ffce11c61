using System;
using System.Globalization;
using System.IO;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Brassholm.Engine.Native;

/// <summary>The few C library calls .NET does not offer or does not check: flushing and closing a written file with
/// their errors, syncing a folder after a rename, opening a file only when it is a regular one, renaming without
/// replacing, locking a file without following a link, holding a closed standard stream's number.</summary>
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
    public static SafeFileHandle? OpenLock(string path)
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

        return new SafeFileHandle(fd, ownsHandle: true);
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
