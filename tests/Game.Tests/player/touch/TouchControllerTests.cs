/*
 * Checks how TouchController sorts a press into tap, swipe or drag and whether a button or the
 * listeners receive it. Screen builds a world with a controller and a GestureRecorder listening to
 * it; Press, Move and Lift then play a mouse as the finger, one frame per step. Since speed is
 * distance per frame, the number of frames between steps decides the outcome as much as the
 * coordinates do. Button and Camera add counted buttons at known pixels, so tests can tell who got
 * the tap.
 */
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

/// <summary>
/// Writes down what a listener is told, so tests can compare whole sequences. Swipes are stored as
/// axis and direction, for example "x1" for one to the right; drags go to their own list because
/// they are reported even when swipes and taps are held back.
/// </summary>
public sealed class GestureRecorder : Behavior, TouchEventListener
{
    public List<string> Heard { get; } = [];

    public List<Vector2> Drags { get; } = [];

    public void OnSwipeX(int direction) => Heard.Add("x" + direction);

    public void OnSwipeY(int direction) => Heard.Add("y" + direction);

    public void OnFreeSwipe(Vector2 delta) => Drags.Add(delta);

    public void OnTouch() => Heard.Add("tap");
}

public sealed class CountingTouchButton : TouchButton
{
    public int Touched { get; private set; }

    public override void OnTouched() => Touched++;
}

public sealed class TouchControllerTests
{
    private readonly LogCapture log = new();

    private static (World World, TouchController Controller, GestureRecorder Recorder) Screen(LogCapture log)
    {
        var world = GameWorld.Create(log);
        var screen = world.CreateEntity("Screen");
        var recorder = world.CreateEntity("Listener").Add<GestureRecorder>();
        // Kept inactive while the cache is added, so its listener list is filled before the
        // component becomes active.
        screen.SetActive(false);
        screen.Add<TouchControllerListenerCache>().listenerObjects = [recorder.Entity];
        screen.SetActive(true);
        world.RunFrame();
        // Nothing here adds a TouchController; it comes onto the entity along with the listener
        // cache.
        return (world, screen.Get<TouchController>()!, recorder);
    }

    private static void Press(World world, float x, float y)
    {
        // Position and button are fed before the same frame, so the press starts at this point and
        // the jump from the previous position is no part of it.
        world.Input.Feed.MouseMove(x, y);
        world.Input.Feed.MouseButton(0, true);
        world.RunFrame();
    }

    private static void Move(World world, float x, float y)
    {
        world.Input.Feed.MouseMove(x, y);
        world.RunFrame();
    }

    private static void Lift(World world)
    {
        world.Input.Feed.MouseButton(0, false);
        world.RunFrame();
    }

