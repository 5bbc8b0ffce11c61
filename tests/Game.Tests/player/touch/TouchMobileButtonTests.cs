/*
 * Checks the on-screen button and the direction pad as a player would use them. Each test builds
 * its own TouchOverlayFixture, places a control in world coordinates and sets its public fields,
 * and the later tests then run a frame and show the overlay. Finger events are fed through the
 * fixture and take effect when a frame runs, so a frame follows each event before the control's
 * sprite, position or recorder is read.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class TouchMobileButtonTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this capture starts empty every
    /// time.
    /// </summary>
    private readonly LogCapture log = new();

    [Fact]
    public void The_touch_bounds_are_the_colliders_world_box_widened_by_the_padding()
    {
        using var o = new TouchOverlayFixture(log);
        var button = o.Button("Jump", new Vector2(3, -2), new Vector2(2, 1), padding: 0.5f, parts: e => e.Get<BoxShape>()!.center = new Vector2(0.5f, 0));
        o.Frame();

        // The box is centred at 3 + 0.5 = 3.5 and is 2 wide, so it spans 2.5 to 4.5 and the
        // padding of 0.5 widens it to 2 to 5. In height, -2 with half of 1 either side gives -2.5
        // to -1.5, widened to -3 to -1.
        Assert.Equal((2, -3, 5, -1), Rounded(button.minPointOffset, button.maxPointOffset));
    }

    private static (float, float, float, float) Rounded(Vector2 min, Vector2 max) =>
        (MathF.Round(min.X, 3), MathF.Round(min.Y, 3), MathF.Round(max.X, 3), MathF.Round(max.Y, 3));

    public static TheoryData<int, int, float, float> Screens => new()
    {
        { 1440, 720, 2, 219 },
        { 1280, 720, 2, 169 },
        { 960, 720, 3, 43 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_shape_lays_the_button_out_with_its_own_numbers_and_narrow_screens_with_their_own_scale(
        int width, int height, float scale, float numbers)
    {
        using var o = new TouchOverlayFixture(log, width: width, height: height);
        // The three layouts differ in the number added to the same base, and that number is the
        // divisor of the expected screen point. Reading the wrong set for a shape would therefore
        // put the button somewhere else and fail.
        var button = o.Button("Jump", Vector2.Zero, Vector2.One);
        (button.scale, button.scale_43) = (2, 3);
        (button.posX_219, button.posY_219) = (-27.83f + 2, -1.08f + 2);
        (button.posX_169, button.posY_169) = (-27.83f + 4, -1.08f + 4);
        (button.posX_43, button.posY_43) = (-27.83f + 5, -1.08f + 5);
        o.World.RunFrames(2);

        // The numbers above put the button at 1/2, 1/4 or 1/5 of the screen's width and height.
        var fraction = numbers switch { 219 => 2, 169 => 4, _ => 5 };
        // At 1440 by 720 the divisor is 2, so the button belongs under pixel (720, 360).
        var expected = o.Camera.ScreenToWorld(new Vector3((float)width / fraction, (float)height / fraction, 0));
        Assert.Equal(expected.X, button.Entity.Position.X, 1e-3f);
        Assert.Equal(expected.Y, button.Entity.Position.Y, 1e-3f);
        Assert.Equal(new Vector3(scale, scale, 1), button.Entity.LocalScale);
        Assert.Equal((float)width / height, button.res, 1e-5f);
    }

    [Fact]
    public void A_button_that_is_not_touch_exclusive_shows_and_hides_with_the_overlay_but_raises_nothing()
    {
        using var o = new TouchOverlayFixture(log);
        var button = o.Button("Label", Vector2.Zero, new Vector2(2, 2));
        button.touchExclusive = false;
        var recorder = o.Record(button);
        o.Frame();
        o.Show();
        Assert.True(button.spriteRenderer!.Enabled);

        o.Down(1, Vector2.Zero);
        o.Frame();
        o.Up(1, Vector2.Zero);
        o.Frame();
        o.Controller.SetMobileButtonOverlay(false);

        Assert.Empty(recorder.Heard);
        Assert.False(button.spriteRenderer.Enabled);
    }

    [Fact]
    public void The_fixed_pad_held_right_and_up_shows_its_right_up_picture_and_rests_at_its_centre_when_released()
    {
        using var o = new TouchOverlayFixture(log);
        // The pad is created at (-5, -2) but its fixed position is (-5.5, -2.5), so the checks on
        // startPos and the sprite can tell which of the two was used.
        var pad = o.Pad(new Vector2(-5, -2), new Vector2(4, 4));
        (pad.xFixedPosition_169, pad.yFixedPosition_169) = (-5.5f, -2.5f);
        (pad.fixedSpriteIdle, pad.fixedSpriteRightUp) = ("idle", "right-up");
        o.Controller.SetFloatingPad(false);
        o.Frame();
        o.Show();
        o.Frame();
        Assert.Equal("idle", pad.spriteRenderer!.FrameName);
        Assert.Equal(new Vector2(-5.5f, -2.5f), pad.startPos);

        o.Down(1, new Vector2(-5, -2));
        o.Frame();
        // This is 1 right and 1 up of the fixed centre, which reads as the diagonal, while the
        // picture itself must not follow the finger.
        o.Move(1, new Vector2(-4.5f, -1.5f));
        o.Frame();
        Assert.Equal("right-up", pad.spriteRenderer.FrameName);
        Assert.Equal(new Vector3(-5.5f, -2.5f, 0), pad.spriteObject!.Position);

        o.Up(1, new Vector2(-4.5f, -1.5f));
        o.Frame();
        o.Frame();
        Assert.Equal("idle", pad.spriteRenderer.FrameName);
        Assert.True(pad.spriteRenderer.Enabled);
        Assert.Equal(new Vector3(-5.5f, -2.5f, 0), pad.spriteObject.Position);
    }

    [Fact]
    public void The_floating_pad_appears_where_the_finger_lands_turns_toward_it_and_hides_on_release()
    {
        using var o = new TouchOverlayFixture(log);
        var pad = o.Pad(new Vector2(-5, -2), new Vector2(4, 4));
        (pad.spriteIdle, pad.spriteMove) = ("idle", "move");
        o.Frame();
        o.Show();

        o.Down(1, new Vector2(-6, -1));
        o.Frame();
        o.Move(1, new Vector2(-5, -1));
        o.Frame();

        Assert.Equal(-6, pad.spriteObject!.Position.X, 0.02f);
        Assert.Equal(-1, pad.spriteObject.Position.Y, 0.02f);
        Assert.True(pad.spriteRenderer!.Enabled);
        Assert.Equal("move", pad.spriteRenderer.FrameName);
        // The finger went from (-6, -1) straight right to (-5, -1), and right is -90 degrees here.
        Assert.Equal(-90, pad.angle, 0.5f);

        o.Up(1, new Vector2(-5, -1));
        o.Frame();
        Assert.False(pad.spriteRenderer.Enabled);
    }
}
