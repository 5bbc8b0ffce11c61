using System;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The load-on-first-use rule shared by every configuration asset accessor.</summary>
internal static class ConfigAssets
{
    /// <summary>
    /// Returns the cached asset while it belongs to the running world; otherwise loads it by path and caches the
    /// result, also when nothing was found, so an absent resource is tried again on the next access.
    /// </summary>
    public static T? Load<T>(ref T? cache, string path)
        where T : DataAsset
    {
        if (cache is not null)
        {
            return cache;
        }

        cache = World.Current?.Resources.Load<T>(path);
        return cache;
    }

    /// <summary>Forgets a cache whenever a new world starts, since its assets belong to the old one.</summary>
    public static void RegisterReset(Action reset)
    {
        StaticState.Register(reset);
    }
}
