namespace Brassholm.Engine;

/// <summary>Resources loaded by path on first use and cached for the world's life.</summary>
public sealed class ResourceCache
{
    internal ResourceCache(World world) => World = world;

    internal World World { get; }
}
