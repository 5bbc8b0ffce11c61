using System;

namespace Brassholm.Engine;

/// <summary>A world made current on one thread by <see cref="World.Enter"/>; disposing it makes the world before it current again.</summary>
public readonly struct WorldScope : IDisposable
{
    private readonly World? world;
    private readonly World? previous;
    private readonly int thread;

    internal WorldScope(World world, World? previous)
    {
        this.world = world;
        this.previous = previous;
        thread = Environment.CurrentManagedThreadId;
    }

    /// <summary>Restores the world that was current when the scope began; a default scope does nothing.</summary>
    public void Dispose() => world?.Leave(previous, thread);
}
