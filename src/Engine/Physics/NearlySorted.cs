using System;
using System.Collections.Generic;

namespace Brassholm.Engine;

/// <summary>
/// Sorts lists that come out in the same order step after step: insertion sort while few items are out of place,
/// the general sort once that stops paying. The comparer must give a total order, so the result is the same either way.
/// </summary>
internal static class NearlySorted
{
    /// <summary>Sorts the items; <paramref name="fallback"/> (a cached delegate giving the same order) serves when many are out of place.</summary>
    public static void Sort<T, TComparer>(Span<T> items, TComparer comparer, Comparison<T> fallback)
        where TComparer : IComparer<T>
    {
        var moves = 4 * items.Length;
        for (var i = 1; i < items.Length; i++)
        {
            if (comparer.Compare(items[i - 1], items[i]) <= 0)
            {
                continue;
            }

            var item = items[i];
            var k = i - 1;
            while (k >= 0 && comparer.Compare(items[k], item) > 0)
            {
                items[k + 1] = items[k];
                k--;
                moves--;
            }

            items[k + 1] = item;
            if (moves < 0)
            {
                items.Sort(fallback);
                return;
            }
        }
    }
}

/// <summary>Orders pairs by (lower, higher) collider order.</summary>
internal readonly struct PairOrder : IComparer<KnownPair>
{
    public static readonly Comparison<KnownPair> Comparison = static (x, y) => default(PairOrder).Compare(x, y);

    public int Compare(KnownPair x, KnownPair y) => PhysicsSpace.ComparePairs(x.LowerOrder, x.HigherOrder, y.LowerOrder, y.HigherOrder);
}
