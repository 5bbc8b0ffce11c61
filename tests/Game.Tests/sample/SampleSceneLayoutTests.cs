using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>
/// The level scenes read on a 1280x720 screen: no text runs into another text or into a sprite drawn beside it, and
/// everything drawn shows a painted picture rather than a flat tinted rectangle.
/// </summary>
public sealed class SampleSceneLayoutTests
{
    private const float ScreenHeight = 720;

    // The rig's vertical field of view and its usual distance from the level's plane.
    private const float FieldOfViewDegrees = 39.6f;
    private const float CameraDepth = 16;

    // Sprites this far behind the level's plane (z = 0) are its backdrop, walls and sky that signs are meant to stand on.
    private const float BackdropDepth = 0.5f;

    // Overlaps below a pixel are rounding, not a collision a player sees.
    private const float PixelSlack = 1f;

    /// <summary>
    /// Every shipped scene, the title's and the arenas' included, but the first screen: it only hands over to the
    /// loading screen, which is checked itself.
    /// </summary>
    public static TheoryData<string> LevelScenes
    {
        get
        {
            var scenes = new TheoryData<string>();
            foreach (var file in Directory.GetFiles(Path.Combine(GameWorld.ShippedContent, "scenes"), "*.json"))
            {
                if (Path.GetFileNameWithoutExtension(file) is var scene and not "FirstScreen")
                {
                    scenes.Add(scene);
                }
            }

            return scenes;
        }
    }

    [Theory]
    [MemberData(nameof(LevelScenes))]
    public void No_text_of_a_level_overlaps_another_text_or_a_sprite_at_1280x720(string scene)
    {
        using var world = LoadScene(scene);
        var texts = new List<TextDrawable>();
        var sprites = new List<SpriteDrawable>();
        world.Find("/" + scene)!.GetAllInChildren(texts);
        world.Find("/" + scene)!.GetAllInChildren(sprites);
        texts.RemoveAll(t => !t.IsActiveAndEnabled || string.IsNullOrWhiteSpace(t.Text));
        var faults = new List<string>();
        for (var i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            var eye = text.Entity.Position with { Z = text.Entity.Position.Z - CameraDepth };
            var box = OnScreen(text.Bounds, eye);
            for (var j = i + 1; j < texts.Count; j++)
            {
                if (Overlap(box, OnScreen(texts[j].Bounds, eye)))
                {
                    faults.Add($"{text.Entity.Path} \"{First(text)}\" runs into the text {texts[j].Entity.Path} \"{First(texts[j])}\"");
                }
            }

            foreach (var sprite in sprites)
            {
                if (Drawn(sprite) && !IsPlateOf(sprite, text) && sprite.Entity.Position.Z < BackdropDepth
                    && Overlap(box, OnScreen(sprite.Bounds, eye)))
                {
                    faults.Add($"{text.Entity.Path} \"{First(text)}\" lies over the sprite {sprite.Entity.Path} ({sprite.FrameName})");
                }
            }
        }

        Assert.True(faults.Count == 0, $"Texts colliding in content/scenes/{scene}.json:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(LevelScenes))]
    public void Every_sprite_of_a_level_shows_a_painted_picture(string scene)
    {
        using var world = LoadScene(scene);
        var sprites = new List<SpriteDrawable>();
        world.Find("/" + scene)!.GetAllInChildren(sprites, includeInactive: true);
        var faults = new List<string>();
        foreach (var sprite in sprites)
        {
            var played = sprite.Entity.Get<SpritePlayer>() is not null;
            if (!played && sprite.Frame is null && sprite.Sheet?.IndexOf(sprite.FrameName) is null or < 0)
            {
                faults.Add($"{sprite.Entity.Path}: no picture (sheet {sprite.Sheet?.ImagePath ?? "none"}, frame \"{sprite.FrameName}\")");
            }
            else if (!played && sprite.Sheet?.ImagePath == "Sprites/Sample" && sprite.FrameName is "tile" or "disc")
            {
                faults.Add($"{sprite.Entity.Path}: the plain {sprite.FrameName} of the sample sheet, a flat placeholder");
            }

            foreach (var clip in sprite.Entity.Get<SpritePlayer>()?.Clips ?? [])
            {
                if (clip.Sheet is { ImagePath: "Sprites/Sample" } sheet
                    && clip.Frames.Any(f => f.SheetFrame == sheet.IndexOf("tile") || f.SheetFrame == sheet.IndexOf("disc")))
                {
                    faults.Add($"{sprite.Entity.Path}: its clip {clip.Name} plays the plain tile or disc of the sample sheet");
                }
            }
        }

        Assert.True(faults.Count == 0, $"Sprites without a picture in content/scenes/{scene}.json:\n" + string.Join("\n", faults));
    }

    private static World LoadScene(string scene)
    {
        var world = GameWorld.WithContent(new LogCapture());
        world.Scenes.Load(scene);
        world.RunFrames(3);
        return world;
    }

    // A sign's own board behind it is part of the sign: the sprite on the text's parent or on one of its children.
    private static bool IsPlateOf(SpriteDrawable sprite, TextDrawable text) =>
        sprite.Entity == text.Entity || sprite.Entity == text.Entity.Parent || sprite.Entity.Parent == text.Entity;

    private static bool Drawn(SpriteDrawable sprite) => sprite.IsActiveAndEnabled && sprite.Frame is not null && sprite.Color.A > 0.5f;

    private static string First(TextDrawable text) => text.Text.Split('\n')[0];

    // The box's corners seen from a camera at the eye looking along +z, in pixels of a 720 pixel high screen.
    private static (Vector2 Min, Vector2 Max) OnScreen(BoundingBox box, Vector3 eye)
    {
        var focal = ScreenHeight / 2 / MathF.Tan(FieldOfViewDegrees * MathF.PI / 360);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var x in (float[])[box.Min.X, box.Max.X])
        {
            foreach (var y in (float[])[box.Min.Y, box.Max.Y])
            {
                var depth = MathF.Max(0.1f, box.Center.Z - eye.Z);
                var point = new Vector2(x - eye.X, y - eye.Y) * (focal / depth);
                min = Vector2.Min(min, point);
                max = Vector2.Max(max, point);
            }
        }

        return (min, max);
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X) > PixelSlack
        && MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y) > PixelSlack;
}
