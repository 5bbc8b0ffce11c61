using Brassholm.Engine;

namespace Brassholm.Game.Tests;

/// <summary>A headless world with a log capture, for game tests.</summary>
public static class GameWorld
{
    public static World Create(LogCapture capture, long frameLengthNanoseconds = 16_666_667) =>
        new(new WorldOptions { Capture = capture, FrameLengthNanoseconds = frameLengthNanoseconds });
}
