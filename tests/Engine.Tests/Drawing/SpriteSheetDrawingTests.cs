/*
 * Checks how a SpriteDrawable turns a sheet and a frame name into the frame it draws, from scene
 * documents, from code and from a SpritePlayer. WithSheet builds a world holding a tiny image and
 * a sheet that cuts it in two; a test may add its own sheet over the same image. Resources and
 * scenes are written before they are loaded, and a frame is run before sprite.Frame or Bounds is
 * read.
 */
using System.IO;
using StbImageWriteSharp;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class SpriteSheetDrawingTests
{
    /// <summary>
    /// Builds a 2×4 image with a red left column and a blue right one, and a sheet with a 1×4 frame
    /// for each column. The caller owns the returned world and disposes it.
    /// </summary>
    private static TestWorld WithSheet()
    {
        var t = new TestWorld();
        using var png = new MemoryStream();
        var pixels = new byte[4 * 2 * 4];
        for (var i = 0; i < 4; i++)
        {
            // A row is 8 bytes: offsets 0 and 3 are red and alpha of the left pixel, 6 and 7 are
            // blue and alpha of the right one. Row 2, for example, starts at byte 16.
            pixels[(i * 8) + 0] = 255;
            pixels[(i * 8) + 3] = 255;
            pixels[(i * 8) + 6] = 255;
            pixels[(i * 8) + 7] = 255;
        }

        new ImageWriter().WritePng(pixels, 2, 4, ColorComponents.RedGreenBlueAlpha, png);
        t.WriteResource("Sprites/Dots", png.ToArray(), ".png");
        t.WriteResource(
            "Sprites/DotsSheet",
            """{"type": "SpriteSheet", "image": "Sprites/Dots", "frames": [{"name": "red", "rect": [0, 0, 1, 4]}, {"name": "blue", "rect": [1, 0, 1, 4]}]}""");
        return t;
    }

    [Fact]
    public void A_document_sprite_shows_the_named_frame_of_its_sheet_in_the_sheet_colours()
    {
        using var t = WithSheet();
        t.WriteScene(
            "S",
            """{"name": "S", "children": [{"name": "Dot", "components": [{"type": "SpriteDrawable", "fields": {"sheet": {"asset": "Sprites/DotsSheet"}, "frameName": "blue", "color": [1, 1, 1, 0.5]}}]}]}""");
        t.Scenes.Load("S");
        t.RunFrames(2);

        var sprite = t.World.Find("/S/Dot")!.Get<SpriteDrawable>()!;
        Assert.NotNull(sprite.Frame);
        Assert.Equal(new PixelRect(1, 0, 1, 4), sprite.Frame.Source);
        Assert.Equal(0.5f, sprite.Color.A);
        // GetPixel takes coordinates of the whole image, so x = 1 is the column where the blue
        // frame starts.
        Assert.Equal(ColorRgba.FromBytes(0, 0, 255), sprite.Frame.Texture.GetPixel(1, 0));
    }

    [Fact]
    public void A_sprite_given_another_frame_name_shows_that_frame_from_the_next_drawn_frame()
    {
        using var t = WithSheet();
        var sprite = t.World.CreateEntity("Dot").Add<SpriteDrawable>();
        sprite.Sheet = t.Resources.Load<SpriteSheet>("Sprites/DotsSheet");
        sprite.FrameName = "red";
        t.RunFrames(1);
        Assert.Equal("red", sprite.Frame!.Name);

        sprite.FrameName = "blue";
        // The new name takes effect when a frame runs, so Frame is read only after this call.
        t.RunFrames(1);
        Assert.Equal("blue", sprite.Frame!.Name);
    }

    [Fact]
    public void A_frame_reaching_outside_its_image_warns_once_naming_frame_and_image_and_draws_the_part_inside()
    {
        using var t = WithSheet();
        t.Expect("outside its image");
        t.WriteResource(
            "Sprites/Wide",
            """{"type": "SpriteSheet", "image": "Sprites/Dots", "frames": [{"name": "wide", "rect": [1, 2, 5, 9]}]}""");
        t.WriteScene(
            "S",
            """{"name": "S", "children": [{"name": "Dot", "components": [{"type": "SpriteDrawable", "fields": {"sheet": {"asset": "Sprites/Wide"}, "frameName": "wide"}}]}]}""");
        t.Scenes.Load("S");
        // Three frames are run so that a warning repeated per frame would break the Assert.Single
        // below.
        t.RunFrames(3);

        // The rect starts at (1, 2) and the image ends at (2, 4), so of 5×9 pixels only 1×2
        // remain. The warning still quotes the size as written in the sheet.
        Assert.Equal(new PixelRect(1, 2, 1, 2), t.World.Find("/S/Dot")!.Get<SpriteDrawable>()!.Frame!.Source);
        var warning = Assert.Single(t.Messages(LogLevel.Warning));
        Assert.Contains("frame wide (1, 2, 5×9) reaches outside its image Sprites/Dots (2×4)", warning, System.StringComparison.Ordinal);
    }

    [Fact]
    public void A_sprite_player_on_the_entity_sets_the_frame_it_plays_and_reuses_one_frame_object_per_sheet_frame()
    {
        using var t = WithSheet();
        var sheet = t.Resources.Load<SpriteSheet>("Sprites/DotsSheet")!;
        var entity = t.World.CreateEntity("Runner");
        var sprite = entity.Add<SpriteDrawable>();
        var player = entity.Add<SpritePlayer>();
        player.AddClip(new SpriteClip("run", sheet, [new SpriteClipFrame(0, 0.05), new SpriteClipFrame(1, 0.05)]));
        player.Play("run");

        var seen = new System.Collections.Generic.List<SpriteFrame?>();
        for (var i = 0; i < 12; i++)
        {
            t.RunFrames(1);
            seen.Add(sprite.Frame);
        }

        Assert.Contains(seen, f => f?.Name == "red");
        Assert.Contains(seen, f => f?.Name == "blue");
        // HashSet counts null as an element, so with red and blue both seen, a count of 2 also
        // rules out a moment without a frame. A new but unequal frame object per step would raise
        // the count too.
        Assert.Equal(2, new System.Collections.Generic.HashSet<SpriteFrame?>(seen).Count);
    }

    /// <summary>
    /// Unflipped, the part covers x 3 to 4 and rows 0 to 2 of the 4×4 frame. Less the centre at 2,
    /// and with y pointing up, that is x 1 to 2 and y 0 to 2. A flip mirrors about the frame's
    /// centre, not the part's, so flipX gives x −2 to −1 and flipY gives y −2 to 0.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1f, 0f, 2f, 2f)]
    [InlineData(true, false, -2f, 0f, -1f, 2f)]
    [InlineData(false, true, 1f, -2f, 2f, 0f)]
    public void A_trimmed_frame_is_drawn_where_its_untrimmed_frame_puts_it_around_a_pivot_of_the_whole_frame(
        bool flipX, bool flipY, float minX, float minY, float maxX, float maxY)
    {
        using var t = WithSheet();
        // A 1 x 2 pixel part at the upper right of a 4 x 4 frame whose pivot is the frame's centre.
        t.WriteResource(
            "Sprites/Trimmed",
            """{"type": "SpriteSheet", "image": "Sprites/Dots", "frames": [{"name": "t", "rect": [0, 0, 1, 2], "size": [4, 4], "offset": [3, 0]}]}""");
        var sprite = t.World.CreateEntity("Trim").Add<SpriteDrawable>();
        sprite.Sheet = t.Resources.Load<SpriteSheet>("Sprites/Trimmed");
        sprite.FrameName = "t";
        // At one pixel per unit the bounds can be read directly in frame pixels.
        sprite.PixelsPerUnit = 1;
        sprite.FlipX = flipX;
        sprite.FlipY = flipY;
        t.RunFrames(1);

        Assert.Equal(new System.Numerics.Vector2(4, 4), sprite.Frame!.UntrimmedSize);
        Assert.Equal(new System.Numerics.Vector3(minX, minY, 0), sprite.Bounds.Min);
        Assert.Equal(new System.Numerics.Vector3(maxX, maxY, 0), sprite.Bounds.Max);
    }
}
