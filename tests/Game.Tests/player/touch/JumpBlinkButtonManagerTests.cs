/*
 * Checks how one button serves for both jump and blink, and how a smaller switch button arms a
 * blink for it. The first two tests call the MobileTouchInput handlers directly on a player over a
 * floor, so the choice between jump and blink is tested without any touch handling. The other two
 * use a TouchOverlayFixture with fingers, where Combined and Switch bind the buttons to their
 * managers and the managers to the flags. Frames must run between feeding a finger and reading a
 * flag.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class JumpBlinkButtonManagerTests
{
    private readonly LogCapture log = new();

    /// <summary>
    /// Columns are grounded, charge held and expected action. The third row shows that a held
    /// charge outweighs the ground: a supported player with positive set blinks instead of jumping.
    /// </summary>
    public static TheoryData<bool, bool, string> Presses => new()
    {
        { true, false, "jump" },
        { false, false, "blink" },
        { true, true, "blink" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_combined_press_jumps_on_the_ground_and_blinks_in_the_air_or_with_a_charge_held(bool grounded, bool charge, string expected)
    {
        using var world = PlayerFixture.World(log);
        using var sounds = new PlayerSoundsFixture(world);
        PlayerFixture.Floor(world);
        // Height 0.5 leaves the player supported by the floor and height 5 leaves it in the air;
        // the IsSupported assertion below confirms this before the press is judged.
        var player = PlayerFixture.Player(world, new Vector3(0, grounded ? 0.5f : 5, 0));
        var touch = world.CreateEntity("Overlay").Add<MobileTouchInput>();
        // Past the contact grace, which also runs from the start.
        world.RunFrames(10);
        Assert.Equal(grounded, MobileTouchInput.IsSupported(player));

        touch.positive = charge;
        touch.OnJumpBlinkButton();

        // A blink sets recentBlink along with blink, and that second flag is what later keeps the
        // same press from turning into a jump.
        Assert.Equal(expected == "jump" ? (true, false, false) : (false, true, true), (touch.jump, touch.blink, touch.recentBlink));
    }

    [Fact]
    public void A_press_that_blinked_cannot_become_a_jump_until_it_is_released()
    {
        using var world = PlayerFixture.World(log);
        using var sounds = new PlayerSoundsFixture(world);
        PlayerFixture.Floor(world);
        var player = PlayerFixture.Player(world, new Vector3(0, 5, 0));
        var touch = world.CreateEntity("Overlay").Add<MobileTouchInput>();
        world.RunFrames(10);
        touch.OnJumpBlinkButton();
        Assert.True(touch.blink && touch.recentBlink);

        // Puts the player on the floor while the press still counts as held, then gives the
        // physics five frames to register the contact.
        player.Entity.Position = new Vector3(0, 0.5f, 0);
        world.RunFrames(5);
        Assert.True(MobileTouchInput.IsSupported(player));
        // Clears blink by hand but leaves recentBlink set, so the refused jump below can be put
        // down to recentBlink and not to a pending blink.
        touch.blink = false;
        touch.OnJumpBlinkButton();
        Assert.False(touch.jump);

        // The release clears recentBlink, so the next press on the same ground is free to jump.
        touch.OnResetJumpBlinkButton();
        touch.OnJumpBlinkButton();
        Assert.True(touch.jump);
    }

    [Fact]
    public void The_switch_shows_once_the_player_can_blink_and_armed_it_blinks_at_the_next_frame_without_a_press_its_tint_read_at_release()
    {
        using var o = new TouchOverlayFixture(log);
        var (jump, _) = Combined(o, new Vector2(5, -3));
        var sw = Switch(o, new Vector2(2, 2), jump);
        o.Frame();
        o.Show();
        Assert.False(sw.activated || sw.spriteRenderer!.Enabled);
        o.Player!.haveBlink = true;
        o.Controller.SetMobileButtonOverlay(true);
        Assert.True(sw.activated && sw.spriteRenderer.Enabled);

        // The player's own poll would take the blink; held off, the flag stays for the test to read.
        o.Player.buttons!.BlockNone();
        // Down and up are fed before a single frame, so the whole tap is handled in it. That frame
        // arms the switch and tints the combined button; the following one turns the armed state
        // into a blink and disarms it.
        o.Down(1, new Vector2(2, 2));
        o.Up(1, new Vector2(2, 2));
        o.Frame();
        Assert.Equal(SwitchButtonManager.ArmedTint, jump.spriteRenderer!.Color);
        o.Frame();
        Assert.Equal((true, false), (o.Flags.blink, o.Flags.switchBlink));

        // Arms the flag directly so that this tap toggles it off again. The release then reads
        // false and gives the combined button its rest tint.
        o.Flags.switchBlink = true;
        o.Down(2, new Vector2(2, 2));
        o.Up(2, new Vector2(2, 2));
        o.Frame();
        Assert.Equal(SwitchButtonManager.RestTint, jump.spriteRenderer.Color);
    }

    [Fact]
    public void A_finger_on_the_switch_inside_the_combined_buttons_area_does_not_press_the_combined_button()
    {
        using var o = new TouchOverlayFixture(log);
        var (jump, combined) = Combined(o, new Vector2(5, -3));
        // The switch spans x 5.2 to 6.0 and y -2.8 to -2.0, which lies within the combined
        // button's 4 to 6 and -4 to -2. A finger at its centre therefore hits both areas.
        var sw = Switch(o, new Vector2(5.6f, -2.4f), jump);
        // Tells the combined button which switch to yield to; the overlap alone would let the
        // finger count for both.
        jump.switchButton = sw;
        o.Player!.haveBlink = true;
        o.Frame();
        o.Show();
        o.Player.buttons!.BlockNone();

        o.Down(1, new Vector2(5.6f, -2.4f));
        o.World.RunFrames(3);
        Assert.True(combined.Inside(new Vector2(5.6f, -2.4f)));
        Assert.False(o.Flags.jump || o.Flags.blink);

        o.Up(1, new Vector2(5.6f, -2.4f));
        o.Frame();
        // This point is inside the combined button but left of and below the switch, so the press
        // goes through and shows that the refusal was tied to the switch's area.
        o.Down(2, new Vector2(4.4f, -3.6f));
        o.Frame();
        Assert.True(o.Flags.blink && o.Flags.recentBlink);
    }

    /// <summary>A 2 × 2 combined button bound as the overlay template binds it.</summary>
    private static (JumpBlinkButtonManager Manager, TouchMobileButton Button) Combined(TouchOverlayFixture o, Vector2 at)
    {
        JumpBlinkButtonManager? manager = null;
        var button = o.Button("JumpBlink", at, new Vector2(2, 2), parts: e => manager = e.Add<JumpBlinkButtonManager>());
        var name = nameof(JumpBlinkButtonManager);
        button.newOnLongTouched.listeners.Add(button.Entity, nameof(JumpBlinkButtonManager.OnTouch), name);
        button.newOnReleased.listeners.Add(button.Entity, nameof(JumpBlinkButtonManager.OnRelease), name);
        manager!.OnJumpBlinkTouched.listeners.Add(o.Flags.Entity, nameof(MobileTouchInput.OnJumpBlinkButton));
        manager.OnJumpBlinkReleased.listeners.Add(o.Flags.Entity, nameof(MobileTouchInput.OnResetJumpBlinkButton));
        return (manager, button);
    }

    private static TouchMobileButton Switch(TouchOverlayFixture o, Vector2 at, JumpBlinkButtonManager jump)
    {
        SwitchButtonManager? manager = null;
        var button = o.Button("Switch", at, new Vector2(0.8f, 0.8f), parts: e => manager = e.Add<SwitchButtonManager>());
        manager!.jumpButton = jump;
        button.newOnTouched.listeners.Add(button.Entity, nameof(SwitchButtonManager.OnTouch), nameof(SwitchButtonManager));
        button.newOnReleased.listeners.Add(button.Entity, nameof(SwitchButtonManager.OnRelease), nameof(SwitchButtonManager));
        button.SetActived.listeners.Add(button.Entity, nameof(SwitchButtonManager.SetActivated), nameof(SwitchButtonManager));
        // The flags listen to the touch and not to the release, because OnSwitchButton is a
        // toggle: the armed state has to outlast the finger.
        manager.OnSwitchTouched.listeners.Add(o.Flags.Entity, nameof(MobileTouchInput.OnSwitchButton));
        return button;
    }
}
