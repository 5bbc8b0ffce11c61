/*
 * Runs the shipped content through a real game world, with one test case per file found on disk,
 * so a new scene or resource is covered without a change here. Each case builds its own world with
 * its own LogCapture. The loading tests dispose the world first and then pass the capture to
 * AssertClean, while the watch area test checks positions instead of the log.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests;

/// <summary>
/// The shipped sample world stays clean: every scene document loads and runs a few frames, and every resource
/// loads, without a single warning or error.
/// </summary>
public sealed class ContentCheckTests
{
    private const int FramesPerScene = 10;

    /// <summary>
    /// Gives the file names without extension, the form Scenes.Load takes. Only files directly in
    /// the scenes folder are listed.
    /// </summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(GameWorld.ShippedContent, "scenes"), "*.json"))
        {
            data.Add(Path.GetFileNameWithoutExtension(file));
        }

        return data;
    }

    /// <summary>
    /// Searches subfolders too and gives paths relative to resources with forward slashes on every
    /// platform, extension included.
    /// </summary>
    public static TheoryData<string> Resources()
    {
        var data = new TheoryData<string>();
        var root = Path.Combine(GameWorld.ShippedContent, "resources");
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
        {
            data.Add(Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/'));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_shipped_scene_loads_and_runs_without_a_warning_or_error(string scene)
    {
        var capture = new LogCapture();
        // The world is disposed at the end of this block, before the log is judged, so whatever it
        // logs while shutting down counts as well.
        using (var world = GameWorld.WithContent(capture))
        {
            var load = world.Scenes.Load(scene);
            for (var i = 0; i < FramesPerScene; i++)
            {
                world.RunFrame();
            }

            Assert.False(load.Failed, $"content/scenes/{scene}.json did not load");
        }

        AssertClean(capture, $"content/scenes/{scene}.json");
    }

    // A watch fixes the camera at its target: one on the level's plane would put the camera inside the picture.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_shipped_watch_area_looks_from_in_front_of_the_level(string scene)
    {
        var capture = new LogCapture();
        using var world = GameWorld.WithContent(capture);
        world.Scenes.Load(scene);
        world.RunFrame();
        var areas = new List<WatchArea>();
        world.FindAllOfType(areas);
        foreach (var area in areas)
        {
            // The bound is strict: z -10 passes, while -1 and 0 fail. A scene without watch areas
            // passes.
            Assert.True(area.targetPosition.Z < -1, $"{area.Entity.Path} in content/scenes/{scene}.json looks from z {area.targetPosition.Z}, on or behind the level");
        }
    }

    [Theory]
    [MemberData(nameof(Resources))]
    public void A_shipped_resource_loads_without_a_warning_or_error(string file)
    {
        var capture = new LogCapture();
        using (var world = GameWorld.WithContent(capture))
        {
            var extension = Path.GetExtension(file);
            // Resources are loaded by path without extension: "a/b.png" becomes "a/b". The
            // extension only picks the type to ask for, and any other kind is requested as plain
            // object.
            var path = file[..^extension.Length];
            Type type = extension switch
            {
                ".png" => typeof(ImageData),
                ".wav" or ".ogg" => typeof(SoundClip),
                _ => typeof(object),
            };
            Assert.True(world.Resources.Load(path, type) is not null, $"content/resources/{file} did not load");
        }

        AssertClean(capture, $"content/resources/{file}");
    }

    /// <summary>
    /// Gathers every entry of warning level or above before it asserts, so one failure shows them
    /// all, each on a line of its own.
    /// </summary>
    private static void AssertClean(LogCapture capture, string file)
    {
        var lines = new StringBuilder();
        foreach (var entry in capture.Entries)
        {
            if (entry.Level >= LogLevel.Warning)
            {
                lines.Append('\n').Append(entry.Format());
            }
        }

        Assert.True(lines.Length == 0, $"{file} logged:{lines}");
    }
}
