/*
 * Exercises the selection grid, scroll view, popup window, disabled state, reserved space and
 * focus clearing of the GUI, plus the wheel delta and the platform names. The GUI tests call Build
 * for a world with a GuiProbe, assign its Draw action, feed pointer, wheel or text input and then
 * run a frame; the controls answer inside that frame's GUI pass. Results are read from captured
 * locals and from Recorder.LastPass, which lists the controls of the latest pass in call order.
 * Scroll position, selected index and field text live in the test's locals and are handed back to
 * the control on the next pass.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class GuiControlsTests
{
    /// <summary>
    /// Ten of these rows make 200 pixels of contents, the figure the scroll limits below are worked
    /// out from.
    /// </summary>
    private static readonly GuiStyle Row = new() { FixedWidth = 100, FixedHeight = 20 };

    /// <summary>
    /// The caller owns the returned world and must dispose it, hence the using block around each
    /// test body.
    /// </summary>
    private static (World World, GuiProbe Probe) Build()
    {
        var world = TestWorld.Checked(new WorldOptions { Capture = new LogCapture() });
        return (world, world.CreateEntity("Hud").Add<GuiProbe>());
    }

    // GUI coordinates (origin top left) to the pointer's screen coordinates on the 720-pixel test screen.
    private static Vector2 Screen(float x, float y) => new(x, 720 - y);

    [Fact]
    public void A_selection_grid_lays_out_its_cells_by_row_marks_the_selected_one_and_answers_the_cell_pressed()
    {
        var (world, probe) = Build();
        using (world)
        {
            var selected = 0;
            string[] tabs = ["All Open", "Unassigned", "Assigned", "Fixed", "Resolved"];
            // Five tabs in three columns need two rows, so a 300 × 40 grid has cells of 100 × 20.
            // Index 4 is the second cell of the second row, at (100, 20), and the press at GUI
            // (150, 30) falls inside it.
            probe.Draw = gui => selected = gui.SelectionGrid(new GuiRect(0, 0, 300, 40), selected, tabs, 3, GuiStyle.Default);
            world.RunFrame();
            var cells = world.Gui.Recorder.LastPass.Where(c => c.Kind == GuiControlKind.GridCell).ToList();
            Assert.Equal(new GuiRect(100, 20, 100, 20), cells[4].Rect);
            Assert.True(cells[0].Focused);

            world.Gui.ManualPointer.Press(Screen(150, 30));
            world.RunFrame();
            Assert.Equal(4, selected);
            // The grid was called with 0 in the pass that answered 4. One more pass hands it the
            // new index, so the mark is checked there.
            world.RunFrame();
            Assert.True(world.Gui.Recorder.LastPass.Single(c => c.Focused).Text == "Resolved");
        }
    }

    [Fact]
    public void A_scroll_view_moves_by_wheel_and_drag_within_its_contents_and_clips_them_from_presses_and_drawing()
    {
        var (world, probe) = Build();
        using (world)
        {
            var position = Vector2.Zero;
            var pressedRows = new List<int>();
            probe.Draw = gui =>
            {
                // The view returns its new position and the next pass gives it back. Without the
                // assignment the scrolling would be lost between frames.
                position = gui.BeginScrollView(new GuiRect(0, 0, 100, 50), position);
                for (var i = 0; i < 10; i++)
                {
                    if (gui.Button(i.ToString(System.Globalization.CultureInfo.InvariantCulture), Row))
                    {
                        pressedRows.Add(i);
                    }
                }

                gui.EndScrollView();
            };
            world.RunFrame();

            // Screen y 700 is GUI y 20, which puts the pointer over the view before the wheel
            // turns.
            world.Input.Feed.MouseMove(10, 700);
            world.Input.Feed.Wheel(0, -2); // two notches toward the user: 40 pixels down the list
            world.RunFrame();
            Assert.Equal(new Vector2(0, 40), position);
            var calls = world.Gui.Recorder.LastPass;
            // Row 2 lies at 40 in the contents and so at 40 − 40 = 0 in the view. The recorded
            // rectangle is already shifted, while the clip stays the view's own rectangle.
            Assert.Equal(new GuiRect(0, 0, 100, 20), calls.First(c => c.Text == "2").Rect);
            Assert.Equal(new GuiRect(0, 0, 100, 50), calls.First(c => c.Text == "2").Clip);

            // Fifty notches at 20 pixels ask for 1000 more, far past the end, so the position has
            // to stop at its limit.
            world.Input.Feed.Wheel(0, -50);
            world.RunFrame();
            Assert.Equal(new Vector2(0, 150), position); // 200 of contents in a 50-pixel view

            // Row 9 lies at GUI y 30..50; row 6 was scrolled off above the view and takes no press there.
            world.Gui.ManualPointer.Press(Screen(10, 40));
            world.RunFrame();
            Assert.Equal([9], pressedRows);
            // GUI y 70 is below the 50-pixel view, so this also shows that a drag goes on after
            // the pointer has left it: 150 − 30 = 120.
            world.Gui.ManualPointer.MoveTo(Screen(10, 70)); // dragged 30 down: the list follows the finger
            world.RunFrame();
            Assert.Equal(new Vector2(0, 120), position);
            world.Gui.ManualPointer.Release();
            // After the release, 60 pixels of movement must leave the position alone.
            world.Gui.ManualPointer.MoveTo(Screen(10, 10));
            world.RunFrame();
            Assert.Equal(new Vector2(0, 120), position);
        }
    }

    [Fact]
    public void A_press_inside_a_popup_window_reaches_only_its_own_controls_and_one_outside_reaches_the_rest()
    {
        var (world, probe) = Build();
        using (world)
        {
            var answers = new List<string>();
            var open = true;
            probe.Draw = gui =>
            {
                // This button is called before the window in the same pass, so what shields it
                // from a press is the window drawn by the pass before. That is why a frame runs
                // ahead of the first press.
                if (gui.Button(new GuiRect(100, 100, 150, 30), "beneath"))
                {
                    answers.Add("beneath");
                }

                if (open)
                {
                    gui.BeginPopupWindow(7, new GuiRect(100, 100, 150, 60), "Priority");
                    if (gui.Button("High", Row))
                    {
                        answers.Add("High");
                    }

                    gui.EndPopupWindow();
                    // After EndPopupWindow the last rectangle is the window's, not that of the
                    // button inside it, so a press beyond the window's bounds closes it.
                    if (gui.PrimaryPressed && !gui.LastRect.Contains(gui.PointerPosition))
                    {
                        open = false;
                    }
                }
            };
            world.RunFrame();
            var window = world.Gui.Recorder.LastPass.Single(c => c.Kind == GuiControlKind.Window);
            Assert.Equal(("Priority", new GuiRect(100, 100, 150, 60)), (window.Text, window.Rect));
            // The contents start 4 pixels in and 20 down from the window's corner at (100, 100).
            Assert.Equal(new GuiRect(104, 120, 100, 20), world.Gui.Recorder.LastPass.Single(c => c.Text == "High").Rect);

            world.Gui.ManualPointer.Press(Screen(110, 125)); // inside both the window's button and the one beneath
            world.RunFrame();
            Assert.Equal(["High"], answers);

            world.Gui.ManualPointer.Press(Screen(400, 400));
            world.RunFrame();
            Assert.False(open);
            world.RunFrame(); // a press in the pass right after the closing one still belongs to the window that pass drew
            world.Gui.ManualPointer.Press(Screen(110, 110));
            world.RunFrame();
            Assert.Equal(["High", "beneath"], answers);
        }
    }

    [Fact]
    public void Disabled_controls_draw_but_take_no_input_and_the_gui_colour_multiplies_into_every_control()
    {
        var (world, probe) = Build();
        using (world)
        {
            var answers = 0;
            var text = "";
            probe.Draw = gui =>
            {
                gui.Enabled = false;
                gui.Color = new Vector4(1, 0.5f, 1, 2);
                // Both buttons share one rectangle, and the weights 1 and 10 tell which of them
                // answered: a total of 10 means the enabled one alone, once.
                answers += gui.Button(new GuiRect(0, 0, 100, 20), "off") ? 1 : 0;
                text = gui.TextField(new GuiRect(0, 30, 100, 20), text, GuiStyle.Default);
                gui.Enabled = true;
                gui.Color = Vector4.One;
                answers += gui.Button(new GuiRect(0, 0, 100, 20), "on") ? 10 : 0;
            };
            world.Gui.ManualPointer.Press(Screen(10, 10));
            world.RunFrame();
            // GUI y 40 is inside the disabled field (30 to 50), yet it takes neither the focus nor
            // the typed x.
            world.Gui.ManualPointer.Press(Screen(10, 40));
            world.Input.Feed.Text("x");
            world.RunFrame();

            Assert.Equal((10, ""), (answers, text));
            var off = world.Gui.Recorder.LastPass[0];
            Assert.True(off.Disabled);
            // The product is kept unclamped, as the alpha of 2 shows. The default style's colour
            // counts as 1 in it, so the GUI colour comes through unchanged.
            Assert.Equal(new Vector4(1, 0.5f, 1, 2), off.Style.Color);
            Assert.False(world.Gui.Recorder.LastPass[2].Disabled);
            Assert.Equal(0, world.Gui.FocusedTextControl);
        }
    }

    [Fact]
    public void A_reserved_rect_spans_what_is_left_of_its_group_and_becomes_the_last_rect()
    {
        var (world, probe) = Build();
        using (world)
        {
            var reserved = default(GuiRect);
            var last = default(GuiRect);
            probe.Draw = gui =>
            {
                gui.BeginArea(new GuiRect(20, 10, 400, 300));
                gui.Label("title", Row);
                // Read before the reservation, so it holds the title's rectangle at the area's
                // corner.
                last = gui.LastRect;
                gui.BeginHorizontal();
                gui.Space(52);
                gui.BeginVertical();
                // The title ends at y 30, and the space moves x to 20 + 52 = 72. That leaves 400 −
                // 52 = 348 of the area's width; the caller gives just the height.
                reserved = gui.ReserveRect(30);
                gui.EndVertical();
                gui.EndHorizontal();
                gui.EndArea();
            };
            world.RunFrame();
            Assert.Equal(new GuiRect(20, 10, 100, 20), last);
            Assert.Equal(new GuiRect(72, 30, 348, 30), reserved);
        }
    }

    [Fact]
    public void Clearing_the_focus_stops_typing_into_the_field_that_had_it()
    {
        var (world, probe) = Build();
        using (world)
        {
            var text = "";
            var clear = false;
            probe.Draw = gui =>
            {
                if (clear)
                {
                    // The order matters: cleared ahead of the field, the focus is gone when the
                    // field looks for typed text, so the b is dropped.
                    gui.ClearFocus();
                }

                text = gui.TextField(new GuiRect(0, 0, 100, 20), text, GuiStyle.Default);
            };
            world.Gui.ManualPointer.Press(Screen(10, 10));
            // Press and character arrive in the same frame; the field takes the focus first and
            // then the typing.
            world.Input.Feed.Text("a");
            world.RunFrame();
            clear = true;
            world.Input.Feed.Text("b");
            world.RunFrame();
            Assert.Equal("a", text);
        }
    }

    [Fact]
    public void The_wheel_delta_lasts_one_frame_and_the_platform_names_can_be_set_for_a_test()
    {
        using var world = TestWorld.Checked(new WorldOptions { Capture = new LogCapture() });
        // Wheel events within one frame add up: (1, −3) + (0, 1) = (1, −2).
        world.Input.Feed.Wheel(1, -3);
        world.Input.Feed.Wheel(0, 1);
        world.RunFrame();
        Assert.Equal(new Vector2(1, -2), world.Input.WheelDelta);
        world.RunFrame();
        Assert.Equal(Vector2.Zero, world.Input.WheelDelta);

        Assert.False(string.IsNullOrEmpty(world.Platform.MachineName));
        world.Platform.MachineName = "build-07";
        world.Platform.UserName = "tester";
        Assert.Equal(("build-07", "tester"), (world.Platform.MachineName, world.Platform.UserName));
    }
}
