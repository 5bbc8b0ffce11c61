namespace Brassholm.Engine;

/// <summary>Keys, axes, pads, touches and the mouse, read once per frame.</summary>
public sealed class InputState
{
    internal InputState(World world) => World = world;

    internal World World { get; }

    internal void BeginFrame()
    {
    }
}
