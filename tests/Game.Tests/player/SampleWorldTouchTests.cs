/*
 * Drives the on-screen touch controls of the shipped game and checks that they walk, jump and
 * blink the player. The test finds the analog pad and the combined button of the overlay, and the
 * Touch helper turns a point on a control into screen coordinates before feeding it to the input.
 * A gesture keeps one finger id from Began to Ended, and frames must run between its phases for
 * the game to react. The run is made once with an ordinary finger and once with the mouse's id.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class SampleWorldTouchTests
{
    /// <summary>The finger id the desktop host gives the mouse's left button.</summary>
    private const long DesktopMouse = -1;

    private readonly LogCapture log = new();

    [Theory]
    [InlineData(3)]
    [InlineData(DesktopMouse)]
    public void The_shipped_overlay_shows_at_the_home_start_and_its_pad_and_combined_button_walk_jump_and_blink_the_player(long finger)
    {
        using var world = GameWorld.WithContent(log);
        GameWorld.BootNewGame(world, pointer: true);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands");
        var player = Player.player!;
        var overlay = TouchMobileController.Instance!;
        // Touches are sent only once the overlay is active, which may be some frames after the
        // player stands.
        world.RunFramesUntil(() => overlay.activated, 60, "the overlay shows");
        var pad = overlay.analogPad!;
        var combined = overlay.touchButtons.Find(b => b.Entity.Name == "JumpBlink")!;
        world.RunFrames(30);

        var startX = player.Entity.Position.X;
        var centre = Centre(pad.minPointOffset, pad.maxPointOffset);
        Touch(world, pad, finger, TouchPhase.Began, centre);
        world.RunFrame();
        // The drag starts at the middle of the pad and moves 1.5 units to the right in a later
        // frame, so the pad sees a press first and then a shift from it.
        Touch(world, pad, finger, TouchPhase.Moved, centre + new Vector2(1.5f, 0));
        world.RunFramesUntil(() => player.Entity.Position.X > startX + 1, 120, "the pad walks the player right");
        Assert.True(player.buttons!.moveRight);
        Touch(world, pad, finger, TouchPhase.Ended, centre + new Vector2(1.5f, 0));
        world.RunFramesUntil(() => !player.buttons.moveRight && player.contactAwareBody!.IsGrounded(), 60, "the player stops");

        var button = Centre(combined.minPointOffset, combined.maxPointOffset);
        // The overlay's latches follow the same button: set on the press, cleared on the release.
        var latches = InputHack.Instance!;
        Assert.False(latches.jump);
        Touch(world, combined, finger, TouchPhase.Began, button);
        world.RunFramesUntil(() => player.launching, 10, "the combined button jumps");
        Assert.True(latches.jump);
        Touch(world, combined, finger, TouchPhase.Ended, button);
        // Launching begins while the ground contact may still last. Waiting for the contact to
        // break first keeps the landing wait below from ending at once.
        world.RunFramesUntil(() => !player.contactAwareBody!.IsGrounded(), 30, "airborne");
        Assert.False(latches.jump);
        world.RunFramesUntil(() => player.contactAwareBody!.IsGrounded(), 120, "landed");

        // With the blink found, a press in the air blinks.
        player.haveBlink = true;
        world.RunFrames(10);
        Touch(world, combined, finger, TouchPhase.Began, button);
        world.RunFramesUntil(() => player.launching, 10, "jumps again");
        Touch(world, combined, finger, TouchPhase.Ended, button);
        world.RunFramesUntil(() => !player.contactAwareBody!.IsGrounded(), 30, "airborne again");
        // A blink is recognised by a change of this time, so the value is kept before the second
        // press.
        var blinkedBefore = player.lastBlinkTime;
        // The same button jumps from the ground and blinks in the air, so this press must come
        // after the contact has broken.
        Touch(world, combined, finger, TouchPhase.Began, button);
        world.RunFramesUntil(() => player.lastBlinkTime != blinkedBefore, 10, "the combined button blinks in the air");
        Touch(world, combined, finger, TouchPhase.Ended, button);
        world.RunFrames(30);

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    private static Vector2 Centre(Vector2 min, Vector2 max) => (min + max) / 2;

    /// <summary>
    /// The point is given in world units at the control's own depth and projected through the
    /// camera linked to that control, so the touch lands on it whatever the screen size.
    /// </summary>
    private static void Touch(World world, TouchMobileControl control, long finger, TouchPhase phase, Vector2 at)
    {
        var screen = control.linkedCamera!.WorldToScreen(new Vector3(at, control.Entity.Position.Z));
        world.Input.Feed.Touch(finger, phase, screen.X, screen.Y);
    }
}
