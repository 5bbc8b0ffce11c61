/*
 * Uses LINQ in two per-step hooks, as extension calls and as a query, beside a plain loop and a
 * start-up hook.
 */
using System.Collections.Generic;
using System.Linq;
using Brassholm.Engine;

namespace Cases;

public sealed class Flock : Behavior
{
    private readonly List<int> sizes = [1, 2, 3];
    private int total;

    protected override void OnStep()
    {
        // Gives 2 + 3 = 5, which the Any branch below raises to 6.
        total = sizes.Where(static s => s > 1).Sum();
        if (sizes.Any())
        {
            total++;
        }
    }

    protected override void OnFixedStep()
    {
        // The query compiles to Where and Select calls and runs only when Count enumerates it:
        // just 3 passes, so total becomes 1.
        var large = from s in sizes where s > 2 select s * 2;
        total = Enumerable.Count(large);
    }

    protected override void OnLateStep()
    {
        // A plain loop over a list allocates nothing.
        var sum = 0;
        foreach (var size in sizes)
        {
            sum += size;
        }

        total = sum + sizes.Count;
    }

    // Not a per-step hook.
    protected override void OnStart() => total = sizes.Max();

    public int Total => total;
}
