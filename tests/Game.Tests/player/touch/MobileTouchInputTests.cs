/*
 * Calls the handlers of MobileTouchInput and InputHack directly and checks the boolean flags they
 * leave behind, with no buttons, fingers or frames involved. The handlers are latches: a flag
 * stays set until its reset or an opposing handler clears it, so the order of calls within a test
 * matters. The last test also covers the static InputHack.Instance when two components exist.
 */
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class MobileTouchInputTests
{
    private readonly Brassholm.Engine.LogCapture log = new();

    [Fact]
    public void Pad_sets_the_directions_it_points_and_its_release_clears_all_four()
    {
        using var world = GameWorld.Create(log);
        var touch = world.CreateEntity("Overlay").Add<MobileTouchInput>();

        touch.OnMoveAnalog(0.3f, 0.8f);
        Assert.Equal((true, false, true, false), (touch.right, touch.left, touch.up, touch.down));
        // The new vector replaces the old one entirely: right and up from the previous call are
        // dropped, and a y of 0 sets neither up nor down.
        touch.OnMoveAnalog(-0.3f, 0);
        Assert.Equal((false, true, false, false), (touch.right, touch.left, touch.up, touch.down));

        touch.OnMoveAnalog(-1, -1);
        touch.ResetMove(-1, -1);
        Assert.Equal((false, false, false, false), (touch.right, touch.left, touch.up, touch.down));
    }

    [Fact]
    public void A_charge_button_clears_the_other_and_each_set_handler_pairs_with_its_reset()
    {
        using var world = GameWorld.Create(log);
        var touch = world.CreateEntity("Overlay").Add<MobileTouchInput>();

        touch.OnPositiveButton();
        touch.OnNegativeButton();
        Assert.Equal((false, true), (touch.positive, touch.negative));
        touch.OnPositiveButton();
        Assert.Equal((true, false), (touch.positive, touch.negative));
        touch.OnResetPolaritiesButton();
        Assert.Equal((false, false), (touch.positive, touch.negative));

        touch.OnCloakButton();
        touch.OnMenuButton();
        touch.OnMapButton();
        // Coordinates are cut towards zero when stored as integers, so 3.9 becomes 3 and -2.7
        // becomes -2, where rounding down would give -3.
        touch.OnTouch(3.9f, -2.7f);
        Assert.Equal((true, true, true, true, 3, -2), (touch.cloak, touch.menu, touch.mapKeyDown, touch.touch, touch.touchX, touch.touchY));
        touch.OnResetCloakButton();
        touch.OnResetMenuButton();
        touch.OnResetMapButton();
        touch.OnResetTouch();
        Assert.Equal((false, false, false, false), (touch.cloak, touch.menu, touch.mapKeyDown, touch.touch));

        touch.jump = touch.blink = touch.recentBlink = true;
        touch.OnResetJumpBlinkButton();
        Assert.Equal((false, false, false), (touch.jump, touch.blink, touch.recentBlink));
        // Unlike the other buttons here, the switch has no reset handler in this test: a second
        // call undoes the first.
        touch.OnSwitchButton();
        Assert.True(touch.switchBlink);
        touch.OnSwitchButton();
        Assert.False(touch.switchBlink);
    }

    [Fact]
    public void Input_latches_clear_the_opposite_direction_and_a_second_instance_leaves_the_first()
    {
        using var world = GameWorld.Create(log);
        var first = world.CreateEntity("Hack").Add<InputHack>();
        var second = world.CreateEntity("Hack 2").Add<InputHack>();

        first.OnMoveAnalog(1, 0);
        // Turning from right to left must clear right, or both directions would be held at once;
        // the y of 1 adds up in the same call.
        first.OnMoveAnalog(-1, 1);
        Assert.Equal((false, true, true, false), (first.right, first.left, first.up, first.down));
        first.ResetMove();
        Assert.Equal((false, false, false, false), (first.right, first.left, first.up, first.down));
        // The first component keeps the static, and the later one is left alive instead of being
        // destroyed as a duplicate.
        Assert.Same(first, InputHack.Instance);
        Assert.True(second.IsAlive);
    }
}
