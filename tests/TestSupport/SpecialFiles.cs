using System;
using System.IO;
using System.Runtime.InteropServices;

namespace Brassholm.Testing;

/// <summary>Files no store should read whole: pipes, sockets, devices behind links, links, folders and sparse files just
/// over a limit; and folders that refuse new files.</summary>
public static partial class SpecialFiles
{
    /// <summary>The kinds a stored file's name may turn out to be.</summary>
    public enum Kind
    {
        Pipe,
        Socket,
        ZeroDevice,
        Folder,
        OverLimit,
        DanglingLink,
        LinkToFile,
    }

    /// <summary>Puts one at the path; <paramref name="limit"/> sizes the over-limit file (sparse, so nothing is written).</summary>
    public static void Plant(string path, Kind kind, long limit)
    {
        switch (kind)
        {
            case Kind.Pipe:
                Assert(MakeFifo(path, 0x180) == 0);
                break;
            case Kind.Socket:
                Assert(BindSocket(path));
                break;
            case Kind.ZeroDevice:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Kind.DanglingLink:
                File.CreateSymbolicLink(path, path + ".nowhere");
                break;
            case Kind.LinkToFile:
                // The target holds what a store would read whole, were the link followed.
                File.WriteAllText(path + ".target", "kept");
                File.CreateSymbolicLink(path, path + ".target");
                break;
            case Kind.Folder:
                Directory.CreateDirectory(Path.Combine(path, "inner"));
                File.WriteAllText(Path.Combine(path, "inner", "kept.txt"), "kept");
                break;
            default:
                using (var stream = new FileStream(path, FileMode.CreateNew))
                {
                    stream.SetLength(limit + 1);
                }

                break;
        }
    }

    /// <summary>
    /// Makes the folder refuse new files, as a folder made read-only does: by its mode for an ordinary user, and for a
    /// privileged one, whom modes do not stop, by the file system's immutable flag. Files already in it stay writable.
    /// Null when neither works here; disposing the result lifts the refusal.
    /// </summary>
    public static IDisposable? RefuseNewFiles(string folder)
    {
        IDisposable? refusal = null;
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        if (!Environment.IsPrivilegedProcess)
        {
            var mode = File.GetUnixFileMode(folder);
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            refusal = new Lift(() =>
            {
                if (OperatingSystem.IsLinux())
                {
                    File.SetUnixFileMode(folder, mode);
                }
            });
        }
        else if (SetImmutable(folder, true))
        {
            refusal = new Lift(() => SetImmutable(folder, false));
        }

        if (refusal is not null && Refuses(folder))
        {
            return refusal;
        }

        refusal?.Dispose();
        return null;
    }

    private static bool Refuses(string folder)
    {
        var probe = Path.Combine(folder, "probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    // FS_IOC_GETFLAGS and FS_IOC_SETFLAGS with FS_IMMUTABLE_FL; the flags travel as an int.
    private static unsafe bool SetImmutable(string folder, bool on)
    {
        const int Immutable = 0x10;
        var fd = Open(folder, 0x10000);
        if (fd < 0)
        {
            return false;
        }

        try
        {
            var flags = 0;
            if (Ioctl(fd, 0x80086601, &flags) != 0)
            {
                return false;
            }

            flags = on ? flags | Immutable : flags & ~Immutable;
            return Ioctl(fd, 0x40086602, &flags) == 0;
        }
        finally
        {
            _ = Close(fd);
        }
    }

    // A socket bound at the path and closed: its name stays, as a socket a crashed program left would.
    private static unsafe bool BindSocket(string path)
    {
        const int Unix = 1;
        const int Stream = 1;
        var fd = Socket(Unix, Stream, 0);
        if (fd < 0)
        {
            return false;
        }

        // struct sockaddr_un: a 16-bit family, then up to 108 bytes of path ending in a NUL.
        var address = stackalloc byte[110];
        new Span<byte>(address, 110).Clear();
        *(ushort*)address = Unix;
        var name = System.Text.Encoding.UTF8.GetBytes(path);
        name.CopyTo(new Span<byte>(address + 2, 107));
        var bound = Bind(fd, address, 110) == 0;
        _ = Close(fd);
        return bound;
    }

    private static void Assert(bool made)
    {
        if (!made)
        {
            throw new IOException("making a special file failed: " + Marshal.GetLastPInvokeError());
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "ioctl", SetLastError = true)]
    private static unsafe partial int Ioctl(int fd, ulong request, int* argument);

    [LibraryImport("libc.so.6", EntryPoint = "socket", SetLastError = true)]
    private static partial int Socket(int domain, int type, int protocol);

    [LibraryImport("libc.so.6", EntryPoint = "bind", SetLastError = true)]
    private static unsafe partial int Bind(int fd, byte* address, int length);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MakeFifo(string path, uint mode);

    private sealed class Lift(Action lift) : IDisposable
    {
        public void Dispose() => lift();
    }
}
