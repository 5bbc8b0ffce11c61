using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.InteropServices;
using System.Threading;

namespace Brassholm.Testing;

/// <summary>
/// A write lease on a file, as a backup or sync tool takes one while it copies the file: while it is held, another
/// open of the file fails for a moment (EAGAIN when it does not wait), and the system signals the holder to let go. A
/// lease taken with <c>letGoWhenAsked</c> lets go on that signal, as a well-behaved tool does; another holds on until
/// disposed.
/// </summary>
public sealed partial class FileLease : IDisposable
{
    private const int SetLease = 1024;
    private const int GetLease = 1025;
    private const int WriteLock = 1;
    private const int Unlock = 2;
    private const int ReadWrite = 2;
    private const int CloseOnExec = 0x80000;

    // The lease-break signal, SIGIO on Linux. Its default action ends the process, so the handler, once installed,
    // stays for the life of the process: a signal late for a lease already gone must find it.
    private const int BreakSignal = 29;

    private static readonly List<FileLease> Held = [];
    private static PosixSignalRegistration? breakHandler;

    private readonly int fd;
    private readonly bool letGoWhenAsked;
    private readonly ManualResetEventSlim letGo = new();

    private FileLease(int fd, bool letGoWhenAsked)
    {
        this.fd = fd;
        this.letGoWhenAsked = letGoWhenAsked;
    }

    /// <summary>Why leases cannot be taken here, or null.</summary>
    public static string? SkipReason =>
        !OperatingSystem.IsLinux() ? "file leases are a Linux feature"
        : File.Exists("/proc/sys/fs/leases-enable") && File.ReadAllText("/proc/sys/fs/leases-enable").Trim() == "0"
            ? "file leases are turned off on this machine (fs.leases-enable is 0)"
            : null;

    /// <summary>True once the lease was let go on its signal.</summary>
    public bool LetGo => letGo.IsSet;

    /// <summary>Takes a write lease on the file, which no one else may have open; throws when it cannot.</summary>
    public static FileLease Take(string path, bool letGoWhenAsked)
    {
        lock (Held)
        {
            breakHandler ??= PosixSignalRegistration.Create((PosixSignal)BreakSignal, OnBreak);
            var fd = Open(path, ReadWrite | CloseOnExec);
            if (fd < 0 || Fcntl(fd, SetLease, WriteLock) != 0)
            {
                var error = Marshal.GetLastPInvokeError();
                if (fd >= 0)
                {
                    _ = Close(fd);
                }

                throw new IOException($"no lease could be taken on {path}: {Marshal.GetPInvokeErrorMessage(error)}");
            }

            var lease = new FileLease(fd, letGoWhenAsked);
            Held.Add(lease);
            return lease;
        }
    }

    /// <summary>Waits, two minutes at most, until the lease was let go on its signal; true when it was.</summary>
    public bool WaitUntilLetGo() => letGo.Wait(TimeSpan.FromMinutes(2));

    /// <summary>
    /// Waits, two minutes at most for each, until every lease whose holder was asked to let go and lets go when asked
    /// has let go; true when they have. A lease no open asked about yet is not waited for.
    /// </summary>
    public static bool WaitUntilTheAskedLetGo()
    {
        var asked = new List<FileLease>();
        lock (Held)
        {
            foreach (var lease in Held)
            {
                if (lease.letGoWhenAsked && (lease.letGo.IsSet || lease.Asked))
                {
                    asked.Add(lease);
                }
            }
        }

        return asked.TrueForAll(lease => lease.WaitUntilLetGo());
    }

    // A lease being broken reads as the kind it is being brought down to, no longer as a write lease.
    private bool Asked => Fcntl(fd, GetLease, 0) != WriteLock;

    public void Dispose()
    {
        lock (Held)
        {
            if (Held.Remove(this))
            {
                _ = Close(fd);
            }
        }
    }

    private static void OnBreak(PosixSignalContext context)
    {
        context.Cancel = true;
        lock (Held)
        {
            foreach (var lease in Held)
            {
                if (lease.letGoWhenAsked && !lease.letGo.IsSet && lease.Asked && Fcntl(lease.fd, SetLease, Unlock) == 0)
                {
                    lease.letGo.Set();
                }
            }
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(int fd, int command, int argument);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int fd);
}
