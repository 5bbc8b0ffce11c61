/*
 * Plays finger, key and gamepad input into a touch overlay and checks what its controller passes
 * on to buttons, pad and listeners. Input is queued first and handled when a frame runs, so the
 * number of frames between events decides how many holds a recorder hears. Recorders keep the
 * gestures in the order they arrive. The controller is also reachable through static members, and
 * one test follows those as controllers are destroyed and replaced.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class TouchMobileControllerTests
{
    private readonly LogCapture log = new();

    // −1 is the id the desktop host gives the mouse, which must not read as a button held by no finger.
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_finger_sliding_off_a_button_holds_it_then_releases_it_once_and_lifting_it_elsewhere_taps_nothing(long finger)
    {
        using var o = new TouchOverlayFixture(log);
        var button = o.Button("Jump", new Vector2(4, -2), new Vector2(2, 2));
        var recorder = o.Record(button);
        o.Frame();
        o.Show();

        o.Down(finger, new Vector2(4, -2));
        o.Frame();
        o.Move(finger, new Vector2(4.5f, -2));
        o.Frame();
        Assert.Equal(finger, button.touchIndex);
        // The button is 2 wide around x = 4, so 4.5 is still on it and 7 is well outside.
        o.Move(finger, new Vector2(7, -2));
        o.Frame();
        o.Frame();
        o.Up(finger, new Vector2(7, 2));
        o.Frame();

        // The landing frame and the move to 4.5 give one hold each, and the slide to 7 gives the
        // release. The extra frame and the lift at 7 must add nothing, or a control would fire
        // after the finger had left it.
        Assert.Equal(["hold", "hold", "release"], recorder.Heard);
        Assert.Equal(4.5f, recorder.Positions[1].X, 0.02f);
        Assert.Equal(TouchMobileButton.NoFinger, button.touchIndex);
    }

    [Fact]
    public void A_tap_on_a_button_raises_its_tap_and_release_and_overlapping_buttons_are_all_tapped()
    {
        using var o = new TouchOverlayFixture(log);
        var first = o.Record(o.Button("First", new Vector2(0, 0), new Vector2(2, 2)));
        var second = o.Record(o.Button("Second", new Vector2(0.5f, 0), new Vector2(2, 2)));
        var listener = o.World.CreateEntity("Listener").Add<GestureRecorder>();
        o.Frame();
        o.Controller.AddListener(listener);
        o.Show();

        // Down and up arrive before the same frame, which makes a tap with no hold before it. The
        // point x = 0.2 lies in both buttons, since they span -1 to 1 and -0.5 to 1.5.
        o.Down(2, new Vector2(0.2f, 0));
        o.Up(2, new Vector2(0.2f, 0));
        o.Frame();
        o.World.RunFrames(30);
        // This second touch misses both buttons, so their lists must stay as the first tap left
        // them.
        o.Down(3, new Vector2(-6, 3));
        o.Up(3, new Vector2(-6, 3));
        o.Frame();

        Assert.Equal(["tap", "release"], first.Heard);
        Assert.Equal(["tap", "release"], second.Heard);
        Assert.Equal(["tap"], listener.Heard);
    }

    [Fact]
    public void A_second_finger_on_a_button_leaves_the_pad_to_its_own_finger()
    {
        using var o = new TouchOverlayFixture(log);
        var pad = o.Pad(new Vector2(-5, -2), new Vector2(4, 4));
        var jump = o.Record(o.Button("Jump", new Vector2(5, -2), new Vector2(2, 2)));
        o.Frame();
        o.Show();

        o.Down(1, new Vector2(-5, -2));
        o.Frame();
        o.Move(1, new Vector2(-4, -2));
        o.Frame();
        o.Down(2, new Vector2(5, -2));
        o.Frame();
        o.Move(2, new Vector2(5.2f, -1.8f));
        o.Frame();
        // Finger 2 is down and moving by now, yet the pad must still be bound to finger 1 and keep
        // its direction.
        Assert.True(pad.wantMoving && pad.right && !pad.left);
        Assert.Equal(1, pad.touchIndex);

        o.Up(2, new Vector2(5.2f, -1.8f));
        o.Frame();
        Assert.True(pad.right);
        // Landing and moving give a hold each. Lifting while still on the button adds a tap before
        // the release, unlike a lift after sliding off.
        Assert.Equal(["hold", "hold", "tap", "release"], jump.Heard);

        o.Up(1, new Vector2(-4, -2));
        o.Frame();
        Assert.False(pad.wantMoving || pad.right);
    }

    /// <summary>
    /// Each row gives the finger's offset from its landing point after the first and the second
    /// move, then the direction expected. An offset of 0.4 is inside the dead zone and 0.6 is
    /// outside. In the last row the finger is back where it landed, so left can only come from the
    /// reversal and not from the offset.
    /// </summary>
    public static TheoryData<float, float, string> PadMoves => new()
    {
        { 0.4f, 0.4f, "" },
        { 0.6f, 0.6f, "right" },
        { 0.6f, 0f, "left" },
    };

    [Theory]
    [MemberData(nameof(PadMoves))]
    public void The_pad_reads_no_direction_inside_its_dead_zone_and_a_quick_flick_back_reverses_at_once(float first, float second, string direction)
    {
        using var o = new TouchOverlayFixture(log);
        var pad = o.Pad(new Vector2(-5, -2), new Vector2(4, 4));
        o.Frame();
        o.Show();

        o.Down(1, new Vector2(-5, -2));
        o.Frame();
        o.Move(1, new Vector2(-5 + first, -2));
        o.Frame();
        o.Move(1, new Vector2(-5 + second, -2));
        o.Frame();

        Assert.Equal(direction, pad.right ? "right" : pad.left ? "left" : "");
    }

    [Fact]
    public void Any_key_hides_the_overlay_and_the_next_touch_shows_it_again()
    {
        using var o = new TouchOverlayFixture(log);
        var button = o.Button("Jump", new Vector2(5, -2), new Vector2(2, 2));
        o.Frame();
        o.Show();
        Assert.True(button.activated && button.spriteRenderer!.Enabled);

        // A plain key sets gamepadConnected although no pad is attached, so the flag stands for
        // play without touch rather than for a device.
        o.World.Input.Feed.KeyDown('d');
        o.Frame();
        Assert.True(o.Controller.gamepadConnected);
        Assert.False(button.activated || button.spriteRenderer.Enabled || o.Controller.activated);

        o.World.Input.Feed.KeyUp('d');
        // The touch lands away from the button, which shows that a touch anywhere brings the
        // overlay back.
        o.Down(1, new Vector2(-6, 3));
        o.Frame();
        Assert.False(o.Controller.gamepadConnected);
        Assert.True(button.activated && button.spriteRenderer.Enabled);
    }

    public static TheoryData<string, int, bool> Checkpoints => new()
    {
        { "101Home", 0, true },
        { "101Home", 1, false },
        { "708Moat", 0, false },
    };

    [Theory]
    [MemberData(nameof(Checkpoints))]
    public void Recording_the_first_checkpoint_of_the_first_scene_enables_and_shows_the_overlay(string scene, int checkpoint, bool shown)
    {
        using var o = new TouchOverlayFixture(log, content: GameWorld.ShippedContent);
        var button = o.Button("Jump", new Vector2(5, -2), new Vector2(2, 2));
        o.Frame();
        // The new game is started before the checkpoint is recorded, so that the checkpoint
        // belongs to a running game.
        SavedGame.NewGame(1);

        SavedGame.SaveCheckpoint(scene, checkpoint);

        // No frame runs after the save, so the overlay has to react within SaveCheckpoint itself.
        // Only scene 101Home with checkpoint 0 may switch it on; the other two rows change one of
        // the two values each.
        Assert.Equal((shown, shown, shown), (o.Controller.overlay_enabled, o.Controller.activated, button.activated));
    }

    [Fact]
    public void Without_a_player_or_while_it_dies_the_overlay_stays_hidden_whatever_the_screens_ask()
    {
        using var o = new TouchOverlayFixture(log, player: false);
        var button = o.Button("Jump", new Vector2(5, -2), new Vector2(2, 2));
        o.Frame();
        // The request is made with no player in the world and must not show anything, even with a
        // finger landing on the button afterwards.
        o.Show();
        o.Down(1, new Vector2(5, -2));
        o.Frame();
        Assert.False(button.activated || o.Controller.activated);

        var player = o.AddPlayer();
        o.Frame();
        player.dying = true;
        o.Show();
        o.Frame();
        Assert.False(button.activated || o.Controller.activated);

        // Show is not called again here. The overlay appears because the earlier request is still
        // in force once the player is no longer dying.
        player.dying = false;
        o.Frame();
        Assert.True(button.activated && o.Controller.activated);
    }

    [Fact]
    public void A_touch_in_an_unknown_phase_is_logged_and_ignored()
    {
        using var o = new TouchOverlayFixture(log);
        var recorder = o.Record(o.Button("Jump", new Vector2(0, 0), new Vector2(2, 2)));
        o.Frame();
        o.Show();

        // Dispatch is called directly, so the odd phase reaches the controller without passing
        // through the input feed and no frame is needed.
        o.Controller.Dispatch(new TouchPoint(4, o.Pixel(Vector2.Zero), Vector2.Zero, (TouchPhase)9));

        Assert.Empty(recorder.Heard);
        Assert.Contains(log.At(LogLevel.Warning), e => e.Message.StartsWith("PROBLEM", System.StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_overlay_controller_goes_without_touching_the_statics_and_a_pad_at_start_logs_gamepad_mode_as_information()
    {
        using var o = new TouchOverlayFixture(log);
        var button = o.Button("Jump", new Vector2(5, -2), new Vector2(2, 2));
        o.World.RunFrames(2);
        var second = o.World.CreateEntity("Overlay2");
        second.Add<TouchMobileController>();
        o.Frame();

        // The later controller removes its whole entity within a frame, and the statics and the
        // button must keep pointing at the first one.
        Assert.False(second.IsAlive);
        Assert.Same(o.Controller, TouchMobileController.Instance);
        Assert.Same(o.Controller, TouchMobileController.controller);
        Assert.Same(o.Controller, button.controller);

        o.Controller.Entity.Destroy();
        // The pad is connected before the third controller is created, so that controller finds it
        // already there when it starts.
        o.World.Input.Feed.PadConnected(1, "Pad");
        var third = o.World.CreateEntity("Overlay3").Add<TouchMobileController>();
        o.World.RunFrames(10);

        Assert.Same(third, TouchMobileController.controller);
        // The button was bound to the destroyed controller and has to pick up its successor, for
        // which ten frames are allowed.
        Assert.Same(third, button.controller);
        Assert.True(third.gamepadConnected);
        Assert.Contains(log.At(LogLevel.Info), e => e.Message == "MFI Connected");
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void A_finger_driving_the_pad_beside_one_holding_a_button_allocates_nothing()
    {
        using var o = new TouchOverlayFixture(log);
        var pad = o.Pad(new Vector2(-5, -2), new Vector2(4, 4));
        // Listeners are named by entity and method, and wiring real ones up brings the calls to
        // them into the measurement.
        pad.onMove.listeners.Add(o.Flags.Entity, nameof(MobileTouchInput.OnMoveAnalog));
        var jump = o.Button("Jump", new Vector2(5, -2), new Vector2(2, 2));
        jump.onLongTouched.listeners.Add(o.Flags.Entity, nameof(MobileTouchInput.OnMenuButton));
        jump.newOnLongTouched.listeners.Add(o.Flags.Entity, nameof(MobileTouchInput.OnTouch));
        o.Frame();
        o.Show();
        // Both fingers land and one frame runs before measuring, so the cost of the first contact
        // is not counted. Finger 2 is never lifted and holds the button throughout.
        o.Down(1, new Vector2(-5, -2));
        o.Down(2, new Vector2(5, -2));
        o.Frame();

        var step = 0;
        var bytes = AllocationCounter.Measure(() =>
        {
            for (var i = 0; i < 30; i++)
            {
                // The offset alternates between 0 and 1.2, so the pad crosses its dead zone and
                // turns round on each frame instead of resting in one state. Thirty steps end on
                // 1.2, which leaves the pad wanting to move for the check below.
                o.Move(1, new Vector2(-5 + ((step++ % 2) * 1.2f), -2));
                o.Frame();
            }
        });

        Assert.True(o.Flags.menu && pad.wantMoving);
        Assert.Equal(0, bytes);
    }
}
