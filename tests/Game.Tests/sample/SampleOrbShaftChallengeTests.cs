using System;
using System.Collections.Generic;
using Brassholm.BossesFinal;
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

    // The win is the fall through the broken floor: the shaft's beams and lamps pass the falling player, the guardian's
    // eye below him, and the list is back a few seconds after the floor broke, never a screen of nothing.
    [Fact]
    public void The_win_falls_past_the_shafts_beams_and_lamps_and_the_list_is_back_within_four_seconds_of_the_break()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        using var screen = new NoneGraphicsBackend(1280, 720);
        world.Graphics.UseBackend(screen, takeOwnership: false);
        SampleChallengeStart.Boot(world, "Level7", "912OrbShaftChallenge");
        var orb = world.FindOfType<OrbBoss>()!;
        var passing = new List<SpriteDrawable>();
        foreach (var part in world.Find("/912OrbShaft/OrbShaft")!.Children)
        {
            if (part.Name.StartsWith("Beam", StringComparison.Ordinal) || part.Name.StartsWith("Lamp", StringComparison.Ordinal))
            {
                passing.Add(part.Get<SpriteDrawable>()!);
            }
        }

        var seen = new HashSet<string>();
        var broke = -1L;
        var keys = new PlaythroughRecorder(world);
        keys.EachFrame = () =>
        {
            if (broke < 0 && orb.springConstraint!.online)
            {
                broke = world.Clock.FrameCount;
            }

            if (broke < 0 || Player.player is not { } player || player.Entity.Position.Y > -1 || world.Find("/912OrbShaftChallenge") is null)
            {
                return;
            }

            var camera = MainCamera.Find(world)!;
            var shown = 0;
            foreach (var part in passing)
            {
                var top = camera.WorldToScreen(part.Bounds.Max);
                var bottom = camera.WorldToScreen(part.Bounds.Min);
                if (MathF.Max(top.Y, bottom.Y) >= 0 && MathF.Min(top.Y, bottom.Y) <= 720)
                {
                    shown++;
                    seen.Add(part.Entity.Name);
                }
            }

            Assert.True(shown > 0, $"nothing of the shaft on screen at frame {world.Clock.FrameCount}, the player at {player.Entity.Position}");
            // Once the camera has caught up with the fall, the guardian falls in sight below the player.
            var eye = camera.WorldToScreen(orb.Entity.Position);
            Assert.True(player.Entity.Position.Y > -10 || eye.Y is >= 0 and <= 720, $"the guardian's eye is drawn at {eye}, off the screen, at frame {world.Clock.FrameCount}");
        };

        ChallengeRoutes.Play(keys, "912OrbShaftChallenge");
        keys.Until(() => world.Find("/912OrbShaftChallenge") is null, 60 * 30, "the level left for the list");

        Assert.InRange(world.Clock.FrameCount - broke, 60, 60 * 4);
        Assert.True(seen.Count >= 3, $"only {string.Join(", ", seen)} passed by");
        Assert.Empty(log.At(LogLevel.Warning));
    }
}
