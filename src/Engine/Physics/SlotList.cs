using System;

namespace Brassholm.Engine;

/// <summary>An item that knows its place in a <see cref="SlotList{T}"/>.</summary>
internal interface ISlotted
{
    /// <summary>The item's slot, or −1 while it is in no list.</summary>
    int Slot { get; set; }
}

/// <summary>
/// A list in insertion order with constant-time add and remove: removal leaves a hole that walks skip, and holes are
/// squeezed out (order kept) only at <see cref="Compact"/>, once they make up half the list.
/// </summary>
internal sealed class SlotList<T>
    where T : class, ISlotted
{
    private T?[] items = new T?[16];

    /// <summary>Slots in use, holes included: walk 0..Count and skip nulls.</summary>
    public int Count { get; private set; }

    /// <summary>Items in the list.</summary>
    public int Live { get; private set; }

    public T? this[int slot] => items[slot];

    public void Add(T item)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, Count * 2);
        }

        item.Slot = Count;
        items[Count++] = item;
        Live++;
    }

    /// <summary>Removes the item; false if it was not in this list.</summary>
    public bool Remove(T item)
    {
        var slot = item.Slot;
        if ((uint)slot >= (uint)Count || items[slot] != item)
        {
            return false;
        }

        items[slot] = null;
        item.Slot = -1;
        Live--;
        if (Live == 0)
        {
            Array.Clear(items, 0, Count);
            Count = 0;
        }

        return true;
    }

    /// <summary>Squeezes out the holes if they make up half the list; call only while nothing walks it. True if it did, which renumbers the slots.</summary>
    public bool Compact()
    {
        var holes = Count - Live;
        if (holes < 16 || holes * 2 < Count)
        {
            return false;
        }

        var kept = 0;
        for (var i = 0; i < Count; i++)
        {
            if (items[i] is { } item)
            {
                item.Slot = kept;
                items[kept++] = item;
            }
        }

        Array.Clear(items, kept, Count - kept);
        Count = kept;
        return true;
    }
}
