using System;

namespace Brassholm.Engine;

/// <summary>
/// A grid of the moving colliders' boxes, built anew for each trigger pass: a box is listed in every cell it covers,
/// the cells hashed into buckets by a counting sort, so that building and asking both cost what the boxes cover, not
/// the size of the world. A box that would cover too many cells is kept aside and compared with every query.
/// </summary>
internal sealed class MoverGrid
{
    /// <summary>A box covering more cells than this is compared with every query instead of being listed.</summary>
    private const int MostCells = 64;

    private NativeCollider[] movers = [];
    private int moverCount;
    private PlaneVector[] mins = new PlaneVector[64];
    private PlaneVector[] maxes = new PlaneVector[64];
    private Entry[] entries = new Entry[64];
    private Entry[] sorted = new Entry[64];
    private int entryCount;
    private int[] bucketStart = new int[65];
    private int bucketMask;
    private int[] oversized = new int[16];
    private int oversizedCount;
    private int[] found = new int[16];
    private double inverseCell = 1;

    /// <summary>Lists the colliders by their current bounds; valid until the next build.</summary>
    public void Build(NativeCollider[] colliders, int count)
    {
        movers = colliders;
        moverCount = count;
        if (mins.Length < count)
        {
            mins = new PlaneVector[count * 2];
            maxes = new PlaneVector[count * 2];
        }

        // Cells about twice the usual box, so that most boxes cover one to four of them; the few far larger than
        // the mean are left out of the measure, as they are left out of the cells.
        var total = 0.0;
        for (var i = 0; i < count; i++)
        {
            var min = colliders[i].BoundsMin;
            var max = colliders[i].BoundsMax;
            mins[i] = min;
            maxes[i] = max;
            total += Math.Max(max.X - min.X, max.Y - min.Y);
        }

        var mean = count == 0 ? 1 : total / count;
        var usual = 0.0;
        var usualCount = 0;
        for (var i = 0; i < count; i++)
        {
            var extent = Math.Max(maxes[i].X - mins[i].X, maxes[i].Y - mins[i].Y);
            if (extent <= 4 * mean)
            {
                usual += extent;
                usualCount++;
            }
        }

        var cell = usualCount == 0 ? mean * 2 : 2 * usual / usualCount;
        inverseCell = cell > 1e-3 && double.IsFinite(cell) ? 1 / cell : 1;
        entryCount = 0;
        oversizedCount = 0;
        for (var i = 0; i < count; i++)
        {
            var (x0, y0, x1, y1) = Span(mins[i], maxes[i]);
            if (TooMany(x0, y0, x1, y1))
            {
                if (oversizedCount == oversized.Length)
                {
                    Array.Resize(ref oversized, oversizedCount * 2);
                }

                oversized[oversizedCount++] = i;
                continue;
            }

            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    if (entryCount == entries.Length)
                    {
                        Array.Resize(ref entries, entryCount * 2);
                    }

                    entries[entryCount++] = new Entry { X = x, Y = y, Mover = i };
                }
            }
        }

        var buckets = 64;
        while (buckets < entryCount)
        {
            buckets *= 2;
        }

        bucketMask = buckets - 1;
        if (bucketStart.Length < buckets + 1)
        {
            bucketStart = new int[buckets + 1];
        }

        if (sorted.Length < entryCount)
        {
            sorted = new Entry[entries.Length];
        }

        var starts = bucketStart.AsSpan(0, buckets + 1);
        starts.Clear();
        for (var i = 0; i < entryCount; i++)
        {
            starts[Bucket(entries[i].X, entries[i].Y) + 1]++;
        }

        for (var b = 0; b < buckets; b++)
        {
            starts[b + 1] += starts[b];
        }

        // Each bucket is filled from its end backwards, its end moving down to its start, one place up from where
        // it belongs; the starts then move one place down.
        for (var i = entryCount - 1; i >= 0; i--)
        {
            var b = Bucket(entries[i].X, entries[i].Y) + 1;
            sorted[--starts[b]] = entries[i];
        }

        for (var b = 0; b < buckets; b++)
        {
            starts[b] = starts[b + 1];
        }

        starts[buckets] = entryCount;
    }

    /// <summary>
    /// Places, in the listed order, of the colliders whose boxes meet the given one (edges touching count), each once;
    /// valid until the next query.
    /// </summary>
    public ReadOnlySpan<int> Find(PlaneVector min, PlaneVector max)
    {
        var count = 0;
        var (x0, y0, x1, y1) = Span(min, max);
        if (TooMany(x0, y0, x1, y1))
        {
            for (var i = 0; i < moverCount; i++)
            {
                if (Meets(i, min, max))
                {
                    Add(ref count, i);
                }
            }

            return found.AsSpan(0, count);
        }

        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var b = Bucket(x, y);
                for (var e = bucketStart[b]; e < bucketStart[b + 1]; e++)
                {
                    ref readonly var entry = ref sorted[e];
                    if (entry.X != x || entry.Y != y || !Meets(entry.Mover, min, max))
                    {
                        continue;
                    }

                    // A pair of boxes is reported in one cell only: the one holding the lower left corner of their overlap.
                    var corner = Cell(Math.Max(min.X, mins[entry.Mover].X), Math.Max(min.Y, mins[entry.Mover].Y));
                    if (corner.X == x && corner.Y == y)
                    {
                        Add(ref count, entry.Mover);
                    }
                }
            }
        }

        for (var k = 0; k < oversizedCount; k++)
        {
            if (Meets(oversized[k], min, max))
            {
                Add(ref count, oversized[k]);
            }
        }

        return found.AsSpan(0, count);
    }

    /// <summary>The collider listed at a place.</summary>
    public NativeCollider Mover(int place) => movers[place];

    private void Add(ref int count, int place)
    {
        if (count == found.Length)
        {
            Array.Resize(ref found, count * 2);
        }

        found[count++] = place;
    }

    private bool Meets(int place, PlaneVector min, PlaneVector max)
    {
        var otherMin = mins[place];
        var otherMax = maxes[place];
        return !(otherMax.X < min.X || otherMin.X > max.X || otherMax.Y < min.Y || otherMin.Y > max.Y);
    }

    private static bool TooMany(long x0, long y0, long x1, long y1) =>
        x1 - x0 >= MostCells || y1 - y0 >= MostCells || (x1 - x0 + 1) * (y1 - y0 + 1) > MostCells;

    private (long X0, long Y0, long X1, long Y1) Span(PlaneVector min, PlaneVector max)
    {
        var low = Cell(min.X, min.Y);
        var high = Cell(max.X, max.Y);
        return (low.X, low.Y, high.X, high.Y);
    }

    private (long X, long Y) Cell(double x, double y) => ((long)Math.Floor(x * inverseCell), (long)Math.Floor(y * inverseCell));

    private int Bucket(long x, long y) => (int)(((x * 73856093) ^ (y * 19349663)) & bucketMask);

    private struct Entry
    {
        public long X;
        public long Y;
        public int Mover;
    }
}
