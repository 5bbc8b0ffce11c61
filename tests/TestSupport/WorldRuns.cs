using System;
using Brassholm.Engine;
using Xunit.Sdk;

namespace Brassholm.Testing;

/// <summary>The tests' one way to run a world until something happens, failing the test when it does not.</summary>
public static class WorldRuns
{
    /// <summary>
    /// Runs frames until the condition holds after one and returns how many ran; after <paramref name="maxFrames"/>
    /// frames fails the test, naming <paramref name="what"/> and showing the world's log.
    /// </summary>
    public static int RunFramesUntil(this World world, Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 1; i <= maxFrames; i++)
        {
            world.RunFrame();
            if (condition())
            {
                return i;
            }
        }

        var log = world.Options.Capture?.Dump() ?? string.Empty;
        throw new XunitException($"Not reached within {maxFrames} frames: {what ?? "the condition"}\n{log}");
    }

    /// <summary>Runs frames until the game time has reached <paramref name="time"/> seconds; none if it has already.</summary>
    public static void RunFramesUntil(this World world, double time, int maxFrames = 1_000_000)
    {
        ArgumentNullException.ThrowIfNull(world);
        var target = (long)Math.Round(time * 1e9);
        if (world.Clock.GameTimeNanoseconds < target)
        {
            world.RunFramesUntil(() => world.Clock.GameTimeNanoseconds >= target, maxFrames, $"game time {time} s");
        }
    }
}
