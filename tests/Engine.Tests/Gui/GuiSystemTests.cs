/*
 * Covers the basics of the GUI pass: it runs once per frame, refuses calls made outside it, stacks
 * controls by measured size and answers pointer presses. GuiProbe is the hook the GUI tests use:
 * its OnGui runs during the pass and invokes whatever Draw action the test has set. GuiSystemTests
 * steers the pointer through ManualPointer, whereas GuiInputTests feeds the world's mouse and the
 * host's screen size. In both, screen y counts up from the bottom and GUI y down from the top, so
 * GUI y is the screen height minus screen y.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

/// <summary>Places controls from its GUI step and keeps what they answered.</summary>
public sealed class GuiProbe : Behavior
{
    /// <summary>
    /// May be swapped between frames; while it is null the probe places nothing.
    /// </summary>
    public Action<GuiSystem>? Draw { get; set; }

    public List<bool> InPassSeen { get; } = [];

    protected internal override void OnGui()
    {
        // Noted before Draw runs, so the list grows by one per pass even when Draw is null.
        InPassSeen.Add(World.Gui.InPass);
        Draw?.Invoke(World.Gui);
    }
}

public sealed class GuiSystemTests
{
    private static (World World, GuiProbe Probe) Build(out LogCapture log)
    {
        log = new LogCapture();
        var world = TestWorld.Checked(new WorldOptions { Capture = log });
        return (world, world.CreateEntity("Hud").Add<GuiProbe>());
    }

    [Fact]
    public void Exactly_one_pass_runs_per_frame_and_calls_outside_it_are_refused()
    {
        var (world, probe) = Build(out var log);
        using (world)
        {
            probe.Draw = gui => gui.Label("score");
            world.RunFrames(3);
            Assert.Equal(3, world.Gui.PassCount);
            Assert.Equal(3, world.Gui.Recorder.PassCount);
            Assert.Equal([true, true, true], probe.InPassSeen);
            Assert.Single(world.Gui.Recorder.LastPass);

            Assert.False(world.Gui.InPass);
            // Outside the pass a button answers false and nothing is recorded, so the last pass
            // still holds its single label.
            Assert.False(world.Gui.Button(new GuiRect(0, 0, 100, 100), "outside"));
            world.Gui.Label("outside");
            Assert.True(log.Contains("called outside the GUI pass"));
            Assert.Single(world.Gui.Recorder.LastPass);
        }
    }

    [Fact]
    public void Automatic_layout_stacks_controls_from_the_top_by_content_plus_padding_or_fixed_size()
    {
        var (world, probe) = Build(out _);
        using (world)
        {
            var padded = new GuiStyle { Padding = new GuiPadding(2, 3, 4, 5), FontSize = 10 };
            var fixedSize = new GuiStyle { FixedWidth = 200, FixedHeight = 40 };
            // Heights add up to the y positions: 18 for the label, then 2 × 13 + 3 + 5 = 34 for
            // the box, giving 52, then the fixed 40, giving 92. The box is as wide as its longest
            // line plus the side padding: 5 × 6 + 2 + 4 = 36.
            probe.Draw = gui =>
            {
                gui.Label("abc"); // 14 px: advance 9, line 18
                gui.Box("two\nlines", padded); // 10 px: advance 6, line 13
                gui.Button("go", fixedSize);
                gui.Label(new GuiRect(500, 500, 10, 10), "placed");
                // Empty text has no width but still takes the height of one line.
                gui.Label(string.Empty);
            };
            world.RunFrames(2);
            var calls = world.Gui.Recorder.LastPass;
            Assert.Equal(new GuiRect(0, 0, 27, 18), calls[0].Rect);
            Assert.Equal(new GuiRect(0, 18, 30 + 6, 26 + 8), calls[1].Rect);
            Assert.Equal(GuiControlKind.Box, calls[1].Kind);
            Assert.Equal(padded, calls[1].Style);
            Assert.Equal(new GuiRect(0, 52, 200, 40), calls[2].Rect);
            Assert.Equal(new GuiRect(500, 500, 10, 10), calls[3].Rect); // a given rectangle does not move the layout
            Assert.Equal(new GuiRect(0, 92, 0, 18), calls[4].Rect);
            Assert.Equal(["abc", "two\nlines", "go", "placed", ""], System.Linq.Enumerable.Select(calls, c => c.Text));
        }
    }

    [Theory]
    [InlineData(5, 10, 1)]
    [InlineData(9, 11, 2)] // "wrap me now" in 6-character lines: "wrap " / "me now"
    [InlineData(14, 1, 1)]
    public void Font_metrics_round_up_and_wrapping_breaks_between_words(int size, int characters, int lines)
    {
        // Advance and line height round up separately. Size 9 gives 5.4 → 6 and 11.25 → 12, so the
        // wrapped text measures 6 × 6 = 36 wide and 2 × 12 = 24 high.
        var advance = (int)Math.Ceiling(0.6 * size);
        var text = characters == 11 ? "wrap me now" : new string('x', characters);
        // Eleven characters pick out the wrapping case; a wrap width of 0 means no wrapping.
        var wrap = characters == 11 ? 6 * advance : 0;
        var measured = GuiFontMetrics.Measure(text, size, wrap);
        Assert.Equal(lines * (int)Math.Ceiling(1.25 * size), measured.Y);
        Assert.Equal((lines == 1 ? characters : 6) * advance, measured.X);
    }

    [Fact]
    public void Every_button_under_a_pointer_press_answers_true_in_that_frame_only()
    {
        var (world, probe) = Build(out _);
        using (world)
        {
            var answers = new List<string>();
            // The rectangles of a and b overlap at (60, 25) and both answer: a button does not use
            // up the press for those called after it. c lies well to the right.
            probe.Draw = gui =>
            {
                if (gui.Button(new GuiRect(10, 10, 100, 30), "a"))
                {
                    answers.Add("a");
                }

                if (gui.Button(new GuiRect(50, 20, 100, 30), "b"))
                {
                    answers.Add("b");
                }

                if (gui.Button(new GuiRect(300, 10, 50, 30), "c"))
                {
                    answers.Add("c");
                }
            };

            // Screen y is up from the bottom: 720 − 695 = 25 in GUI space, inside a and b.
            world.Gui.ManualPointer.Press(new Vector2(60, 695));
            world.RunFrame();
            Assert.Equal(new Vector2(60, 25), world.Gui.PointerPosition);
            Assert.Equal(["a", "b"], answers);
            // The pointer has not been released, but a press counts in its first frame alone.
            world.RunFrame();
            Assert.Equal(["a", "b"], answers);

            // GUI (20, 20) is inside a.
            world.Gui.ManualPointer.MoveTo(new Vector2(20, 700));
            world.RunFrame();
            Assert.Equal(["a", "b"], answers); // hovering is not pressing
        }
    }
}

public sealed class GuiInputTests
{
    [Theory]
    [InlineData(1280, 720, 60f, 695f, true)] // GUI (60, 25): inside
    [InlineData(800, 600, 60f, 575f, true)] // the host's 600-pixel screen flips y to 25
    [InlineData(800, 600, 60f, 695f, false)] // y 695 on a 600-pixel screen is off the top
    [InlineData(1280, 720, 300f, 695f, false)]
    public void Buttons_answer_the_worlds_mouse_with_y_flipped_by_the_hosts_screen_height(
        int width, int height, float x, float y, bool answered)
    {
        using var world = TestWorld.Checked(new WorldOptions { Capture = new LogCapture() });
        var answers = new List<bool>();
        world.CreateEntity("Hud").Add<GuiProbe>().Draw = gui => answers.Add(gui.Button(new GuiRect(10, 10, 100, 30), "go"));
        // The flip uses the height reported here: y 575 on a 600-pixel screen and y 695 on a
        // 720-pixel one both land on GUI y 25.
        world.Input.Feed.ScreenSize(width, height);
        world.Input.Feed.MouseMove(x, y);
        world.Input.Feed.MouseButton(0, true);
        world.RunFrame();
        world.RunFrame(); // still held: no new press

        Assert.Equal([answered, false], answers);
        // The position is not clamped to the screen: 600 − 695 gives a GUI y of −95.
        Assert.Equal(new Vector2(x, height - y), world.Gui.PointerPosition);
    }
}
