using System.Threading;

namespace Brassholm.Framework;

/// <summary>
/// A lock-free stack of spare nodes. Its top is a fresh snapshot object on every change, so a node popped and
/// pushed back while another thread still holds the old top cannot make that thread's swap succeed.
/// </summary>
public sealed class LockFreeLinkPool<T>
{
    private Top head = Top.Empty;

    /// <summary>Clears the node's item and puts it on the stack.</summary>
    public void Push(SingleLinkNode<T> node)
    {
        node.Item = default!;
        Top seen;
        Top next;
        do
        {
            seen = Volatile.Read(ref head);
            node.Next = seen.Node;
            next = new Top(node, seen.Count + 1);
        }
        while (!SyncMethods.CAS(ref head, seen, next));
    }

    /// <summary>Takes the top node; false when the pool is empty.</summary>
    public bool Pop(out SingleLinkNode<T>? node)
    {
        Top seen;
        do
        {
            seen = Volatile.Read(ref head);
            node = seen.Node;
            if (node is null)
            {
                return false;
            }
        }
        while (!SyncMethods.CAS(ref head, seen, new Top(node.Next, seen.Count - 1)));

        node.Next = null;
        return true;
    }

    /// <summary>Nodes on the stack.</summary>
    public int Count => Volatile.Read(ref head).Count;

    private sealed class Top(SingleLinkNode<T>? node, int count)
    {
        public static readonly Top Empty = new(null, 0);

        public SingleLinkNode<T>? Node { get; } = node;

        public int Count { get; } = count;
    }
}
