using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>
/// The stores whose writes fail for a cause the game finds itself (a damaged copy that cannot be kept aside, a text
/// above its limit): a cause is one error when it starts, later failures of that store for it add nothing (the notice
/// on screen says it meanwhile), and the store's next write says it is kept again. The storage tells its own failures
/// of a file the same way.
/// </summary>
internal static class StoreFailures
{
    private static Dictionary<string, string> Failing => WorldSlot<Slot>.Value.Failing;

    /// <summary>Logs the error <paramref name="line"/> unless the store already fails for <paramref name="cause"/>.</summary>
    public static void Report(string store, string cause, string line)
    {
        if (Failing.TryGetValue(store, out var known) && known == cause)
        {
            return;
        }

        Failing[store] = cause;
        GameLog.Error(line);
    }

    /// <summary>The store was written: when it was failing, the log says that it is kept again.</summary>
    public static void Written(string store)
    {
        if (Failing.Remove(store))
        {
            GameLog.Info("Stored " + store + " is written again");
        }
    }

    private sealed class Slot
    {
        public readonly Dictionary<string, string> Failing = new(System.StringComparer.Ordinal);
    }
}
