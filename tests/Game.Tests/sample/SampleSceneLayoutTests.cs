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

    // Four times the sheets' own 16 pixels a unit: beyond it a picture reads as flat blocks of colour.
    private const float LargestTexel = 0.25f;

    // A crown's width on screen where its points and gems still read.
    private const float CrownPixels = 48;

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
        var plain = PlainSampleFrames(world);
        var faults = new List<string>();
        foreach (var sprite in sprites)
        {
            var played = sprite.Entity.Get<SpritePlayer>() is not null;
            if (!played && sprite.Frame is null && sprite.Sheet?.IndexOf(sprite.FrameName) is null or < 0)
            {
                faults.Add($"{sprite.Entity.Path}: no picture (sheet {sprite.Sheet?.ImagePath ?? "none"}, frame \"{sprite.FrameName}\")");
            }
            else if (!played && sprite.Color.A > 0 && sprite.Sheet is { } own && IsPlain(plain, own, own.IndexOf(sprite.FrameName)))
            {
                // A fade that starts clear may be a flat rectangle: it is a colour over the screen, not a thing.
                faults.Add($"{sprite.Entity.Path}: the plain tile or disc of the sample image (frame \"{sprite.FrameName}\"), a flat placeholder");
            }

            foreach (var clip in sprite.Entity.Get<SpritePlayer>()?.Clips ?? [])
            {
                if (clip.Sheet is { } sheet && clip.Frames.Any(f => IsPlain(plain, sheet, f.SheetFrame)))
                {
                    faults.Add($"{sprite.Entity.Path}: its clip {clip.Name} plays the plain tile or disc of the sample image");
                }
            }
        }

        Assert.True(faults.Count == 0, $"Sprites without a picture in content/scenes/{scene}.json:\n" + string.Join("\n", faults));
    }

    // The challenge levels' arenas, and the crown room that ends the story.
    [Theory]
    [InlineData("103GardenChallenge", "/103GardenChallenge")]
    [InlineData("301Furnace", "/301Furnace")]
    [InlineData("501Aviary", "/501Aviary")]
    [InlineData("601Foundry", "/601Foundry")]
    [InlineData("708Moat", "/708Moat")]
    [InlineData("801Battlements", "/801Battlements")]
    [InlineData("912OrbShaft", "/912OrbShaft")]
    [InlineData("950Throne", "/950Throne")]
    [InlineData("104Well", "/104Well/Puzzles/Crown")]
    public void No_sprite_of_a_challenge_level_or_the_crown_room_blows_its_picture_up_into_flat_blocks(string scene, string part)
    {
        using var world = LoadScene(scene);
        var sprites = new List<SpriteDrawable>();
        world.Find(part)!.GetAllInChildren(sprites, includeInactive: true);
        var faults = new List<string>();
        foreach (var sprite in sprites)
        {
            if (sprite.Frame is null || sprite.Color.A <= 0 || sprite.PixelsPerUnit <= 0)
            {
                continue;
            }

            // A tiled axis repeats the picture at its own size; an untiled one stretches it with the object's scale.
            var scale = sprite.Entity.LossyScale;
            var texelX = (sprite.Tiling is SpriteTiling.Horizontal or SpriteTiling.Both ? 1 : MathF.Abs(scale.X)) / sprite.PixelsPerUnit;
            var texelY = (sprite.Tiling is SpriteTiling.Vertical or SpriteTiling.Both ? 1 : MathF.Abs(scale.Y)) / sprite.PixelsPerUnit;
            if (MathF.Max(texelX, texelY) > LargestTexel)
            {
                faults.Add($"{sprite.Entity.Path} ({sprite.FrameName}): a pixel of its picture is {texelX:0.##} by {texelY:0.##} units");
            }
        }

        Assert.True(faults.Count == 0, $"Pictures stretched into flat blocks in content/scenes/{scene}.json:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void The_crown_on_its_pedestal_and_the_one_the_player_tosses_read_as_crowns_at_1280x720()
    {
        using var world = LoadScene("104Well");
        var onPedestal = world.Find("/104Well/Puzzles/Crown/CrownOnPedestal")!;
        var tossed = world.Instantiate(world.Resources.Load<Entity>("Templates/ThrowableCrown")!, onPedestal.Position, Quaternion.Identity)!;
        world.RunFrame();
        foreach (var crown in (Entity[])[onPedestal, tossed])
        {
            var sprite = crown.GetInChildren<SpriteDrawable>()!;
            Assert.Equal("Sprites/Finale", sprite.Sheet?.ImagePath);
            var eye = crown.Position with { Z = crown.Position.Z - CameraDepth };
            var (min, max) = OnScreen(sprite.Bounds, eye);
            Assert.True(max.X - min.X >= CrownPixels, $"{crown.Path} is drawn {max.X - min.X:0} by {max.Y - min.Y:0} px");
        }
    }

    private static World LoadScene(string scene)
    {
        var world = GameWorld.WithContent(new LogCapture());
        world.Scenes.Load(scene);
        world.RunFrames(3);
        return world;
    }

    // The sample image's plain tile and disc, by their place in the image, whatever sheet names them.
    private static (string Image, SheetFrame Tile, SheetFrame Disc) PlainSampleFrames(World world)
    {
        var sample = world.Resources.Load<SpriteSheet>("Sprites/SampleSheet")!;
        return (sample.ImagePath, sample.Frames[sample.IndexOf("tile")], sample.Frames[sample.IndexOf("disc")]);
    }

    private static bool IsPlain((string Image, SheetFrame Tile, SheetFrame Disc) plain, SpriteSheet sheet, int index) =>
        sheet.ImagePath == plain.Image && index >= 0 && index < sheet.Frames.Count
        && (SameRect(sheet.Frames[index], plain.Tile) || SameRect(sheet.Frames[index], plain.Disc));

    private static bool SameRect(SheetFrame a, SheetFrame b) => (a.X, a.Y, a.Width, a.Height) == (b.X, b.Y, b.Width, b.Height);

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
