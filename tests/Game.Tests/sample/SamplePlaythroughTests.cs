using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.CompilerServices;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;
using StbImageSharp;
using Xunit;

namespace Brassholm.Game.Tests;

/// <summary>
/// <c>scripts/input/playthrough.json</c> played from a fresh start, drawn by the software renderer: the checkpoints it
/// touches in order, a golden screenshot of each, the saved game it writes, and the end of the route. The software
/// renderer draws the same pixels on every run, so the screenshots compare exactly; run with
/// BRASSHOLM_UPDATE_GOLDEN=1 to rewrite them under golden/playthrough/ after a deliberate change of the looks.
/// </summary>
public sealed class SamplePlaythroughTests
{
    private const string UpdateVariable = "BRASSHOLM_UPDATE_GOLDEN";

    // Small enough to keep the run and the goldens light, large enough to tell the player, ground, hazards and magnets apart.
    private const int Width = 640;
    private const int Height = 360;

    // Frames after a checkpoint's touch before its screenshot: the camera has caught up with the player by then.
    private const int ScreenshotDelay = 60;

    /// <summary>The checkpoints the route touches, in order: the trail's abilities, then back home and through the gallery.</summary>
    private static readonly string[] Route = ["/101Home/Checkpoints/Start", "/101Home/Checkpoints/Trail", "/101Home/Checkpoints/Start"];

    /// <summary>The marker the route has passed at its end.</summary>
    private const string RouteEnd = "/101Home/Markers/HomeExit";

    private readonly LogCapture log = new();

    [Fact]
    public void The_playthrough_script_plays_from_the_main_menu_through_the_checkpoints_to_the_end_of_the_route_and_saves_on_the_way()
    {
        var data = Directory.CreateTempSubdirectory("brassholm-playthrough-");
        using var cleanup = new TempFolder(data);
        var shots = Directory.CreateTempSubdirectory("brassholm-playthrough-shots-");
        using var cleanupShots = new TempFolder(shots);
        var touched = new List<string>();
        var screenshots = new List<string>();
        using (var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName }))
        {
            // Only the frames shot are drawn in software; the others go to a backend that draws nothing.
            using var offscreen = Sdl2GraphicsBackend.CreateOffscreen(Width, Height, world.Log);
            Assert.NotNull(offscreen);
            using var headless = new NoneGraphicsBackend(Width, Height);
            world.Graphics.UseBackend(headless, takeOwnership: false);
            var script = Path.Combine(Path.GetDirectoryName(GameWorld.ShippedContent)!, "scripts", "input", "playthrough.json");
            world.Input.Script = InputScript.Load(script, world.Log)!;
            GameStartup.Boot(world);
            world.RunFramesUntil(() => world.Find(GameWorld.MainMenuManager) is not null, 200, "the main menu");

            Checkpoint? last = null;
            var shotDue = -1;
            Entity? end = null;
            world.RunFramesUntil(
                () =>
                {
                    if (Player.player is { checkpoint: { } now } && !ReferenceEquals(now, last))
                    {
                        last = now;
                        touched.Add(now.Entity.Path);
                        shotDue = ScreenshotDelay;
                    }

                    if (shotDue == 1)
                    {
                        world.Graphics.UseBackend(offscreen!, takeOwnership: false);
                    }

                    if (shotDue >= 0 && shotDue-- == 0)
                    {
                        var path = Path.Combine(shots.FullName, $"{touched.Count:00}-{touched[^1].TrimStart('/').Replace("/Checkpoints/", "-", StringComparison.Ordinal)}.png");
                        Assert.True(world.Graphics.TakeScreenshot(path), "the screenshot at " + touched[^1]);
                        screenshots.Add(path);
                        world.Graphics.UseBackend(headless, takeOwnership: false);
                    }

                    end ??= world.Find(RouteEnd);
                    return shotDue < 0 && end is not null && Player.player is { Grounded: true } player && player.Entity.Position.X >= end.Position.X;
                },
                3000,
                "the end of the route, " + RouteEnd);

            Assert.False(Player.player!.dying);
        }

        Assert.Equal(Route, touched);
        Assert.True(File.Exists(Path.Combine(data.FullName, Ovec.FileName(1))), "the saved game of slot 1 is written");
        foreach (var path in screenshots)
        {
            AssertMatchesGolden(path);
        }

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    // Exact comparison of the decoded pixels; a differing image is kept beside the temporary files for a look.
    private static void AssertMatchesGolden(string actualPath, [CallerFilePath] string source = "")
    {
        var name = Path.GetFileName(actualPath);
        var goldenPath = Path.Combine(Path.GetDirectoryName(source)!, "..", "golden", "playthrough", name);
        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(goldenPath)!);
            File.Copy(actualPath, goldenPath, overwrite: true);
            return;
        }

        Assert.True(File.Exists(goldenPath), $"Golden screenshot {name} is missing; run with {UpdateVariable}=1 to write it.");
        var actual = ImageResult.FromMemory(File.ReadAllBytes(actualPath), ColorComponents.RedGreenBlueAlpha);
        var golden = ImageResult.FromMemory(File.ReadAllBytes(goldenPath), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((golden.Width, golden.Height), (actual.Width, actual.Height));
        var differing = 0;
        for (var i = 0; i < golden.Data.Length; i++)
        {
            differing += golden.Data[i] == actual.Data[i] ? 0 : 1;
        }

        if (differing > 0)
        {
            var kept = Path.Combine(Path.GetTempPath(), "brassholm-actual-" + name);
            File.Copy(actualPath, kept, overwrite: true);
            Assert.Fail($"{differing} channel values of the screenshot differ from golden/playthrough/{name}; the actual image is kept at {kept}");
        }
    }
}
