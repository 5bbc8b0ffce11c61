using System;
using System.IO;
using Brassholm.Engine;

namespace Brassholm.Game.Tests;

/// <summary>Headless worlds with a log capture for game tests, failing the test on warnings or errors it did not read.</summary>
public static class GameWorld
{
    /// <summary>The repository's <c>content/</c> folder, holding the shipped scenes and resources.</summary>
    public static string ShippedContent { get; } = TestWorld.FindRepositoryContent();

    /// <summary>A copy of the shipped content beside the tests, with the tests' own scene documents added.</summary>
    public static string TestContent { get; } = Path.Combine(AppContext.BaseDirectory, "TestContent");

    /// <summary>A world without content.</summary>
    public static World Create(LogCapture capture, long frameLengthNanoseconds = 16_666_667) =>
        TestWorld.Checked(new WorldOptions { Capture = capture, FrameLengthNanoseconds = frameLengthNanoseconds });

    /// <summary>A world reading the given content folder (the shipped content by default).</summary>
    public static World WithContent(LogCapture capture, string? contentRoot = null) =>
        TestWorld.Checked(new WorldOptions { Capture = capture, ContentRoot = contentRoot ?? ShippedContent });
}
