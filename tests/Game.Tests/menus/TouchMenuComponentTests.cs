/*
 * Checks how touch input drives menu movers: swipes through TouchEventEIMMover, taps through
 * TouchEventZoom, plus three console components that must stay quiet. Mover builds an
 * EaseInMovement with three targets; a test hands it to a listener, calls the handler directly and
 * reads the index back. No frames are run, so the index has to change inside the handler call.
 */
using Brassholm.Engine;
using Brassholm.Menus;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class TouchMenuComponentTests
{
    private static EaseInMovement Mover(World world, int at)
    {
        var mover = world.CreateEntity("Mover").Add<EaseInMovement>();
        for (var i = 0; i < 3; i++)
        {
            mover.targets.Add(new MovementTarget { target = world.CreateEntity("Target" + i), index = i });
        }

        mover.curTarget = mover.targets[at];
        return mover;
    }

    /// <summary>
    /// With toggling on, the sign of the swipe does not matter: 1 goes to 0 and 0 goes to 1 for
    /// both signs. Index 2 is the last target, so its step up leaves it at 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(1, -1, 0)]
    [InlineData(0, 1, 1)]
    [InlineData(2, -1, 2)]
    [InlineData(0, -1, 1)]
    public void A_toggle_mover_steps_down_from_index_one_and_up_from_any_other(int at, int direction, int after)
    {
        using var test = new TestWorld();
        var mover = Mover(test.World, at);
        var listener = test.World.CreateEntity("Swipes").Add<TouchEventEIMMover>();
        listener.toggleIndex = true;
        listener.targetXMovers = [mover];

        listener.OnSwipeX(direction);

        Assert.Equal(after, mover.GetCurrentIndex());
    }

    [Fact]
    public void A_destroyed_element_in_a_list_is_skipped_and_a_zero_direction_moves_nothing()
    {
        using var test = new TestWorld();
        var gone = Mover(test.World, 0);
        var kept = Mover(test.World, 0);
        var listener = test.World.CreateEntity("Swipes").Add<TouchEventEIMMover>();
        listener.targetXMovers = [gone, kept];
        listener.targetYMovers = [gone, kept];
        // Destroyed only once both lists hold it, so the handlers meet a dead entry ahead of the
        // live one; stopping there would leave kept at 0.
        gone.Entity.DestroyImmediate();

        // Minus one on X and plus one on Y both step up, taking kept from 0 to 2; the zero then
        // only logs the error.
        listener.OnSwipeX(-1);
        listener.OnSwipeY(1);
        listener.OnSwipeX(0);

        Assert.Equal(2, kept.GetCurrentIndex());
        Assert.Equal(["WARNING: NULL DIRECTION DETECTED"], test.Messages(LogLevel.Error));
    }

    [Fact]
    public void Two_taps_on_a_zoom_step_up_and_back_and_the_console_components_do_nothing()
    {
        using var test = new TestWorld();
        var mover = Mover(test.World, 0);
        var zoom = test.World.CreateEntity("Zoom").Add<TouchEventZoom>();
        zoom.targetZMovers = [mover];
        zoom.OnTouch();
        Assert.Equal(1, mover.GetCurrentIndex());
        zoom.OnTouch();
        Assert.Equal(0, mover.GetCurrentIndex());

        WiiUMainMenuLogo.Hide();
        var logo = test.World.CreateEntity("Logo").Add<WiiUMainMenuLogo>();
        Assert.False(logo.Entity.ActiveSelf);
        var map = test.World.CreateEntity("MapButton").Add<WiiUMapButton>();
        map.AdjustIcon();
        map.ButtonPushed();
        var text = test.World.CreateEntity("Texts").Add<ConsoleControllerSetTextController>();
        text.UpdateAllButtons();
        Assert.Same(text, ConsoleControllerSetTextController.controller);
        Assert.Empty(test.Messages(LogLevel.Warning));
    }
}
