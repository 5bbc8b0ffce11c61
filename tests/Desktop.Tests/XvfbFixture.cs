using System;
using System.Diagnostics;
using System.IO;
using Xunit;

namespace Brassholm.Desktop.Tests;

/// <summary>A fact that is skipped, saying why, when Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XvfbFixture.FindXvfb() is null)
        {
            Skip = "Xvfb is not installed (Debian package xvfb); the windowed host cannot be tested without a display";
        }
    }
}

/// <summary>Starts a private Xvfb display for the tests of one class and stops it by its process id afterwards.</summary>
public sealed class XvfbFixture : IDisposable
{
    private readonly Process? server;

    public XvfbFixture()
    {
        var xvfb = FindXvfb();
        if (xvfb is null)
        {
            return;
        }

        // Without a display number the server takes the first free one itself, claiming it by its lock file, so
        // suites starting servers at the same time never race for one number. -displayfd writes the number once
        // the server accepts connections, so reading it waits exactly as long as start-up takes.
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-screen", "0", "640x480x24", "-nolisten", "tcp", "-displayfd", "1" })
        {
            start.ArgumentList.Add(arg);
        }

        server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var ready = server.StandardOutput.ReadLine();
        if (ready is null)
        {
            throw new InvalidOperationException("Xvfb exited before it was ready");
        }

        Display = ":" + ready.Trim();
    }

    /// <summary>The display to put in DISPLAY.</summary>
    public string Display { get; } = "";

    public static string? FindXvfb()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var candidate = Path.Combine(folder, "Xvfb");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return File.Exists("/usr/bin/Xvfb") ? "/usr/bin/Xvfb" : null;
    }

    public void Dispose()
    {
        if (server is null)
        {
            return;
        }

        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }

        server.Dispose();
    }
}
