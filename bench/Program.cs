using System;
using BenchmarkDotNet.Running;

namespace Brassholm.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        if (Array.IndexOf(args, "--interleaved") >= 0)
        {
            InterleavedRatios.Run(args);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
