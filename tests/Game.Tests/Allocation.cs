using System;

namespace Brassholm.Game.Tests;

/// <summary>Counts what a run allocates on the calling thread.</summary>
internal static class Allocation
{
    /// <summary>
    /// The least of three runs. A collection set off by tests on other threads can shift this thread's count by a
    /// partly used block, while real allocation shows in every run; a first run of 0 ends the count early.
    /// </summary>
    public static long LeastOfThree(Action run)
    {
        var least = long.MaxValue;
        for (var attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
