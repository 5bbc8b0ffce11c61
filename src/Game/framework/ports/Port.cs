using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// One world's implementation of a port: a small interface declared low that a lower folder reads, filled by the one
/// live instance above it that provides the service (the player, the camera rig, the in-game session). The
/// implementer fills the slot when its single-instance claim succeeds and empties it when it goes, so a reader finds
/// the live implementation of its own world, or nothing.
/// </summary>
public static class Port<T>
    where T : class
{
    /// <summary>The live implementation in <paramref name="world"/>, or nothing.</summary>
    public static T? Of(World world)
    {
        var held = WorldSlot<Holder>.Of(world).value;
        return held is Component component && !component.IsAlive ? null : held;
    }

    /// <summary>Makes <paramref name="implementation"/> the port's implementation in <paramref name="world"/>.</summary>
    public static void Fill(World world, T implementation) => WorldSlot<Holder>.Of(world).value = implementation;

    /// <summary>Empties the port of <paramref name="world"/> if <paramref name="leaving"/> fills it.</summary>
    public static void Release(World world, T leaving)
    {
        var holder = WorldSlot<Holder>.Of(world);
        if (ReferenceEquals(holder.value, leaving))
        {
            holder.value = null;
        }
    }

    private sealed class Holder
    {
        public T? value;
    }
}
