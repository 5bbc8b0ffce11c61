/*
 * Checks how events pushed into the feed between frames become the state that game code reads
 * during a frame. Feed calls queue up key, mouse, touch, pad and screen changes, Frame advances
 * the input by one frame, and the assertions then read edges, holds, positions and axes. The order
 * matters: an event fed after Frame shows up only once Frame runs again. xUnit builds a new
 * instance of the class for each test case, so the input, the log capture and the frame number
 * start afresh every time.
 */
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class InputStateTests
{
    private readonly LogCapture capture = new();
    private readonly InputState input;
    /// <summary>
    /// Number of the last frame begun. Frame increments it before use, so the first frame of a test
    /// is number 1.
    /// </summary>
    private long frame;

    public InputStateTests()
    {
        var log = new Logger();
        log.AddSink(capture);
        input = new InputState(log);
    }

    private InputFeed Feed => input.Feed;

    [Fact]
    public void Went_down_is_true_for_exactly_one_frame_and_went_up_likewise()
    {
        Feed.KeyDown(KeyCodes.Space);
        Frame();
        Assert.True(input.WentDown(KeyCodes.Space));
        Assert.True(input.Held(KeyCodes.Space));
        Assert.True(input.AnyWentDown);

        Frame();
        Assert.False(input.WentDown(KeyCodes.Space));
        Assert.True(input.Held(KeyCodes.Space));
        Assert.False(input.AnyWentDown);

        // A second key-down for a key that is already held, as keyboard auto-repeat sends, must
        // not produce a new down edge.
        Feed.KeyDown(KeyCodes.Space);
        Frame();
        Assert.False(input.WentDown(KeyCodes.Space));

        Feed.KeyUp(KeyCodes.Space);
        Frame();
        Assert.True(input.WentUp(KeyCodes.Space));
        Assert.False(input.Held(KeyCodes.Space));

        Frame();
        Assert.False(input.WentUp(KeyCodes.Space));
    }

    [Fact]
    public void Press_and_release_between_frames_give_both_edges_in_one_frame_and_no_hold()
    {
        Feed.KeyDown('a');
        Feed.KeyUp('a');
        // The feed has both events by now, but nothing is visible to readers until the frame
        // begins.
        Assert.False(input.Held('a'));
        Frame();

        Assert.True(input.WentDown('a'));
        Assert.True(input.WentUp('a'));
        Assert.False(input.Held('a'));
        Assert.True(input.AnyWentDown);
        Assert.False(input.AnyHeld);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(150)]
    [InlineData(KeyCodes.Count)]
    [InlineData(7017)]
    public void Unknown_codes_are_refused_and_never_held(int code)
    {
        Feed.KeyDown(code);
        Frame();

        Assert.False(input.Held(code));
        Assert.False(input.WentDown(code));
        Assert.False(input.AnyHeld);
        // Code 0 must be ignored like the others, but the test makes no claim about a warning for
        // it.
        if (code != 0)
        {
            Assert.Contains(capture.At(LogLevel.Warning), e => e.Message.Contains("refused", System.StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_first_touch_acts_as_mouse_button_0_and_moves_the_pointer()
    {
        Feed.Touch(7, TouchPhase.Began, 100, 50);
        Frame();
        Assert.True(input.MouseWentDown(0));
        Assert.True(input.Held(KeyCodes.Mouse0));
        Assert.Equal(new Vector2(100, 50), input.MousePosition);

        // A second finger neither presses again nor takes the pointer.
        Feed.Touch(8, TouchPhase.Began, 900, 600);
        Feed.Touch(7, TouchPhase.Moved, 110, 60);
        Frame();
        Assert.False(input.MouseWentDown(0));
        Assert.Equal(new Vector2(110, 60), input.MousePosition);
        Assert.Equal(2, input.TouchCount);

        Feed.Touch(7, TouchPhase.Ended, 110, 60);
        Frame();
        Assert.True(input.MouseWentUp(0));
        Assert.False(input.MouseHeld(0));

        // The remaining finger does not become the pointer.
        Feed.Touch(8, TouchPhase.Moved, 950, 650);
        Frame();
        Assert.False(input.MouseHeld(0));
        Assert.Equal(new Vector2(110, 60), input.MousePosition);
    }

    [Fact]
    public void Mouse_button_0_stays_held_while_either_the_mouse_or_the_first_touch_holds_it()
    {
        Feed.MouseButton(0, down: true);
        Feed.Touch(1, TouchPhase.Began, 5, 5);
        Frame();
        // The mouse lets go while the touch is still down. Button 0 has two holders here, so the
        // up edge may only come when the last of them releases.
        Feed.MouseButton(0, down: false);
        Frame();
        Assert.True(input.MouseHeld(0));
        Assert.False(input.MouseWentUp(0));

        Feed.Touch(1, TouchPhase.Ended, 5, 5);
        Frame();
        Assert.True(input.MouseWentUp(0));
        Assert.False(input.MouseHeld(0));
    }

    [Fact]
    public void Touches_go_from_began_to_stationary_moved_and_ended_then_disappear()
    {
        Feed.Touch(3, TouchPhase.Began, 10, 20);
        Feed.Touch(3, TouchPhase.Moved, 12, 20);
        Frame();
        // Began wins over the move in the same frame, so a new touch is never first seen as Moved.
        // The position is the latest one, and the delta is (12, 20) - (10, 20) = (2, 0).
        Assert.Equal(new TouchPoint(3, new Vector2(12, 20), new Vector2(2, 0), TouchPhase.Began), input.GetTouch(0));

        Frame();
        Assert.Equal(new TouchPoint(3, new Vector2(12, 20), Vector2.Zero, TouchPhase.Stationary), input.GetTouch(0));

        Feed.Touch(3, TouchPhase.Moved, 15, 24);
        Feed.Touch(3, TouchPhase.Moved, 16, 30);
        Frame();
        // Two moves in one frame merge into one touch point. The delta runs from the position at
        // the previous frame, not from the previous event: (16, 30) - (12, 20) = (4, 10).
        Assert.Equal(new TouchPoint(3, new Vector2(16, 30), new Vector2(4, 10), TouchPhase.Moved), input.GetTouch(0));

        // A finished touch stays readable for one frame, so that its last phase can be seen, and
        // is dropped in the next.
        Feed.Touch(3, TouchPhase.Cancelled, 16, 30);
        Frame();
        Assert.Equal(TouchPhase.Cancelled, input.GetTouch(0).Phase);

        Frame();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Pad_buttons_set_their_own_code_and_the_any_pad_code_until_the_pad_is_disconnected()
    {
        Feed.PadConnected(2, "Test Pad");
        Feed.PadConnected(1, "Other Pad");
        Feed.PadButton(2, 3, down: true);
        Feed.PadButton(1, 3, down: true);
        Feed.PadAxis(2, PadAxis.LeftX, 0.8f);
        Frame();
        Assert.True(input.WentDown(KeyCodes.PadButton(2, 3)));
        Assert.True(input.WentDown(KeyCodes.AnyPadButton(3)));
        // Names come in pad number order, although pad 2 was connected first.
        Assert.Equal(["Other Pad", "Test Pad"], input.PadNames);

        // Releasing one pad keeps the any-pad code held by the other.
        Feed.PadButton(1, 3, down: false);
        Frame();
        Assert.True(input.Held(KeyCodes.AnyPadButton(3)));
        Assert.False(input.WentUp(KeyCodes.AnyPadButton(3)));

        // No button release is fed for pad 2. Disconnecting must release what it held, and since
        // pad 1 has already let go, the any-pad code gets its up edge too.
        Feed.PadDisconnected(2);
        Frame();
        Assert.True(input.WentUp(KeyCodes.PadButton(2, 3)));
        Assert.True(input.WentUp(KeyCodes.AnyPadButton(3)));
        Assert.Equal(0, input.PadAxisValue(2, PadAxis.LeftX));
        // The place of the missing pad is kept as an empty name, so an index in the list still
        // matches its pad number.
        Assert.Equal(["Other Pad", ""], input.PadNames);
        Assert.False(input.IsPadConnected(2));
    }

    [Fact]
    public void The_dpad_reads_as_axes_with_y_negative_when_up()
    {
        Feed.PadConnected(1, "Pad");
        Feed.PadButton(1, 11, down: true);
        Feed.PadButton(1, 13, down: true);
        Frame();

        Assert.Equal(-1, input.PadAxisValue(1, PadAxis.DpadY));
        Assert.Equal(-1, input.PadAxisValue(1, PadAxis.DpadX));
        // Axes can also be read by name, and both of these spellings must resolve to an axis that
        // the two D-pad buttons drive.
        Assert.Equal(-1, input.Axis("6th axis"));
        Assert.Equal(-1, input.Axis("Joy6"));
    }

    [Fact]
    public void Screen_size_is_1280_by_720_until_the_host_reports_another()
    {
        Assert.Equal((1280, 720), (input.ScreenWidth, input.ScreenHeight));
        Feed.ScreenSize(800, 600);
        // A size with a zero side is refused as a whole, so 800 by 600 stays in force.
        Feed.ScreenSize(0, 600);
        Frame();
        Assert.Equal((800, 600), (input.ScreenWidth, input.ScreenHeight));
    }

    [Fact]
    public void Frames_with_keys_pads_touches_and_axes_allocate_nothing_after_warm_up()
    {
        Feed.PadConnected(1, "Pad");
        // The pattern in BusyFrame repeats every 60 frames, the least common multiple of 2, 20, 3
        // and 4. The warm-up therefore runs it twice in full, and buffers have reached their size
        // before measuring starts.
        for (var i = 0; i < 120; i++)
        {
            BusyFrame(i);
        }

        var allocated = AllocationCounter.Measure(() =>
        {
            for (var i = 120; i < 720; i++)
            {
                BusyFrame(i);
            }
        });

        Assert.Equal(0, allocated);
    }

    private void BusyFrame(int i)
    {
        // Even frames press Space and release 'a', odd frames do the reverse, so the keys keep
        // producing both down and up edges.
        Feed.KeyDown(i % 2 == 0 ? KeyCodes.Space : 'a');
        Feed.KeyUp(i % 2 == 0 ? 'a' : KeyCodes.Space);
        // Sweeps the stick from -1 at i = 0 to 0.9 at i = 19, then starts over.
        Feed.PadAxis(1, PadAxis.LeftX, (i % 20 / 10f) - 1);
        Feed.PadButton(1, i % 20, down: i % 3 == 0);
        // One touch lives for four frames: began, moved, moved, ended. The same id is then used
        // again, which covers adding and removing touches.
        Feed.Touch(1, (i % 4) switch { 0 => TouchPhase.Began, 3 => TouchPhase.Ended, _ => TouchPhase.Moved }, i, i);
        Feed.MouseMove(i, 2 * i);
        Frame();
        _ = input.Axis("Joy8") + input.AxisRaw("Horizontal") + input.Axis("Joy10");
    }

    private void Frame(double delta = 1 / 60.0) => input.BeginFrame(++frame, delta);
}
