using System.IO;
using System.Runtime.InteropServices;

namespace Brassholm.Testing;

/// <summary>Files no store should read whole: pipes, devices behind links, folders and sparse files just over a limit.</summary>
public static partial class SpecialFiles
{
    /// <summary>The kinds a stored file's name may turn out to be.</summary>
    public enum Kind
    {
        Pipe,
        ZeroDevice,
        Folder,
        OverLimit,
    }

    /// <summary>Puts one at the path; <paramref name="limit"/> sizes the over-limit file (sparse, so nothing is written).</summary>
    public static void Plant(string path, Kind kind, long limit)
    {
        switch (kind)
        {
            case Kind.Pipe:
                Assert(MakeFifo(path, 0x180) == 0);
                break;
            case Kind.ZeroDevice:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Kind.Folder:
                Directory.CreateDirectory(path);
                break;
            default:
                using (var stream = new FileStream(path, FileMode.CreateNew))
                {
                    stream.SetLength(limit + 1);
                }

                break;
        }
    }

    private static void Assert(bool made)
    {
        if (!made)
        {
            throw new IOException("mkfifo failed: " + Marshal.GetLastPInvokeError());
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MakeFifo(string path, uint mode);
}
