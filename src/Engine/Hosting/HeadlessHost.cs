using System;

namespace Brassholm.Engine;

/// <summary>Runs a world's real frame loop without window or devices, advancing the clocks by a fixed frame length.</summary>
public sealed class HeadlessHost
{
    /// <summary>Creates a host for the world.</summary>
    public HeadlessHost(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
    }

    /// <summary>The world being run.</summary>
    public World World { get; }

    /// <summary>Frames run so far by this host.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Runs frames until the count is reached or the world asks to quit; returns the frames run.</summary>
    public long Run(long maxFrames, Action<World>? afterFrame = null)
    {
        var start = FramesRun;
        while (FramesRun - start < maxFrames && !World.QuitRequested)
        {
            World.RunFrame(World.Options.FrameLengthNanoseconds);
            FramesRun++;
            afterFrame?.Invoke(World);
        }

        World.Log.Flush();
        return FramesRun - start;
    }
}
