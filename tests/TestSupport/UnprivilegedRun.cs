using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;

namespace Brassholm.Testing;

/// <summary>
/// Runs a built program as a user whom file modes stop, so that permission cases check something where the suite runs
/// as root (as CI does): as root, through <c>setpriv</c> as the unprivileged user 65534; otherwise as the suite's own
/// user. It makes the folders and files of a case in a temporary folder of its own, with the owner and mode asked for,
/// and removes them when disposed. <see cref="SkipReason"/> says where a case cannot be made here.
/// </summary>
public sealed partial class UnprivilegedRun : IDisposable
{
    /// <summary>The user (and group) a privileged suite runs the program as: the system's "nobody".</summary>
    public const int NobodyId = 65534;

    private const string SetPriv = "/usr/bin/setpriv";

    public UnprivilegedRun()
    {
        // Reached by the user the program runs as: its parents are the system's temporary folder.
        Scratch = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brassholm-unprivileged-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Scratch);
        SetMode(Scratch, Mode(755));
        Home = Folder("home", Mode(755));
    }

    /// <summary>True when the suite runs as root, so that the program runs as <see cref="NobodyId"/>.</summary>
    public static bool DropsToNobody => OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess;

    /// <summary>
    /// Why a case cannot be made here, or null: not Linux; root without <c>setpriv</c> to leave root with; or, for a case
    /// with a file of another user's (<paramref name="needsAnotherUser"/>), a suite that is not root and so cannot give
    /// one away.
    /// </summary>
    public static string? SkipReason(bool needsAnotherUser = false) =>
        !OperatingSystem.IsLinux() ? "file modes and owners are tested on Linux only"
        : DropsToNobody && !System.IO.File.Exists(SetPriv) ? $"the suite runs as root and {SetPriv} (Debian package util-linux) is missing, so the game cannot run as a user whom file modes stop"
        : needsAnotherUser && !DropsToNobody ? "a file of another user's can only be made by a suite that runs as root"
        : null;

    /// <summary>The temporary folder everything of the case is made in.</summary>
    public string Scratch { get; }

    /// <summary>The home (and the .NET tools' home) of the run, which its user may write.</summary>
    public string Home { get; }

    /// <summary>The user id the program runs as.</summary>
    public static uint RunsAs => DropsToNobody ? NobodyId : EffectiveUser();

    /// <summary>A path in <see cref="Scratch"/>.</summary>
    public string Path(string name) => System.IO.Path.Combine(Scratch, name);

    /// <summary>
    /// Makes a folder in <see cref="Scratch"/> with the mode given, owned by the run's user, or by root when
    /// <paramref name="ownedByRun"/> is false (the suite must run as root for that).
    /// </summary>
    public string Folder(string name, UnixFileMode mode, bool ownedByRun = true)
    {
        var path = Path(name);
        Directory.CreateDirectory(path);
        Own(path, ownedByRun);
        SetMode(path, mode);
        return path;
    }

    /// <summary>Writes a file in <see cref="Scratch"/> with the mode and owner given, as <see cref="Folder"/> does.</summary>
    public string File(string name, string text, UnixFileMode mode, bool ownedByRun = true)
    {
        var path = Path(name);
        System.IO.File.WriteAllText(path, text);
        Own(path, ownedByRun);
        SetMode(path, mode);
        return path;
    }

    /// <summary>A mode from its octal digits written as a number, such as 555 for r-xr-xr-x.</summary>
    public static UnixFileMode Mode(int octalDigits) =>
        (UnixFileMode)Convert.ToInt32(octalDigits.ToString(System.Globalization.CultureInfo.InvariantCulture), 8);

    /// <summary>
    /// Runs <c>dotnet <paramref name="dll"/> <paramref name="args"/></c> as the run's user, with its home in
    /// <see cref="Home"/> and without a display; fails the test when it takes over two minutes.
    /// </summary>
    public (int ExitCode, string Stdout, string Stderr) Run(string dll, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (SkipReason() is { } skip)
        {
            throw new InvalidOperationException(skip);
        }

        var start = new ProcessStartInfo(DropsToNobody ? SetPriv : "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = Scratch,
        };
        if (DropsToNobody)
        {
            foreach (var arg in (string[])["--reuid", $"{NobodyId}", "--regid", $"{NobodyId}", "--clear-groups", "dotnet"])
            {
                start.ArgumentList.Add(arg);
            }
        }

        start.ArgumentList.Add(DropsToNobody ? Reachable(dll) : dll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var name in (string[])["DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEODRIVER", "SDL_AUDIODRIVER", "BRASSHOLM_DATA_DIR", "XDG_DATA_HOME"])
        {
            start.Environment.Remove(name);
        }

        start.Environment["HOME"] = Home;
        start.Environment["DOTNET_CLI_HOME"] = Home;
        start.Environment["DOTNET_NOLOGO"] = "1";
        foreach (var pair in environment ?? new Dictionary<string, string>())
        {
            start.Environment[pair.Key] = pair.Value;
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill();
            throw new TimeoutException($"{dll} did not finish within two minutes");
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    // A build under a folder that only root may enter (a checkout in root's home) is staged once a process in a
    // temporary folder, with the content beside it, where the game finds it first.
    private static readonly Lazy<string> Staged = new(Stage);

    private static string Reachable(string dll)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(dll))!;
        return OthersReach(folder) ? dll : System.IO.Path.Combine(Staged.Value, System.IO.Path.GetFileName(dll));
    }

    // Whether every folder up to the root lets others through and the build's folder lets them read.
    private static bool OthersReach(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        for (var at = new DirectoryInfo(folder); at is not null; at = at.Parent)
        {
            if ((System.IO.File.GetUnixFileMode(at.FullName) & UnixFileMode.OtherExecute) == 0)
            {
                return false;
            }
        }

        return (System.IO.File.GetUnixFileMode(folder) & UnixFileMode.OtherRead) != 0;
    }

    private static string Stage()
    {
        var staged = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brassholm-unprivileged-build-" + Guid.NewGuid().ToString("N"));
        Copy(AppContext.BaseDirectory, staged);
        var content = ContentFolder(AppContext.BaseDirectory);
        if (content is not null && !Directory.Exists(System.IO.Path.Combine(staged, "content")))
        {
            Copy(content, System.IO.Path.Combine(staged, "content"));
        }

        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(staged, recursive: true);
        return staged;
    }

    // The content folder the game would find from its build folder: beside it or in a folder above.
    private static string? ContentFolder(string from)
    {
        for (var at = new DirectoryInfo(from); at is not null; at = at.Parent)
        {
            var candidate = System.IO.Path.Combine(at.FullName, "content");
            if (Directory.Exists(System.IO.Path.Combine(candidate, "scenes")))
            {
                return candidate;
            }
        }

        return null;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        SetMode(to, Mode(755));
        foreach (var file in Directory.EnumerateFiles(from))
        {
            var target = System.IO.Path.Combine(to, System.IO.Path.GetFileName(file));
            System.IO.File.Copy(file, target);
            SetMode(target, Mode(644));
        }

        foreach (var folder in Directory.EnumerateDirectories(from))
        {
            Copy(folder, System.IO.Path.Combine(to, System.IO.Path.GetFileName(folder)));
        }
    }

    public void Dispose()
    {
        // Modes stop neither root nor the owner from opening folders up again; the removal then reaches everything.
        OpenUp(Scratch);
        Directory.Delete(Scratch, recursive: true);
    }

    // A case may plant links to folders, back to their own among them: they are never followed.
    private static void OpenUp(string folder)
    {
        foreach (var inner in new DirectoryInfo(folder).EnumerateDirectories())
        {
            if (inner.LinkTarget is null)
            {
                SetMode(inner.FullName, Mode(755));
                OpenUp(inner.FullName);
            }
        }
    }

    private static void Own(string path, bool ownedByRun)
    {
        if (!ownedByRun && !DropsToNobody)
        {
            throw new InvalidOperationException("only a suite that runs as root can give a file to another user");
        }

        // A suite that is not root owns what it makes, which is what the run's user needs.
        if (DropsToNobody && ownedByRun && Chown(path, NobodyId, NobodyId) != 0)
        {
            throw new IOException($"{path} could not be given to user {NobodyId}: error {Marshal.GetLastPInvokeError()}");
        }
    }

    /// <summary>Sets the mode of something made already, such as a folder closed once its files are in it.</summary>
    public static void SetMode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows())
        {
            System.IO.File.SetUnixFileMode(path, mode);
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "chown", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Chown(string path, int owner, int group);

    [LibraryImport("libc.so.6", EntryPoint = "geteuid")]
    private static partial uint EffectiveUser();
}
