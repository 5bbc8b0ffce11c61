using System.Collections.Generic;

namespace Brassholm.Engine.Tests;

/// <summary>Records the named operations animation events call.</summary>
public sealed class EventRecorder : Behavior
{
    public List<string> Calls { get; } = [];

    public void Mark(string tag) => Calls.Add(tag);

    public void Ping() => Calls.Add("ping");
}

internal static class AnimationFixture
{
    /// <summary>A world whose frames carry a round game delta (0.25 s by default).</summary>
    public static World NewWorld(out LogCapture log, long frameNanoseconds = 250_000_000)
    {
        log = new LogCapture();
        return TestWorld.Checked(new WorldOptions { FrameLengthNanoseconds = frameNanoseconds, Capture = log });
    }

    public static AnimationEvent Mark(string tag) => new("Mark", new OperationValue(OperationArgument.String, Text: tag));
}
