using System;

namespace Brassholm.Engine;

/// <summary>
/// Colliders whose known pairs are to be dropped. Marking one costs nothing per pair; the pairs are swept once, just
/// before they are read again, so that taking out many colliders costs one walk of the pairs, not one for each.
/// </summary>
internal sealed class ForgottenIds
{
    private int[] marks = new int[64];
    private int mark = 1;
    private bool any;

    public void Add(int id)
    {
        if (id >= marks.Length)
        {
            Array.Resize(ref marks, Math.Max(id + 1, marks.Length * 2));
        }

        marks[id] = mark;
        any = true;
    }

    /// <summary>Drops, in place and in order, the pairs naming a marked collider; returns how many are left.</summary>
    public int Sweep(KnownPair[] pairs, int count)
    {
        if (!any)
        {
            return count;
        }

        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            if (!Marked(pairs[i].Lower) && !Marked(pairs[i].Higher))
            {
                pairs[kept++] = pairs[i];
            }
        }

        any = false;
        if (++mark == int.MaxValue)
        {
            Array.Clear(marks);
            mark = 1;
        }

        return kept;
    }

    private bool Marked(int id) => (uint)id < (uint)marks.Length && marks[id] == mark;
}
