using System;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Brassholm.Engine.Native;

/// <summary>The few C library calls .NET does not offer: syncing a folder after a rename, opening a file only when it
/// is a regular one.</summary>
internal static unsafe partial class Libc
{
    private const string Library = "libc.so.6";
    private const int ReadOnly = 0;
    private const int NoControllingTerminal = 0x100;
    private const int NonBlocking = 0x800;
    private const int Directory = 0x10000;
    private const int CloseOnExec = 0x80000;
    private const int AtEmptyPath = 0x1000;
    private const int SymlinkNoFollow = 0x100;
    private const int CurrentFolder = -100;
    private const uint StatxType = 0x1;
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
                return new RegularFileOpen(null, 0, Marshal.GetLastPInvokeError());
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

    /// <summary>Flushes a folder's entries to disk; false if the folder cannot be opened or synced.</summary>
    public static bool SyncFolder(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            var fd = Open(path, ReadOnly | Directory | CloseOnExec);
            if (fd < 0)
            {
                return false;
            }

            var ok = Fsync(fd) == 0;
            _ = Close(fd);
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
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
    private static int? TypeItself(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var buffer = stackalloc byte[256];
            if (Statx(CurrentFolder, path, SymlinkNoFollow, StatxType, buffer) != 0)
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

    [LibraryImport(Library, EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport(Library, EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport(Library, EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport(Library, EntryPoint = "close")]
    private static partial int Close(int fd);
}

/// <summary>A file opened by <see cref="Libc.OpenRegularFile"/>: the handle of a regular file and its size, or no handle
/// with the error number of a failed open (0 when the file is not a regular one).</summary>
internal readonly record struct RegularFileOpen(SafeFileHandle? Handle, long Size, int Error);
