/*
 * Drives the map screen inside a running game: key navigation between map and cards, zooming, the
 * padding blend and touch. OpenMap opens the map with Tab and returns its controller; the tests
 * then hold keys for a number of frames and read currentScreen or the panel offsets. Frame counts
 * matter, because the key repeat and the blend both advance with time.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Menus;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class MapScreenMovementControllerTests
{
    private static MapScreenMovementController OpenMap(InGameFixture g)
    {
        g.Tap(KeyCodes.Tab);
        return g.Loader.activeMapObject!.GetInChildren<MapScreenMovementController>()!;
    }

    [Fact]
    public void Holding_right_on_the_map_goes_to_the_cards_at_once_and_does_nothing_more()
    {
        using var g = new InGameFixture();
        var controller = OpenMap(g);
        var panels = controller.leftRightMovement!;

        g.Hold(1, 'd');
        Assert.Equal(ScreenType.Cards, controller.currentScreen);
        g.Hold(90, 'd');

        Assert.Equal(ScreenType.Cards, controller.currentScreen);
        Assert.Equal(1, panels.GetCurrentIndex());
        // A frame without keys releases right, so the press of left that follows is a fresh one
        // and acts at once.
        g.Hold(1);
        g.Hold(1, 'a');
        Assert.Equal(ScreenType.Map, controller.currentScreen);
    }

    [Fact]
    public void All_keys_share_one_repeat_acting_at_once_then_after_point_seven_seconds_then_every_quarter_second()
    {
        using var g = new InGameFixture();
        var controller = OpenMap(g);

        g.Hold(1, KeyCodes.Space);
        Assert.Equal(ScreenType.MapFocused, controller.currentScreen);
        // The checks bracket the repeat times. Space has been down for 39 frames here, still short
        // of 0.7 seconds; at 51 the second action has happened, and at 63 the third, a quarter
        // second later. Each action toggles the zoom, so the screen shows how many have fired.
        g.Hold(38, KeyCodes.Space);
        Assert.Equal(ScreenType.MapFocused, controller.currentScreen);
        g.Hold(12, KeyCodes.Space);
        Assert.Equal(ScreenType.Map, controller.currentScreen);
        g.Hold(12, KeyCodes.Space);
        Assert.Equal(ScreenType.MapFocused, controller.currentScreen);
    }

    [Theory]
    [InlineData(1.4f, 7f)]
    [InlineData(1.41f, 6.35f)]
    [InlineData(1.0f, 7f)]
    public void An_aspect_of_exactly_one_point_four_takes_the_four_to_three_size(float aspect, float size)
    {
        using var g = new InGameFixture();

        Assert.Equal(size, OpenMap(g).TargetSizeFor(aspect));
    }

    [Fact]
    public void The_padding_blend_stops_short_of_its_target_and_goes_on_under_a_pause_menu_that_stops_map_input()
    {
        using var g = new InGameFixture();
        var controller = OpenMap(g);
        g.Loader.PauseForBackground();
        Assert.True(g.Loader.menuActive);

        // Either key would change the screen on an open map: space zooms and right goes to the
        // cards. Staying on Map shows that the pause menu holds both back.
        g.Hold(5, KeyCodes.Space, 'd');
        Assert.Equal(ScreenType.Map, controller.currentScreen);
        controller.targetShaderValue = 1;
        g.Hold(120);
        var settled = controller.currentShaderValue;
        // The exact comparison after 30 more frames tells a blend that has come to rest from one
        // still creeping towards 1.
        g.Hold(30);

        Assert.InRange(settled, 0.95f, 0.9999f);
        Assert.Equal(settled, controller.currentShaderValue);
    }

    [Fact]
    public void Without_a_column_of_cards_a_zoomed_card_steps_between_the_left_middle_and_right_cards()
    {
        using var g = new InGameFixture();
        var controller = OpenMap(g);
        controller.cardColumn = null;
        controller.ChangeScreen(ScreenType.Cards);
        // The cards must be reached first and zoomed second; FocusCard then starts from the middle
        // card at offset 0.
        controller.ChangeScreen(ScreenType.CardsFocused);
        var offsets = controller.leftRightMovement!;

        controller.FocusCard(true);
        Assert.Equal(6.1f, offsets.GetOffset().X);
        // The outermost card is the end of the row, so a second step the same way keeps 6.1 and
        // does not wrap round.
        controller.FocusCard(true);
        Assert.Equal(6.1f, offsets.GetOffset().X);
        controller.FocusCard(false);
        Assert.Equal(0, offsets.GetOffset().X);
        controller.FocusCard(false);
        Assert.Equal(-6.1f, offsets.GetOffset().X);
    }

    [Fact]
    public void The_map_screen_brings_its_own_touch_controller_so_a_tap_zooms_and_the_close_button_closes_the_map()
    {
        using var g = new InGameFixture();
        // The touch input has to exist before the map opens, since the map's touch controller is
        // looked up straight afterwards.
        g.World.CreateEntity("Touch").Add<MobileTouchInput>();
        g.Test.Expect("Close");
        var controller = OpenMap(g);
        var camera = controller.mapCamera!;
        g.Wait();

        var touch = TouchController.controller;
        Assert.NotNull(touch);
        Assert.Same(controller, Assert.Single(touch!.listeners));
        Assert.Same(g.Loader.activeMapObject, touch.Entity);

        Tap(g, new Vector2(camera.PixelWidth * 0.3f, camera.PixelHeight * 0.3f));
        Assert.Equal(ScreenType.MapFocused, controller.currentScreen);
        g.Wait();

        var close = g.Loader.activeMapObject!.FindChild("Close")!;
        // The button's world position is turned into a pixel by the map's own camera, so the tap
        // hits it wherever the layout puts it.
        var pixel = camera.WorldToScreen(close.Position);
        Tap(g, new Vector2(pixel.X, pixel.Y));
        g.Hold(2);

        Assert.False(g.Loader.mapActive);
        Assert.False(g.Loader.activeMapObject.Exists());
        // The touch controller sits on the map object, so closing the map must also clear the
        // static reference to it.
        Assert.Null(TouchController.controller);
    }

    private static void Tap(InGameFixture g, Vector2 pixel)
    {
        // The pointer moves first, so the press lands on the target. Press and release each last
        // two frames, which lets the game see both states.
        g.World.Input.Feed.MouseMove(pixel.X, pixel.Y);
        g.World.Input.Feed.MouseButton(0, true);
        g.Hold(2);
        g.World.Input.Feed.MouseButton(0, false);
        g.Hold(2);
    }
}
