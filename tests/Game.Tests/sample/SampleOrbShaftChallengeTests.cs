using System;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>The Orb Shaft challenge as a new player opens it from the Challenge list and reads its sign.</summary>
public sealed class SampleOrbShaftChallengeTests
{
    private const string Prefix = "Orb Shaft challenge: ";

    [Fact]
    public void The_sign_names_the_keys_as_bound_and_lies_wholly_on_the_first_screen()
    {
        using var test = new TestWorld(repositoryContent: true);
        var world = test.World;
        world.Graphics.TextRasterizer = Sdl2TextRasterizer.Instance; // measured as the game draws it
        SampleChallengeStart.Boot(world, "Level7", "912OrbShaftChallenge");
        world.RunFrames(60);

        var sign = world.Find("/912OrbShaftChallenge/Sign")!.Get<TextDrawable>()!;
        Assert.StartsWith(Prefix, sign.Text, StringComparison.Ordinal);
        Assert.Contains("walk right (D)", sign.Text, StringComparison.Ordinal);
        Assert.Contains("hold W + Right Arrow", sign.Text, StringComparison.Ordinal);
        Assert.Contains("jump (Space)", sign.Text, StringComparison.Ordinal);
        var camera = MainCamera.Find(world)!;
        foreach (var corner in new[] { sign.Bounds.Min, sign.Bounds.Max })
        {
            var at = camera.WorldToScreen(corner);
            Assert.True(at.X >= 0 && at.X <= world.Input.ScreenWidth && at.Y >= 0 && at.Y <= world.Input.ScreenHeight, $"\"{sign.Text}\" reaches {at.X:0}, {at.Y:0}, off the screen");
        }

        // As the controls screen rebinds: the slot of the bindings in force.
        BrassholmInput.SetThisKey(InputType.Positive, 'k');
        BrassholmInput.SetThisKey(InputType.Jump, 'j');
        world.RunFrame();
        Assert.Contains("hold W + K", sign.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("Right Arrow", sign.Text, StringComparison.Ordinal);
        Assert.Contains("jump (J)", sign.Text, StringComparison.Ordinal);
        Assert.Empty(test.Capture.At(LogLevel.Warning));
    }
}
