using System;
using System.Globalization;
using System.IO;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

/// <summary>Why a bounded read gave no bytes.</summary>
public enum ReadRefusal
{
    /// <summary>The bytes were read.</summary>
    None,

    /// <summary>There is no such file.</summary>
    Missing,

    /// <summary>The name is a folder, a pipe, a device or a socket, which are never read.</summary>
    NotRegularFile,

    /// <summary>The file is larger than the limit of its kind.</summary>
    TooLarge,

    /// <summary>The file could not be opened or read.</summary>
    Unreadable,

    /// <summary>Another program holds the file for now (a backup or sync tool's lease while it copies it): a passing
    /// error, no damage.</summary>
    Busy,
}

/// <summary>
/// Reads a whole file only when it is a regular file within a size limit, so that a planted device, pipe or huge
/// file can neither exhaust memory nor block the reader.
/// </summary>
internal static class BoundedFile
{
    // The passing errors: "try again" (EAGAIN, which is EWOULDBLOCK, while another program's lease is broken) and an
    // interrupted call (EINTR).
    private const int TryAgain = 11;
    private const int Interrupted = 4;

    /// <summary>True for an error number that passes by itself, so that the same call may succeed a moment later.</summary>
    public static bool Passing(int error) => error is TryAgain or Interrupted;

    /// <summary>The bytes, or null with the refusal and a sentence that says why.</summary>
    public static byte[]? Read(string path, long maxBytes, out ReadRefusal refusal, out string reason)
    {
        if (!File.Exists(path))
        {
            refusal = Directory.Exists(path) ? ReadRefusal.NotRegularFile : ReadRefusal.Missing;
            reason = refusal == ReadRefusal.Missing ? "it does not exist" : "it is a folder, not a regular file";
            return null;
        }

        try
        {
            if (Libc.OpenRegularFile(path) is { } opened)
            {
                if (opened.Handle is not { } handle)
                {
                    refusal = opened.Error == 0 ? ReadRefusal.NotRegularFile : Passing(opened.Error) ? ReadRefusal.Busy : ReadRefusal.Unreadable;
                    reason = opened.Error == 0
                        ? "it is not a regular file (a device, pipe or socket)"
                        : string.Create(CultureInfo.InvariantCulture, $"it cannot be opened: {Libc.Describe(opened.Error)}");
                    return null;
                }

                using (handle)
                {
                    return ReadHandle(handle, opened.Size, maxBytes, out refusal, out reason);
                }
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return ReadHandle(stream.SafeFileHandle, stream.Length, maxBytes, out refusal, out reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = e is IOException { HResult: var error } && Passing(error) ? ReadRefusal.Busy : ReadRefusal.Unreadable;
            reason = e.Message;
            return null;
        }
    }

    private static byte[]? ReadHandle(Microsoft.Win32.SafeHandles.SafeFileHandle handle, long size, long maxBytes, out ReadRefusal refusal, out string reason)
    {
        if (size > maxBytes)
        {
            refusal = ReadRefusal.TooLarge;
            reason = TooLarge(size, maxBytes);
            return null;
        }

        var bytes = new byte[size];
        var read = 0;
        while (read < bytes.Length)
        {
            var n = RandomAccess.Read(handle, bytes.AsSpan(read), read);
            if (n == 0)
            {
                break;
            }

            read += n;
        }

        // A file that grew while it was read is refused rather than read past its limit.
        Span<byte> probe = stackalloc byte[1];
        if (read == bytes.Length && RandomAccess.Read(handle, probe, read) > 0 && read + 1 > maxBytes)
        {
            refusal = ReadRefusal.TooLarge;
            reason = TooLarge(read + 1, maxBytes);
            return null;
        }

        refusal = ReadRefusal.None;
        reason = "";
        return read == bytes.Length ? bytes : bytes[..read];
    }

    private static string TooLarge(long size, long maxBytes) =>
        string.Create(CultureInfo.InvariantCulture, $"it holds {size} bytes, above the limit of {maxBytes} for it");
}
