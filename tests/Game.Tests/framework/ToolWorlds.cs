using System;
using System.Threading;
using Brassholm.Engine;

namespace Brassholm.Game.Tests.Framework;

/// <summary>Small headless worlds and bounded waits for the framework tool tests.</summary>
internal static class ToolWorlds
{
    /// <summary>A bound that only keeps a broken build from hanging the run; no test measures time with it.</summary>
    public static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(30);

    public static World Create(out LogCapture capture, long frameLength = 16_666_667)
    {
        capture = new LogCapture();
        return TestWorld.Checked(new WorldOptions { Capture = capture, FrameLengthNanoseconds = frameLength });
    }

    public static void Until(Func<bool> condition) =>
        Xunit.Assert.True(SpinWait.SpinUntil(condition, HangGuard), "condition not reached");

    /// <summary>A frame bound for waits on other threads; frames are cheap, so it is generous.</summary>
    public const int FrameGuard = 2_000_000;
}

/// <summary>A bare behaviour that hosts routines.</summary>
internal sealed class RoutineHost : Behavior
{
}
