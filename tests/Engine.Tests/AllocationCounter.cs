using System;

namespace Brassholm.Engine.Tests;

/// <summary>Counts the bytes the calling thread allocates while an action runs.</summary>
internal static class AllocationCounter
{
    // A collection (set off by tests on other threads) can shift this thread's count by a partly used allocation
    // block, so a window with a collection in it is measured again.
    // The work runs once unmeasured first, so that compiling it is not counted.
    public static long Measure(Action work)
    {
        work();
        var allocated = 0L;
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var collections = GC.CollectionCount(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(0) == collections)
            {
                break;
            }
        }

        return allocated;
    }
}
