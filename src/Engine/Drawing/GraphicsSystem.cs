namespace Brassholm.Engine;

/// <summary>Cameras, renderers, lights and the presentation backend.</summary>
public sealed class GraphicsSystem
{
    internal GraphicsSystem(World world) => World = world;

    internal World World { get; }

    internal void Render()
    {
    }
}
