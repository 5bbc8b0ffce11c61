using System;

namespace Brassholm.Engine;

/// <summary>
/// Runs a world's frame loop without window or devices (the world's none backends stay installed), advancing the
/// clocks by the world's frame length.
/// </summary>
public sealed class HeadlessHost
{
    private readonly SimulatedDevices devices;

    /// <summary>Creates a host for the world.</summary>
    public HeadlessHost(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        devices = new SimulatedDevices(world);
    }

    /// <summary>The world being run.</summary>
    public World World { get; }

    /// <summary>Frames run so far by this host.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Runs frames until the count is reached, the world asks to quit or the interrupt is raised; returns the frames run.</summary>
    public long Run(long maxFrames, Action<World>? afterFrame = null, InterruptWatch? interrupt = null)
    {
        var frames = HostLoop.Run(World, devices, maxFrames, interrupt, afterFrame);
        FramesRun += frames;
        return frames;
    }
}
