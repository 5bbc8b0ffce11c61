using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// The one live instance of a component type in the current world. A second instance that wakes while the first is
/// alive fails to claim it (and its caller destroys it); the holder's destroy frees the slot for the next one.
/// </summary>
public static class SingleInstance<T>
    where T : Component
{
    /// <summary>The live instance, or nothing.</summary>
    public static T? Instance
    {
        get
        {
            var held = WorldSlot<Holder>.Value.instance;
            return held.Exists() ? held : null;
        }
    }

    /// <summary>Takes the slot for <paramref name="candidate"/> unless another live instance holds it.</summary>
    public static bool Claim(T candidate)
    {
        var holder = WorldSlot<Holder>.Value;
        if (holder.instance.Exists() && !ReferenceEquals(holder.instance, candidate))
        {
            return false;
        }

        holder.instance = candidate;
        return true;
    }

    /// <summary>Frees the slot if <paramref name="leaving"/> holds it.</summary>
    public static void Release(T leaving)
    {
        var holder = WorldSlot<Holder>.Value;
        if (ReferenceEquals(holder.instance, leaving))
        {
            holder.instance = null;
        }
    }

    /// <summary>Puts <paramref name="instance"/> in the slot, whoever held it.</summary>
    public static void Set(T? instance) => WorldSlot<Holder>.Value.instance = instance;

    private sealed class Holder
    {
        public T? instance;
    }
}
