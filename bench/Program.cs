/*
 * Picks one of three runs from the arguments: the round-trip check, whose result becomes the exit
 * code, the interleaved ratios, or BenchmarkDotNet's own switcher.
 */
using System;
using BenchmarkDotNet.Running;

namespace Brassholm.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        if (Array.IndexOf(args, "--round-trips") is var at and >= 0)
        {
            // The argument after the option is parsed as an integer; without one, 1000 is passed.
            Environment.Exit(RoundTripHeapCheck.Run(at + 1 < args.Length ? int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture) : 1000));
        }

        if (Array.IndexOf(args, "--interleaved") >= 0)
        {
            InterleavedRatios.Run(args);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
