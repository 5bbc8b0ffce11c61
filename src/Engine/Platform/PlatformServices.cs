namespace Brassholm.Engine;

/// <summary>Platform and device stand-ins.</summary>
public sealed class PlatformServices
{
    internal PlatformServices(World world) => World = world;

    internal World World { get; }
}
