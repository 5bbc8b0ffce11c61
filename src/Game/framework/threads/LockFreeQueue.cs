using System.Threading;

namespace Brassholm.Framework;

/// <summary>
/// A lock-free multi-producer, multi-consumer queue over singly linked nodes with a dummy head. Removed nodes are
/// left to the garbage collector rather than recycled: a node another thread may still read then never comes back
/// into the list, which is what keeps the swaps free of reuse races.
/// </summary>
public sealed class LockFreeQueue<T>
{
    private SingleLinkNode<T> head;
    private SingleLinkNode<T> tail;

    /// <summary>Creates an empty queue.</summary>
    public LockFreeQueue()
    {
        head = new SingleLinkNode<T>();
        tail = head;
    }

    /// <summary>True when no item is queued (a snapshot).</summary>
    public bool IsEmpty => Volatile.Read(ref Volatile.Read(ref head).Next) is null;

    /// <summary>Appends an item; safe from any thread.</summary>
    public void Enqueue(T item)
    {
        var node = new SingleLinkNode<T> { Item = item };
        SingleLinkNode<T> last;
        while (true)
        {
            last = Volatile.Read(ref tail);
            var next = Volatile.Read(ref last.Next);
            if (next is not null)
            {
                // The tail lags behind a finished append: help it along.
                SyncMethods.CAS(ref tail, last, next);
                continue;
            }

            if (SyncMethods.CAS(ref last.Next, null, node))
            {
                break;
            }
        }

        SyncMethods.CAS(ref tail, last, node);
    }

    /// <summary>Takes the oldest item; false, with the default value, when the queue is empty.</summary>
    public bool Dequeue(out T item)
    {
        item = default!;
        while (true)
        {
            var first = Volatile.Read(ref head);
            var last = Volatile.Read(ref tail);
            var next = Volatile.Read(ref first.Next);
            if (!ReferenceEquals(first, Volatile.Read(ref head)))
            {
                continue;
            }

            if (ReferenceEquals(first, last))
            {
                if (next is null)
                {
                    return false;
                }

                SyncMethods.CAS(ref tail, last, next);
                continue;
            }

            var value = next!.Item;
            if (SyncMethods.CAS(ref head, first, next))
            {
                // The new dummy must not keep the item alive; a thread that read it before this point loses its
                // swap. The old dummy keeps its link, so a producer holding a stale tail cannot append to it.
                next.Item = default!;
                item = value;
                return true;
            }
        }
    }
}