    /// <summary>
    /// Columns are frames held, pixels travelled and whether it is a tap. At 60 frames a second, 30
    /// frames is half a second and passes while a full second does not; 18 pixels of travel passes
    /// and 24 does not.
    /// </summary>
    public static TheoryData<int, float, bool> Presses => new()
    {
        { 30, 0, true },
        { 30, 18, true },
        { 60, 0, false },
        { 30, 24, false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_short_press_that_barely_moved_is_a_tap_and_a_long_or_travelling_one_is_not(int frames, float travel, bool tap)
    {
        var (world, _, recorder) = Screen(log);
        using var _w = world;
        Press(world, 100, 100);
        // Spreads the travel evenly, at most 0.8 pixels a frame, so the movement is far too slow
        // to be a swipe and the tap rule alone is tested.
        for (var i = 1; i <= frames; i++)
        {
            Move(world, 100 + (travel * i / frames), 100);
        }

        Lift(world);
        Assert.Equal(tap ? ["tap"] : [], recorder.Heard);
    }

    [Fact]
    public void A_fast_sideways_drag_swipes_once_per_cooldown_and_refuses_vertical_swipes_and_the_tap()
    {
        var (world, _, recorder) = Screen(log);
        using var _w = world;
        Press(world, 500, 300);
        // 25 pixels in one frame is fast enough for a swipe; the direction is recorded as 1.
        Move(world, 525, 300);
        Assert.Equal(["x1"], recorder.Heard);

        // 0.2 s of further fast frames, sideways and up, inside the cooldown.
        for (var i = 1; i <= 12; i++)
        {
            Move(world, 525 + (25 * i), 300 + (i % 2 == 0 ? 30 : 0));
        }

        Assert.Equal(["x1"], recorder.Heard);
        world.RunFrames(12);
        // The drag stood at (825, 330), so this is again 25 pixels sideways. With the cooldown
        // over, it gives the second "x1".
        Move(world, 850, 330);
        world.RunFrames(24);
        // 40 pixels upwards after as long a wait as the one before the second swipe, so the
        // cooldown is not what refuses it: a press that has swiped sideways takes no vertical
        // swipe.
        Move(world, 850, 370);
        Lift(world);
        Assert.Equal(["x1", "x1"], recorder.Heard);
    }

    [Fact]
    public void Locked_listeners_hear_no_swipe_or_tap_but_the_swipe_still_spends_the_press_and_drags_are_reported()
    {
        var (world, controller, recorder) = Screen(log);
        using var _w = world;
        var button = Button(world, Camera(world), -1.5f);
        world.RunFrames(2);
        controller.LockAllListeners();

        // Pixel (532, 360) is the button's centre; the swipe stays on the button.
        Press(world, 520, 360);
        Move(world, 545, 360);
        Move(world, 545, 370);
        Lift(world);
        // The press ended on the button and was short, but the swipe has used it up, although the
        // locked listeners were not told of it.
        Assert.Equal(0, button.Touched);
        Assert.Empty(recorder.Heard);
        Assert.Equal([new Vector2(25, 0), new Vector2(0, 10)], recorder.Drags);

        // Buttons still take taps while the listeners are locked.
        world.RunFrames(30);
        Press(world, 532, 360);
        Lift(world);
        Assert.Equal(1, button.Touched);
        Assert.Empty(recorder.Heard);
    }

    [Fact]
    public void Of_two_overlapping_buttons_only_the_first_registered_gets_the_tap_and_listeners_hear_none()
    {
        var (world, _, recorder) = Screen(log);
        using var _w = world;
        var camera = Camera(world);
        var first = Button(world, camera, 0);
        // This frame lets the first button register before the second exists, which fixes the
        // order the test relies on.
        world.RunFrame();
        var second = Button(world, camera, 0.5f);
        world.RunFrames(2);

        // The screen centre maps to the world origin, inside both.
        Press(world, 640, 360);
        Lift(world);
        Assert.Equal((1, 0), (first.Touched, second.Touched));
        Assert.Empty(recorder.Heard);

        // Far outside both, after the tap cooldown: the listeners hear it.
        world.RunFrames(30);
        Press(world, 50, 50);
        Lift(world);
        Assert.Equal(["tap"], recorder.Heard);
    }

    [Fact]
    public void A_destroyed_controller_leaves_the_static_to_a_newer_one_and_its_buttons_move_to_it()
    {
        var (world, old, _) = Screen(log);
        using var _w = world;
        var camera = world.CreateEntity("Camera").Add<Camera>();
        var button = Button(world, camera, 0);
        world.RunFrames(2);
        Assert.Same(old, button.controller);

        var newer = world.CreateEntity("Newer").Add<TouchController>();
        // The old controller goes away after the newer one has been created, so its clean-up must
        // not clear a static that belongs to the newer one.
        old.Entity.Destroy();
        // Gives the button frames to notice that its controller is gone and to register with the
        // newer one.
        world.RunFrames(10);

        Assert.Same(newer, TouchController.controller);
        Assert.Same(newer, button.controller);
        Assert.Contains(button, newer.touchButtons);
    }

    /// <summary>An orthographic camera that shows 1 world unit as 72 pixels, the world origin at the screen's centre.</summary>
    private static Camera Camera(World world)
    {
        var camera = world.CreateEntity("Camera").Add<Camera>();
        camera.Entity.Position = new Vector3(0, 0, -10);
        camera.Projection = CameraProjection.Orthographic;
        // Half a height of 5 makes the view 10 units tall, and 720 pixels over 10 units gives 72
        // per unit. A button at x -1.5 is thus centred at 640 - 108 = 532.
        camera.OrthographicHalfHeight = 5;
        return camera;
    }

    private static CountingTouchButton Button(World world, Camera camera, float x)
    {
        var entity = world.CreateEntity("Button");
        entity.Position = new Vector3(x, 0, 0);
        entity.Add<BoxShape>().size = new Vector2(1, 1);
        var button = entity.Add<CountingTouchButton>();
        button.linkedCamera = camera;
        // Without padding the touch area is exactly the 1 × 1 shape, so the pixel positions used
        // in the tests can be worked out by hand.
        button.extraTouchPadding = 0;
        return button;
    }
}
