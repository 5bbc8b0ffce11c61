
namespace Brassholm.Framework;

/// <summary>A node of a singly linked lock-free list.</summary>
public sealed class SingleLinkNode<T>
{
    /// <summary>The next node, or none.</summary>
    public SingleLinkNode<T>? Next;

    /// <summary>The item the node carries.</summary>
    public T Item = default!;
}
