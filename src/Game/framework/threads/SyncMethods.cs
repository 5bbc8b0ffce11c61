using System.Threading;

namespace Brassholm.Framework;

/// <summary>Atomic operations on shared references.</summary>
public static class SyncMethods
{
    /// <summary>Atomically replaces <paramref name="location"/> with <paramref name="newValue"/> if it holds <paramref name="comparand"/> (the same object).</summary>
    public static bool CAS<T>(ref T location, T comparand, T newValue)
        where T : class? =>
        ReferenceEquals(Interlocked.CompareExchange(ref location, newValue, comparand), comparand);
}
