using System;

namespace Brassholm.Engine;

/// <summary>What a host puts around the one frame loop: the frame clock and the devices read and served each frame.</summary>
internal interface IHostDevices
{
    /// <summary>The length of the frame about to run; a real clock may wait here to pace the frames.</summary>
    long NextFrameLength();

    /// <summary>Reads the devices before a frame; false when the user ended the run (a closed window).</summary>
    bool BeforeFrame();

    /// <summary>Serves the devices after a frame (the screen size, a screenshot asked for).</summary>
    void AfterFrame();
}

/// <summary>
/// The frame loop every host runs: frames until the count is reached, the world quits, the interrupt is raised or
/// the devices end the run. Hosts differ only by the devices and clock they plug in.
/// </summary>
internal static class HostLoop
{
    public static long Run(World world, IHostDevices devices, long maxFrames, InterruptWatch? interrupt, Action<World>? afterFrame)
    {
        var frames = 0L;
        while (frames < maxFrames && !world.QuitRequested && interrupt?.Requested != true)
        {
            var length = devices.NextFrameLength();
            if (!devices.BeforeFrame())
            {
                break;
            }

            world.RunFrame(length);
            frames++;
            devices.AfterFrame();
            afterFrame?.Invoke(world);
        }

        world.Log.Flush();
        return frames;
    }
}

/// <summary>No window, no devices: the clock advances by the world's frame length, whatever the real time.</summary>
internal sealed class SimulatedDevices(World world) : IHostDevices
{
    public long NextFrameLength() => world.Options.FrameLengthNanoseconds;

    public bool BeforeFrame() => true;

    public void AfterFrame()
    {
    }
}
