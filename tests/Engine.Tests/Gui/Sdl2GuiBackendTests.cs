/*
 * Draws the GUI through the SDL backend and checks real pixels: text, boxes, images, edges, the
 * caret, clipping, drawing order and the cost of steady frames. Most tests call Build for a world
 * with an offscreen surface and a HudProbe, set its Draw action, add a camera for the clear colour
 * and run a frame or more. Shoot then saves a screenshot and loads it back for sampling by pixel,
 * with y counted from the top as in the GUI. AssertQuiet comes last, so that warnings logged while
 * drawing or taking the shot are caught too.
 */
using System;
using System.Globalization;
using System.IO;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, which matters because
/// SDL keeps its video state for the whole process.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class Sdl2GuiBackendTests
{
    /// <summary>
    /// These styles are built once and shared, so Draw actions that use them create no style per
    /// frame; the allocation test relies on that.
    /// </summary>
    private static readonly GuiStyle Panel = new() { Background = new Vector4(0.15f, 0.5f, 0.3f, 1f) };
    private static readonly GuiStyle LeftText = new() { FontSize = 12, Padding = GuiPadding.All(4), Color = new Vector4(1f, 0.9f, 0.2f, 1f) };
    private static readonly GuiStyle RightText = new() { FontSize = 12, Padding = GuiPadding.All(4), Alignment = GuiAlignment.LowerRight };
    private static readonly GuiStyle CentredButton = new() { FontSize = 12, Alignment = GuiAlignment.MiddleCenter };

    /// <summary>
    /// Makes the surface and the GUI screen the same size, so one GUI unit is one pixel of the
    /// screenshot and the pointer's y flips by the surface height. The caller disposes the world.
    /// </summary>
    private static (World World, HudProbe Probe) Build(LogCapture capture, int width, int height)
    {
        var world = DrawingFixtures.NewWorld(capture);
        var backend = Sdl2GraphicsBackend.CreateOffscreen(width, height, world.Log);
        Assert.NotNull(backend);
        world.Graphics.UseBackend(backend!);
        world.Gui.ScreenSize = new Vector2(width, height);
        return (world, world.CreateEntity("Hud").Add<HudProbe>());
    }

    /// <summary>
    /// Errors have their own level, so a test is quiet when neither list has an entry.
    /// </summary>
    private static void AssertQuiet(LogCapture capture)
    {
        Assert.Empty(capture.At(LogLevel.Warning));
        Assert.Empty(capture.At(LogLevel.Error));
    }

    /// <summary>
    /// The screenshot stays on disk at the returned path, which the caller deletes. If taking it
    /// fails, the assertion prints the captured log.
    /// </summary>
    private static ImageResultPixels Shoot(World world, LogCapture capture, string name, out string path)
    {
        path = DrawingFixtures.TempFile(name);
        Assert.True(world.Graphics.TakeScreenshot(path), capture.Dump());
        return new ImageResultPixels(GoldenImage.Load(path));
    }

    [Fact]
    public void Box_button_and_labels_in_two_alignments_over_the_clear_colour_match_the_golden_image()
    {
        var capture = new LogCapture();
        var (world, probe) = Build(capture, 160, 96);
        using (world)
        {
            DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10)).ClearColor = new ColorRgba(0.08f, 0.1f, 0.2f);
            probe.Draw = gui =>
            {
                gui.Box(new GuiRect(8, 8, 144, 48), "", Panel);
                gui.Button(new GuiRect(40, 64, 80, 24), "Go", CentredButton);
                gui.Label(new GuiRect(8, 8, 144, 48), "Left", LeftText);
                // Shares its rectangle with the left label: the two differ in alignment, so the
                // texts end up in opposite corners of the panel.
                gui.Label(new GuiRect(8, 8, 144, 48), "Right", RightText);
            };
            world.RunFrames(2);

            Assert.IsType<Sdl2GuiBackend>(world.Gui.Backend);
            Assert.Equal(4, world.Gui.Recorder.LastPass.Count); // drawing keeps the recording
            Shoot(world, capture, "gui.png", out var path);
            GoldenImage.AssertMatches(path, "gui.png");
            File.Delete(path);
            AssertQuiet(capture);

            // Leaving the drawing backend puts the recorder itself back as the GUI backend. This
            // has to follow the screenshot, which needs the SDL surface.
            world.Graphics.UseBackend(new NoneGraphicsBackend());
            Assert.Same(world.Gui.Recorder, world.Gui.Backend);
        }
    }

    [Fact]
    public void An_image_stretches_its_texture_over_its_rectangle_and_a_focused_text_field_shows_its_edge()
    {
        var capture = new LogCapture();
        var (world, probe) = Build(capture, 64, 64);
        using (world)
        {
            DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10)).ClearColor = ColorRgba.Black;
            // Two texels over 32 pixels give 16 columns of red and then 16 of green. The samples
            // at x 4 and 28 keep clear of the seam, and x 40 is past the image and shows the clear
            // colour.
            var checker = new Texture(2, 1);
            checker.SetPixel(0, 0, new ColorRgba(1, 0, 0, 1));
            checker.SetPixel(1, 0, new ColorRgba(0, 1, 0, 1));
            probe.Draw = gui =>
            {
                gui.Image(new GuiRect(0, 0, 32, 16), checker);
                gui.TextField(new GuiRect(0, 40, 64, 20), "", GuiStyle.Default);
            };
            world.Gui.ManualPointer.Press(new Vector2(10, 14)); // GUI y 50: inside the field
            world.RunFrame();

            var image = Shoot(world, capture, "image.png", out var path);
            File.Delete(path);
            Assert.Equal((255, 0, 0), image.Rgb(4, 8));
            Assert.Equal((0, 255, 0), image.Rgb(28, 8));
            Assert.Equal((0, 0, 0), image.Rgb(40, 8));
            var edge = Sdl2GuiBackend.FocusEdge;
            // The edge colour is held as floats from 0 to 1, so it is scaled to 255 and rounded to
            // match the stored bytes. Pixel (0, 40) is the field's top left corner.
            Assert.Equal(((int)MathF.Round(edge.R * 255), (int)MathF.Round(edge.G * 255), (int)MathF.Round(edge.B * 255)), image.Rgb(0, 40));
            AssertQuiet(capture);
        }
    }

    [Fact]
    public void A_style_with_an_edge_draws_it_two_pixels_wide_inside_its_background_and_in_the_focus_colour_while_focused()
    {
        var capture = new LogCapture();
        var (world, probe) = Build(capture, 64, 64);
        using (world)
        {
            DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10)).ClearColor = ColorRgba.Black;
            // Both fields share this style, so the difference in edge colour between them can come
            // from the focus alone.
            var style = new GuiStyle { Background = new Vector4(0, 0, 1, 1), Edge = new Vector4(1, 0, 0, 1) };
            probe.Draw = gui =>
            {
                gui.TextField(new GuiRect(0, 0, 64, 20), "", style);
                gui.TextField(new GuiRect(0, 40, 64, 20), "", style);
            };
            world.Gui.ManualPointer.Press(new Vector2(10, 14)); // GUI y 50: inside the second field
            world.RunFrame();

            var image = Shoot(world, capture, "edge.png", out var path);
            File.Delete(path);
            Assert.Equal((255, 0, 0), image.Rgb(0, 0));
            // Pixels 0 and 1 belong to the edge and pixel 2 to the background, which pins the
            // width at two.
            Assert.Equal((255, 0, 0), image.Rgb(1, 1));
            Assert.Equal((0, 0, 255), image.Rgb(2, 2));
            Assert.Equal((0, 0, 255), image.Rgb(30, 10));
            var edge = Sdl2GuiBackend.FocusEdge;
            Assert.Equal(((int)MathF.Round(edge.R * 255), (int)MathF.Round(edge.G * 255), (int)MathF.Round(edge.B * 255)), image.Rgb(1, 41));
            Assert.Equal((0, 0, 255), image.Rgb(30, 50));
            AssertQuiet(capture);
        }
    }

    [Fact]
    public void A_focused_field_shows_a_caret_after_its_text_and_a_line_too_long_for_it_shows_its_end_inside_the_padding()
    {
        var capture = new LogCapture();
        var (world, probe) = Build(capture, 160, 64);
        using (world)
        {
            DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10)).ClearColor = ColorRgba.Black;
            var style = new GuiStyle
            {
                FontSize = 12,
                Background = new Vector4(0, 0, 1, 1),
                Edge = new Vector4(1, 0, 0, 1),
                Padding = new GuiPadding(8, 2, 8, 2),
                Alignment = GuiAlignment.MiddleLeft,
            };
            var shown = "";
            probe.Draw = gui =>
            {
                gui.TextField(new GuiRect(0, 0, 160, 24), shown, style);
                gui.TextField(new GuiRect(0, 40, 160, 24), "an address far too long for its field@example.org", style);
            };

            // The white bars as tall as a line, one column each: glyphs are never that tall and solid.
            int[] Carets(ImageResultPixels image, int y0)
            {
                var found = new System.Collections.Generic.List<int>();
                for (var x = 0; x < 160; x++)
                {
                    var bar = true;
                    // At size 12 a line is 15 pixels high, centred in a 24-pixel field. The 12
                    // rows from 6 to 17 lie inside it, so rounding of the line's position cannot
                    // spoil the match.
                    for (var y = y0 + 6; y < y0 + 18 && bar; y++)
                    {
                        bar = image.Rgb(x, y) == (255, 255, 255);
                    }

                    if (bar)
                    {
                        found.Add(x);
                    }
                }

                return found.ToArray();
            }

            world.Gui.ManualPointer.Press(new Vector2(10, 54)); // GUI y 10: the first field
            world.RunFrame();
            // With no text the caret stands at the left padding, x 8, and is two columns wide.
            Assert.Equal([8, 9], Carets(Shoot(world, capture, "caret.png", out var path), 0));

            shown = "a@b";
            world.RunFrame();
            var after = Carets(Shoot(world, capture, "caret.png", out path), 0);
            Assert.Equal(2, after.Length);
            // Three characters at an advance of 8 put the caret near 8 + 24 = 32; the range leaves
            // room for the font's actual widths.
            Assert.InRange(after[0], 20, 40);

            world.Gui.ManualPointer.Press(new Vector2(10, 14)); // GUI y 50: the long field
            world.RunFrame();
            var image = Shoot(world, capture, "caret.png", out path);
            File.Delete(path);
            Assert.Empty(Carets(image, 0));
            // The content ends at 160 − 8 = 152, so the caret takes the last two columns before
            // the padding, and the first field has lost its own.
            Assert.Equal([150, 151], Carets(image, 40));
            // Rows 42 to 61 leave out the two-pixel edges at the top and bottom of the field. x 4
            // and 154 lie between the side edges and the content.
            for (var y = 42; y < 62; y++)
            {
                // The padding stays the field's own colour: the line's start is cut there, its end stops before it.
                Assert.Equal((0, 0, 255), image.Rgb(4, y));
                Assert.Equal((0, 0, 255), image.Rgb(154, y));
            }

            // A text area too short for its lines shows the last ones, the caret on the bottom one.
            probe.Draw = gui => gui.TextArea(new GuiRect(0, 0, 160, 40), "one\ntwo\nthree\nfour", style with { Alignment = GuiAlignment.UpperLeft });
            // Same spot as the first field had, now inside the text area, so that the area gets
            // the focus and shows a caret.
            world.Gui.ManualPointer.Press(new Vector2(10, 54));
            world.RunFrame();
            image = Shoot(world, capture, "caret.png", out path);
            File.Delete(path);
            var bottom = Carets(image, 18);
            Assert.Equal(2, bottom.Length);
            Assert.Equal((255, 255, 255), image.Rgb(bottom[0], 37)); // down to the padding, not over the edge
            Assert.NotEqual((255, 255, 255), image.Rgb(bottom[0], 38));

            AssertQuiet(capture);
        }
    }

    [Fact]
    public void The_gui_draws_after_the_scene_so_a_label_over_a_sprite_shows_its_own_pixels()
    {
        var capture = new LogCapture();
        var (world, probe) = Build(capture, 64, 64);
        using (world)
        {
            DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10)).ClearColor = ColorRgba.Black;
            // Scaled up by 1000, the sprite reaches beyond the view, so the label has white behind
            // it wherever it is drawn.
            DrawingFixtures.AddSprite(world, "Wall", Texture.Solid(4, 4, ColorRgba.White), Vector3.Zero, ColorRgba.White)
                .Entity.LocalScale = new Vector3(1000, 1000, 1);
            var style = new GuiStyle { FontSize = 20, Color = new Vector4(1, 0, 0, 1), Background = new Vector4(0, 0, 1, 1) };
            probe.Draw = gui => gui.Label(new GuiRect(4, 4, 56, 32), "HI", style);
            world.RunFrame();

            var image = Shoot(world, capture, "over.png", out var path);
            File.Delete(path);
            Assert.Equal((255, 255, 255), image.Rgb(2, 60)); // the sprite, outside the label
            // Near the label's lower right corner, away from the two letters, so the plain
            // background shows.
            Assert.Equal((0, 0, 255), image.Rgb(58, 34)); // the label's background, over the sprite
            var red = 0;
            for (var y = 4; y < 36; y++)
            {
                for (var x = 4; x < 60; x++)
                {
                    // Counts just the pixels close to pure red; blended glyph borders fail the
                    // test, and white and blue fail it anyway.
                    red += image.Rgb(x, y) is ( > 200, < 60, < 60) ? 1 : 0;
                }
            }

            // A low threshold instead of an exact count, so the test does not hang on the shape of
            // the glyphs.
            Assert.True(red > 20, $"only {red} text pixels");
            AssertQuiet(capture);
        }
    }

    [Fact]
    public void A_window_presents_its_frame_after_the_gui_so_the_kept_frame_shows_the_gui()
    {
        var capture = new LogCapture();
        using var world = DrawingFixtures.NewWorld(capture);

        // The offscreen surface starts SDL on the dummy driver, which then also serves the window.
        using var offscreen = Sdl2GraphicsBackend.CreateOffscreen(8, 8, world.Log);
        var window = Sdl2GraphicsBackend.CreateWindow("gui", 64, 64, vsync: false, world.Log);
        Assert.NotNull(window);
        // The screenshot is taken after RunFrame, when the window has already presented, so the
        // frame must be kept for it to be read.
        window!.RetainFrames = true;
        world.Graphics.UseBackend(window);
        // Build is not used here, so the GUI has to be told the window's size by hand.
        world.Gui.ScreenSize = new Vector2(64, 64);
        DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10)).ClearColor = ColorRgba.Black;
        var style = new GuiStyle { Background = new Vector4(0, 1, 0, 1) };
        world.CreateEntity("Hud").Add<HudProbe>().Draw = gui => gui.Box(new GuiRect(0, 0, 32, 32), "", style);
        world.RunFrame();

        var image = Shoot(world, capture, "window.png", out var path);
        File.Delete(path);
        // The first sample is inside the 32 × 32 box; the second is outside and shows the clear
        // colour.
        Assert.Equal((0, 255, 0), image.Rgb(10, 10));
        Assert.Equal((0, 0, 0), image.Rgb(50, 50));
        AssertQuiet(capture);
    }

    [Fact]
    public void Controls_off_screen_or_with_bad_rectangles_or_sizes_draw_nothing_and_warn_nothing()
    {
        var capture = new LogCapture();
        var (world, probe) = Build(capture, 32, 32);
        using (world)
        {
            DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10)).ClearColor = ColorRgba.Black;
            var tiny = new GuiStyle { FontSize = 0 };
            // The five cases are a NaN position, a negative width, a rectangle far beyond the
            // screen, one ending at x −400, and text of size 0. The boxes use a coloured panel, so
            // anything drawn by mistake would stand out against black.
            probe.Draw = gui =>
            {
                gui.Box(new GuiRect(float.NaN, 0, 10, 10), "nan", Panel);
                gui.Box(new GuiRect(0, 0, -10, 10), "negative", Panel);
                gui.Box(new GuiRect(1e30f, 1e30f, 1e30f, 1e30f), "far", Panel);
                gui.Button(new GuiRect(-500, 0, 100, 32), "left of the screen");
                gui.Label(new GuiRect(0, 0, 32, 32), "no size", tiny);
            };
            world.RunFrames(2);

            var image = Shoot(world, capture, "bad.png", out var path);
            File.Delete(path);
            for (var i = 0; i < 32 * 32; i++)
            {
                // Walks the whole 32 × 32 image row by row: i = 33 is x 1, y 1.
                Assert.Equal((0, 0, 0), image.Rgb(i % 32, i / 32));
            }

            AssertQuiet(capture);
            // Controls that draw nothing are still recorded.
            Assert.Equal(5, world.Gui.Recorder.LastPass.Count);
        }
    }

    [Fact]
    public void Text_is_clipped_to_its_rectangle_and_wraps_at_the_content_width()
    {
        var capture = new LogCapture();
        var (world, probe) = Build(capture, 96, 96);
        using (world)
        {
            DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10)).ClearColor = ColorRgba.Black;
            var wrapped = new GuiStyle { FontSize = 12, Wrap = true };
            var single = new GuiStyle { FontSize = 12 };
            probe.Draw = gui =>
            {
                // At an advance of 8, five characters fit in 40 pixels, so the four words take
                // four lines of 15 and fill the height of 60. The second label has no wrapping and
                // runs past its right edge at x 88.
                gui.Label(new GuiRect(0, 0, 40, 60), "wide words wrap here", wrapped);
                gui.Label(new GuiRect(48, 0, 40, 14), "wide words wrap here", single);
            };
            world.RunFrame();

            var image = Shoot(world, capture, "wrap.png", out var path);
            File.Delete(path);
            bool Lit(int x0, int y0, int x1, int y1)
            {
                for (var y = y0; y < y1; y++)
                {
                    for (var x = x0; x < x1; x++)
                    {
                        // The threshold passes over faint blended pixels; against the black clear
                        // colour a bright red channel means text.
                        if (image.Rgb(x, y).R > 100)
                        {
                            return true;
                        }
                    }
                }

                return false;
            }

            // Rows from 30 down hold the third line onward, so light there proves that the text
            // wrapped.
            Assert.True(Lit(0, 30, 40, 60)); // later lines of the wrapped label
            Assert.False(Lit(40, 0, 48, 96)); // nothing passes the wrapped label's right edge
            Assert.False(Lit(88, 0, 96, 96)); // the single line is cut at its rectangle
            // Below the single line's 14 pixels: the words cut off at the right have not moved to
            // a second line.
            Assert.False(Lit(48, 16, 96, 96));
            AssertQuiet(capture);
        }
    }

    [Fact]
    public void A_steady_gui_allocates_nothing_per_frame_and_the_text_cache_stays_bounded()
    {
        var capture = new LogCapture();
        var (world, probe) = Build(capture, 160, 96);
        using (world)
        {
            DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10));
            probe.Draw = gui =>
            {
                gui.Box(new GuiRect(8, 8, 144, 48), "panel", Panel);
                gui.Button(new GuiRect(40, 64, 80, 24), "Go", CentredButton);
                gui.Label("Left", LeftText);
                gui.Label("Right", RightText);
            };
            // The first frames may allocate while text and buffers are set up, so they run before
            // the measurement.
            world.RunFrames(120);
            Assert.Equal(0, AllocationCounter.Measure(() => world.RunFrames(300)));

            var counter = 0;
            // A new number per frame means a new text to cache, which steady frames do not
            // produce.
            probe.Draw = gui => gui.Label((counter++).ToString(CultureInfo.InvariantCulture), LeftText);
            // Runs 40 texts beyond the capacity. The count then equals the capacity exactly: old
            // entries make room for new ones, and the cache does not grow.
            world.RunFrames(Sdl2GuiBackend.TextCacheCapacity + 40);
            var backend = Assert.IsType<Sdl2GuiBackend>(world.Gui.Backend);
            Assert.Equal(Sdl2GuiBackend.TextCacheCapacity, backend.CachedTexts);
            AssertQuiet(capture);
        }
    }

    /// <summary>Places controls from its GUI step; keeps nothing, so steady frames stay free of allocation.</summary>
    public sealed class HudProbe : Behavior
    {
        public Action<GuiSystem>? Draw { get; set; }

        protected internal override void OnGui() => Draw?.Invoke(World.Gui);
    }

    /// <summary>
    /// Reads a loaded screenshot by column and row, leaving out alpha.
    /// </summary>
    private readonly struct ImageResultPixels(StbImageSharp.ImageResult image)
    {
        public (int R, int G, int B) Rgb(int x, int y)
        {
            // Pixels are stored row by row with four bytes each: in a 64-pixel-wide image (4, 8)
            // starts at (8 × 64 + 4) × 4 = 2064. x must stay below the width, since a larger one
            // would read from the next row.
            var i = ((y * image.Width) + x) * 4;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }
    }
}
