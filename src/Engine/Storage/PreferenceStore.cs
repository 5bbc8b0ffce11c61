namespace Brassholm.Engine;

/// <summary>Stored preferences: strings, ints and floats.</summary>
public sealed class PreferenceStore
{
    internal PreferenceStore(World world) => World = world;

    internal World World { get; }
}
