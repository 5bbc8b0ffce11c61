using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The load-on-first-use rule shared by every configuration asset accessor.</summary>
internal static class ConfigAssets
{
    /// <summary>
    /// Returns the current world's cached asset of the type (each type has one path); otherwise loads it by path and
    /// caches the result, also when nothing was found, so an absent resource is tried again on the next access.
    /// </summary>
    public static T? Load<T>(string path)
        where T : DataAsset
    {
        var world = World.RequireCurrent();
        var cache = WorldSlot<Cache<T>>.Of(world);
        return cache.asset ??= world.Resources.Load<T>(path);
    }

    /// <summary>Replaces the current world's cached asset of the type.</summary>
    public static void Set<T>(T? asset)
        where T : DataAsset => WorldSlot<Cache<T>>.Value.asset = asset;

    private sealed class Cache<T>
        where T : DataAsset
    {
        public T? asset;
    }
}
