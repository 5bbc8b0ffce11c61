using System;
using System.Runtime.CompilerServices;
using System.Threading;

namespace Brassholm.Engine;

/// <summary>
/// The game state one world owns: one instance of each slot type, made on the world's first use of it. A static
/// name the game exposes reads its slot of the current world, so a new world starts from fresh values and worlds on
/// other threads never see each other's state.
/// </summary>
public sealed class WorldState
{
    private static int slotCount;
    private object?[] slots = new object?[64];

    internal WorldState()
    {
    }

    // Each slot type takes its index once per process; the index is all that is shared between worlds.
    internal static int NextIndex() => Interlocked.Increment(ref slotCount) - 1;

    /// <summary>This world's instance of <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>()
        where T : class, new() => Get<T>(WorldSlot<T>.Index);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal T Get<T>(int index)
        where T : class, new()
    {
        var array = slots;
        if ((uint)index < (uint)array.Length && array[index] is { } value)
        {
            // Only this slot type writes at its index.
            return Unsafe.As<T>(value);
        }

        return Create<T>(index);
    }

    // Worker and audio threads may reach a slot first, so creation takes the lock; reads never do.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private T Create<T>(int index)
        where T : class, new()
    {
        lock (this)
        {
            var array = slots;
            if (index < array.Length && array[index] is { } existing)
            {
                return Unsafe.As<T>(existing);
            }

            if (index >= array.Length)
            {
                var grown = new object?[Math.Max(index + 1, array.Length * 2)];
                Array.Copy(array, grown, array.Length);
                array = grown;
            }

            var value = new T();
            array[index] = value;
            Volatile.Write(ref slots, array);
            return value;
        }
    }
}

/// <summary>
/// The current world's instance of <typeparamref name="T"/>: the one way game code keeps state that outlives a
/// call. Without a current world on the thread the access is a programming error and throws.
/// </summary>
public static class WorldSlot<T>
    where T : class, new()
{
    internal static readonly int Index = WorldState.NextIndex();

    /// <summary>The slot of the world current on this thread.</summary>
    public static T Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (World.current ?? NoWorld()).State.Get<T>(Index);
    }

    /// <summary>The slot of the given world.</summary>
    public static T Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.State.Get<T>(Index);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static World NoWorld() => throw World.NoCurrent(typeof(T).Name + " state");
}
