using System;
using System.Diagnostics;
using System.IO;

namespace Brassholm.Engine.Tests;

/// <summary>Runs this test assembly's console entry point (<see cref="Program"/>) in a child process.</summary>
internal static class ChildProcess
{
    /// <summary>The child's exit code and everything it printed.</summary>
    public readonly record struct Result(int ExitCode, string Output, string Errors);

    public static Result Run(params string[] arguments)
    {
        var assembly = typeof(ChildProcess).Assembly.Location;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path && File.Exists(path) ? path : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // Software drivers, so that a child drawing with SDL needs no display or sound device.
        start.Environment["SDL_VIDEODRIVER"] = "dummy";
        start.Environment["SDL_AUDIODRIVER"] = "dummy";
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return new Result(process.ExitCode, output, errors.GetAwaiter().GetResult());
    }
}
