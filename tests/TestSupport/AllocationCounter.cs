using System;

namespace Brassholm.Testing;

/// <summary>Counts the bytes the calling thread allocates while an action runs.</summary>
public static class AllocationCounter
{
    /// <summary>The least bytes of three measured runs of the work, after one unmeasured run.</summary>
    // The work runs once unmeasured first, so that compiling it is not counted. A collection set off by tests on other
    // threads can shift this thread's count by a partly used allocation block, so the least of three windows is taken:
    // real allocation shows in every one of them.
    public static long Measure(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        work();
        var least = long.MaxValue;
        for (var attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
