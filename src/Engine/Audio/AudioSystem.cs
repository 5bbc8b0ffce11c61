namespace Brassholm.Engine;

/// <summary>Sound sources, the listener and the mixer.</summary>
public sealed class AudioSystem
{
    internal AudioSystem(World world) => World = world;

    internal World World { get; }

    internal void EndFrame()
    {
    }
}
