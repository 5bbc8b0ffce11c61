namespace Brassholm.Engine;

/// <summary>Files in the data folder.</summary>
public sealed class DataStorage
{
    internal DataStorage(World world) => World = world;

    internal World World { get; }
}
