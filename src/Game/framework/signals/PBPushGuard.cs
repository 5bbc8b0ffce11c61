using System.Collections.Generic;
using System.Globalization;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// The one road every push takes to its receivers: collecting them from an object, and forwarding a push under a
/// nesting guard. A chain that loops (A pushes B pushes A, or a relay aimed at its own object) would otherwise recurse
/// until the process dies; past <see cref="MaxDepth"/> nested pushes the push is dropped and the source named once.
/// </summary>
public static class PBPushGuard
{
    /// <summary>Nested pushes allowed before one is dropped.</summary>
    public const int MaxDepth = 64;

    /// <summary>The pushes running in the current world now, the outermost included.</summary>
    public static int Depth => WorldSlot<Nesting>.Value.depth;

    /// <summary>
    /// Appends every component of <paramref name="target"/> that is a receiver, in component order, enabled or not,
    /// leaving out <paramref name="self"/>; nothing for an unset or destroyed target.
    /// </summary>
    public static void Collect(Entity? target, List<IPBListener> into, Component? self = null)
    {
        if (!target.Exists())
        {
            return;
        }

        var components = target!.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPBListener listener && !ReferenceEquals(components[i], self))
            {
                into.Add(listener);
            }
        }
    }

    /// <summary>
    /// Calls <see cref="IPBListener.OnPushButton"/> on each receiver in order, skipping empty entries and destroyed
    /// components. Returns false, pushing nothing, when the push nests too deep.
    /// </summary>
    public static bool Forward(Component source, List<IPBListener> listeners)
    {
        // The count is the world's own, and the one taken here is given back even if a receiver switches worlds.
        var nesting = WorldSlot<Nesting>.Value;
        if (nesting.depth >= MaxDepth)
        {
            Refuse(source);
            return false;
        }

        nesting.depth++;
        try
        {
            for (var i = 0; i < listeners.Count; i++)
            {
                var listener = listeners[i];
                if (listener is null || (listener is Component component && !component.IsAlive))
                {
                    continue;
                }

                listener.OnPushButton();
            }
        }
        finally
        {
            nesting.depth--;
        }

        return true;
    }

    private static void Refuse(Component source)
    {
        var name = source.IsAlive ? source.ToString() : source.GetType().Name;
        var key = "push nesting " + name + "#" + source.GetHashCode().ToString(CultureInfo.InvariantCulture);
        var context = source.IsAlive ? source.Entity : null;
        source.World.Log.ErrorOnce(key, "Push dropped: more than " + MaxDepth.ToString(CultureInfo.InvariantCulture) + " nested pushes reached " + name + "; its receivers push it back in a loop", context);
    }

    private sealed class Nesting
    {
        public int depth;
    }
}
