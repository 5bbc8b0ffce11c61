using System;
using System.Runtime.InteropServices;

namespace Brassholm.Engine.Native;

/// <summary>The few C library calls .NET does not offer: syncing a folder after a rename.</summary>
internal static partial class Libc
{
    private const string Library = "libc.so.6";
    private const int ReadOnly = 0;
    private const int Directory = 0x10000;
    private const int CloseOnExec = 0x80000;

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

    [LibraryImport(Library, EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport(Library, EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport(Library, EntryPoint = "close")]
    private static partial int Close(int fd);
}
