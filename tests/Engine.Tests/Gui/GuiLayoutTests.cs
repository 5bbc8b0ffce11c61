/*
 * Checks where automatic layout puts controls, how unbalanced groups are reported, and how typed
 * text and keys move between the input, the focused text field and the rest of the world. The
 * layout and focus tests set a GuiProbe's Draw action, feed input, run a frame and compare
 * Recorder.LastPass or the text held in locals. FocusedTextControl is 0 while no field has the
 * focus. TexturePngTests stands apart from the GUI and takes a texture through PNG and back.
 */
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class GuiLayoutTests
{
    /// <summary>
    /// Hands out the log as well, for the test that counts warnings; the caller disposes the world.
    /// </summary>
    private static (World World, GuiProbe Probe) Build(out LogCapture log)
    {
        log = new LogCapture();
        var world = TestWorld.Checked(new WorldOptions { Capture = log });
        return (world, world.CreateEntity("Hud").Add<GuiProbe>());
    }

    /// <summary>
    /// A fixed size keeps font metrics out of the expected rectangles.
    /// </summary>
    private static GuiStyle Sized(float width, float height) => new() { FixedWidth = width, FixedHeight = height };

    [Fact]
    public void An_area_lays_out_downward_and_rows_go_across_taking_their_tallest_control()
    {
        var (world, probe) = Build(out _);
        using (world)
        {
            var image = Texture.Solid(4, 4, new ColorRgba(1, 0, 0, 1));
            probe.Draw = gui =>
            {
                // The first row starts at the area's corner (10, 20); the space puts the image at
                // x 110, and its height of 50 puts the label at y 70. The label's 24 and the space
                // of 6 bring the second row to y 100, where the buttons stand at x 10 and 10 + 200
                // = 210.
                gui.BeginArea(new GuiRect(10, 20, 400, 300));
                gui.BeginVertical();
                gui.BeginHorizontal();
                gui.Space(100);
                gui.Image(image, Sized(200, 50));
                gui.EndHorizontal();
                gui.Label("mail", Sized(400, 24));
                gui.Space(6);
                gui.BeginHorizontal();
                gui.Button("Cancel", Sized(200, 24));
                gui.Button("Send", Sized(200, 24));
                gui.EndHorizontal();
                gui.EndVertical();
                gui.EndArea();
                gui.Label("after"); // outside every area: the plain stack from the top
            };
            world.RunFrames(2);
            var calls = world.Gui.Recorder.LastPass;
            Assert.Equal(GuiControlKind.Image, calls[0].Kind);
            Assert.Same(image, calls[0].Image);
            Assert.Equal(new GuiRect(110, 20, 200, 50), calls[0].Rect);
            Assert.Equal(new GuiRect(10, 70, 400, 24), calls[1].Rect);
            Assert.Equal(new GuiRect(10, 100, 200, 24), calls[2].Rect);
            Assert.Equal(new GuiRect(210, 100, 200, 24), calls[3].Rect);
            Assert.Equal(0, calls[4].Rect.Y);
        }
    }

    [Fact]
    public void Unbalanced_groups_warn_once_and_the_next_pass_starts_clean()
    {
        var (world, probe) = Build(out var log);
        using (world)
        {
            probe.Draw = gui =>
            {
                // Two mistakes repeated in three passes: an end with no begin, and an area left
                // open. Each message may appear once in the log, not once per pass.
                gui.EndHorizontal();
                gui.BeginArea(new GuiRect(50, 50, 10, 10));
                gui.Label("in", Sized(5, 5));
            };
            world.RunFrames(3);
            Assert.Single(log.Entries, e => e.Message.Contains("without a matching Begin", System.StringComparison.Ordinal));
            Assert.Single(log.Entries, e => e.Message.Contains("still open", System.StringComparison.Ordinal));
            // Had the area or the layout position of an earlier pass survived, the label would not
            // sit exactly at (50, 50).
            Assert.Equal(new GuiRect(50, 50, 5, 5), world.Gui.Recorder.LastPass[0].Rect);
        }
    }

    [Fact]
    public void A_press_focuses_a_text_field_whose_typing_edits_it_and_a_press_elsewhere_takes_the_focus_away()
    {
        var (world, probe) = Build(out _);
        using (world)
        {
            var mail = "";
            var description = "line";
            probe.Draw = gui =>
            {
                mail = gui.TextField(new GuiRect(0, 0, 200, 24), mail, GuiStyle.Default);
                description = gui.TextArea(new GuiRect(0, 30, 200, 100), description, GuiStyle.Default);
            };

            // GUI y 10 is screen y 710 on the 720-pixel test screen.
            world.Gui.ManualPointer.Press(new Vector2(5, 710));
            // The control character U+0001 is dropped from the typing, while the letters around it
            // stay in order.
            world.Input.Feed.Text("ab\u0001c");
            world.RunFrame();
            Assert.Equal("abc", mail);
            Assert.Equal(1, world.Gui.FocusedTextControl);
            Assert.True(world.Gui.Recorder.LastPass[0].Focused);

            world.Input.Feed.KeyDown(KeyCodes.Backspace);
            world.Input.Feed.KeyDown(KeyCodes.Return); // a one-line field keeps one line
            world.RunFrame();
            Assert.Equal("ab", mail);

            world.Gui.ManualPointer.Press(new Vector2(5, 650)); // GUI y 70: the area
            // Return is still down from the previous frame, so it is released first to make the
            // next KeyDown a fresh press.
            world.Input.Feed.KeyUp(KeyCodes.Return);
            world.Input.Feed.KeyDown(KeyCodes.Return);
            world.Input.Feed.Text("two");
            world.RunFrame();
            Assert.Equal("ab", mail);
            // Typing goes on at the end of the existing text, and here Return becomes a line break
            // because the area holds several lines.
            Assert.Equal("line\ntwo", description);

            // Screen y 100 is GUI y 620, outside both fields, so the focus drops to 0 and the text
            // typed in the same frame reaches neither.
            world.Gui.ManualPointer.Press(new Vector2(500, 100));
            world.Input.Feed.Text("lost");
            world.RunFrame();
            Assert.Equal(0, world.Gui.FocusedTextControl);
            Assert.Equal("line\ntwo", description);
        }
    }

    [Fact]
    public void The_keys_typed_into_a_focused_field_reach_only_the_field_until_the_focus_goes_and_escape_stays_a_key()
    {
        var (world, probe) = Build(out _);
        using (world)
        {
            var mail = "";
            probe.Draw = gui => mail = gui.TextField(new GuiRect(0, 0, 200, 24), mail, GuiStyle.Default);
            world.Gui.ManualPointer.Press(new Vector2(5, 710));
            // The focus has to be in place before the keys arrive, so the press gets a frame of
            // its own.
            world.RunFrame();
            Assert.True(world.Input.KeysTypeText);

            world.Input.Feed.KeyDown('1');
            world.Input.Feed.Text("1");
            // The key and the character it types are fed separately: the field takes the 2 from
            // Text, and the key event is what must stay hidden from the world.
            world.Input.Feed.KeyDown(KeyCodes.Keypad0 + 2);
            world.Input.Feed.Text("2");
            world.Input.Feed.KeyDown(KeyCodes.Escape);
            world.RunFrame();
            Assert.Equal("12", mail);
            Assert.False(world.Input.Held('1') || world.Input.WentDown('1') || world.Input.Held(KeyCodes.Keypad0 + 2));
            Assert.True(world.Input.WentDown(KeyCodes.Escape));

            world.Gui.ManualPointer.Press(new Vector2(500, 100)); // the focus goes
            world.RunFrame();
            Assert.False(world.Input.KeysTypeText);
            // The key was not released in the meantime. It was merely hidden, so it reads as held
            // once the focus has gone.
            Assert.True(world.Input.Held('1'));
        }
    }

    /// <summary>
    /// Typed text may carry \b for a backspace. On empty text it does nothing, and in a one-line
    /// field a line break is dropped, so a followed by b, break, c gives abc.
    /// </summary>
    [Theory]
    [InlineData("abc", "\b\b", "a")]
    [InlineData("", "\b", "")]
    [InlineData("x\U0001F600", "\b", "x")] // a surrogate pair goes whole
    [InlineData("a", "b\nc", "abc")]
    public void Typing_edits_text_character_by_character(string text, string typed, string expected) =>
        Assert.Equal(expected, GuiSystem.ApplyTyping(text, typed, multiLine: false));

    [Fact]
    public void Typed_text_lasts_one_frame_and_keeps_the_order_of_keys_and_characters()
    {
        using var world = TestWorld.Checked(new WorldOptions { Capture = new LogCapture() });
        world.Input.Feed.Text("hé");
        // Backspace enters the typed text as \b at the point where it was pressed. Kept apart from
        // the characters, it could no longer be told which letter it should remove.
        world.Input.Feed.KeyDown(KeyCodes.Backspace);
        world.Input.Feed.Text("llo");
        world.RunFrame();
        Assert.Equal("hé\bllo", world.Input.TypedText.ToString());
        world.RunFrame();
        Assert.True(world.Input.TypedText.IsEmpty);
    }
}

public sealed class TexturePngTests
{
    [Fact]
    public void A_texture_encoded_as_png_decodes_to_the_same_pixels_alpha_included()
    {
        // Two opposite corners of a 3 × 2 image get different colours, so swapped axes, flipped
        // rows or mixed-up channels would show in the comparison.
        var texture = new Texture(3, 2);
        texture.SetPixel(0, 0, new ColorRgba(1, 0, 0, 1));
        texture.SetPixel(2, 1, new ColorRgba(0, 0, 1, 0.5f));
        var bytes = texture.EncodePng();
        // PNG data starts with the byte 0x89, the first of its fixed signature.
        Assert.Equal(0x89, bytes[0]);
        var back = Texture.Decode(bytes, "back");
        Assert.NotNull(back);
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(texture.Pixels.ToArray(), back.Pixels.ToArray());
    }
}
