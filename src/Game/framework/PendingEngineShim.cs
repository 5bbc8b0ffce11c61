using System.Collections.Generic;
using System.Runtime.CompilerServices;
using Brassholm.Engine;

namespace Brassholm;

// Stand-in for the engine's resource loading until it is merged: the engine's own ResourceCache.Load<T> then binds
// in place of this extension, and this file goes. Assets handed in by tests play the part of resource files.
internal static class PendingResourceLoading
{
    private static readonly ConditionalWeakTable<World, Dictionary<string, DataAsset>> Provided = [];

    public static T? Load<T>(this ResourceCache resources, string path)
        where T : DataAsset
    {
        var world = World.Current;
        if (world is null || world.Resources != resources || !Provided.TryGetValue(world, out var assets))
        {
            return null;
        }

        return assets.TryGetValue(path, out var asset) ? asset as T : null;
    }

    public static void Provide(World world, string path, DataAsset asset) =>
        Provided.GetOrCreateValue(world)[path] = asset;
}
