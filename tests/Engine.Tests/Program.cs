using System;
using System.Globalization;
using System.IO;
using System.Text;

namespace Brassholm.Engine.Tests;

/// <summary>
/// Console entry point for checks that may end the process natively, run by the tests as a child process and by
/// hand: <c>dotnet Brassholm.Engine.Tests.dll physics-fuzz 17 [more seeds] [--actions 300] [--trace]</c> or
/// <c>physics-case kinematic-joints</c>.
/// Prints <c>seed N</c> before each seed and <c>done</c> at the end, so an abort names the seed it happened in.
/// </summary>
public static class Program
{
    /// <summary>Runs the named check; exit code 0 when it returns, 2 on a bad command line.</summary>
    public static int Main(string[] args)
    {
        using var output = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true };
        if (args.Length == 0)
        {
            output.WriteLine("usage: physics-fuzz SEED... [--actions N] [--trace] | physics-case NAME | draw-large PATH | crash-log FOLDER throw|fail-fast");
            return 2;
        }

        switch (args[0])
        {
            case "physics-fuzz":
                return RunPhysicsFuzz(args, output);
            case "physics-case" when args.Length == 2:
                return PhysicsEdgeCases.Run(args[1], output);
            case "draw-large" when args.Length == 2:
                return LargeDrawing.Run(args[1], output);
            case "crash-log" when args.Length == 3:
                return CrashLogging.Run(args[1], args[2]);
            default:
                output.WriteLine($"unknown check {args[0]}");
                return 2;
        }
    }

    private static int RunPhysicsFuzz(string[] args, TextWriter output)
    {
        var actions = 300;
        var trace = false;
        var seeds = new System.Collections.Generic.List<ulong>();
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--trace")
            {
                trace = true;
            }
            else if (args[i] == "--actions" && i + 1 < args.Length)
            {
                actions = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else
            {
                seeds.Add(ulong.Parse(args[i], CultureInfo.InvariantCulture));
            }
        }

        foreach (var seed in seeds)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}"));
            PhysicsFuzz.Run(seed, actions, trace ? output : null);
        }

        output.WriteLine("done");
        return 0;
    }
}
