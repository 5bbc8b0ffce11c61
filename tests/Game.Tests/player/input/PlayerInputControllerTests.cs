/*
 * Drives PlayerInputController with fed keys, pads of time and touch flags, and checks its held
 * controls, its press and release calls, and its timed states. Create builds a world with the
 * controller, a recording listener and a StepProbe on one entity, and the probe notes what a
 * physics step sees. Polling happens either in the physics step or per frame, so frame length is
 * part of most setups. Press and Release advance the world themselves, while Input.Feed.KeyDown
 * waits for the next RunFrame; tests about a single frame use the latter.
 */
using System.Collections.Generic;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class PlayerInputControllerTests
{
    /// <summary>
    /// Nanoseconds: 0.02 s, the length of a physics step, so one such frame runs one step and 50
    /// frames make a second.
    /// </summary>
    private const long StepFrames = 20_000_000;
    /// <summary>
    /// About 1/60 s, shorter than a step, so some frames run no step: six frames last 0.1 s and
    /// hold five steps. A press polled in a stepless frame must wait for the next step.
    /// </summary>
    private const long DisplayFrames = 16_666_667;

    private readonly LogCapture log = new();
    private readonly RecordingResponder responder = new();

    /// <summary>The two polling places: per physics step at 0.02 s frames, per frame at 1/60 s frames.</summary>
    public static TheoryData<long, bool> PollingModes => new() { { StepFrames, false }, { DisplayFrames, true } };

    /// <summary>
    /// The caller owns the returned world and must dispose it. The polling choice and the listener
    /// are set before the one frame run here, so that frame already uses them and the tests begin
    /// with a controller that has started.
    /// </summary>
    private (World World, PlayerInputController Controller, StepProbe Probe) Create(long frameLength, bool autoAssess, bool content = false)
    {
        var world = content
            ? TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, FrameLengthNanoseconds = frameLength })
            : GameWorld.Create(log, frameLength);
        var player = world.CreateEntity("Player");
        var controller = player.Add<PlayerInputController>();
        controller.autoAssessInputMode = autoAssess;
        controller.SetListener(responder);
        // Added to the controller's own entity, because the probe finds the controller through
        // that entity.
        var probe = player.Add<StepProbe>();
        world.RunFrame();
        return (world, controller, probe);
    }

    [Theory]
    [MemberData(nameof(PollingModes))]
    public void The_direction_pressed_second_wins_and_releasing_it_returns_to_the_first(long frameLength, bool autoAssess)
    {
        var (world, controller, _) = Create(frameLength, autoAssess);
        using var _w = world;

        world.Press('d');
        world.RunFrame();
        Assert.True(controller.moveRight);
        // D is still down, so both directions are held and the newer one has to win.
        world.Press('a');
        world.RunFrame();
        Assert.True(controller.moveLeft);
        Assert.False(controller.moveRight);
        world.Release('a');
        world.RunFrame();
        Assert.True(controller.moveRight);
        Assert.False(controller.moveLeft);
        world.Release('d');
        world.RunFrame();

        // Both keys arrive together, so there is no second press to decide, and left is taken.
        world.Press('a', 'd');
        world.RunFrame();
        Assert.True(controller.moveLeft);
        Assert.False(controller.moveRight);
    }

    [Theory]
    [MemberData(nameof(PollingModes))]
    public void A_jump_tap_is_handed_to_exactly_one_physics_step_and_counts_for_ten(long frameLength, bool autoAssess)
    {
        var (world, _, probe) = Create(frameLength, autoAssess);
        using var _w = world;

        world.Press(KeyCodes.Space);
        world.Release(KeyCodes.Space);
        world.RunFrames(20);

        Assert.Equal(1, probe.JumpSteps);
        // Finds the step where the count starts. Twenty frames of 1/60 s hold about 16 steps,
        // enough for the twelve values read: ten steps from 10 to 1, then two showing that it
        // stays at 0.
        var first = probe.ShortJumps.IndexOf(10);
        Assert.Equal([10, 9, 8, 7, 6, 5, 4, 3, 2, 1, 0, 0], probe.ShortJumps.GetRange(first, 12));
    }

    [Fact]
    public void Edge_memories_survive_a_block()
    {
        var (world, controller, probe) = Create(StepFrames, false);
        using var _w = world;
        world.Press(KeyCodes.Space, KeyCodes.RightArrow);
        Assert.Equal(1, probe.JumpSteps);
        Assert.Equal(["ChargeDown Positive"], responder.Calls);

        // Clears the held controls at once, without a frame in between, and keeps them off until
        // Unblock.
        controller.BlockNone();
        Assert.False(controller.jump);
        Assert.False(controller.positive);
        world.Release(KeyCodes.RightArrow);
        world.RunFrames(3);
        // The release fell inside the block, so the listener has not been told yet; it is owed the
        // call and gets it after Unblock.
        Assert.Equal(["ChargeDown Positive"], responder.Calls);
        controller.Unblock();
        world.RunFrames(5);

        // Jump is still held after the block: no second press; the charge released meanwhile tells its release now.
        Assert.True(controller.jump);
        Assert.Equal(1, probe.JumpSteps);
        Assert.Equal(["ChargeDown Positive", "ChargeUp Positive"], responder.Calls);
        // A real release and a new press are needed before a second jump step counts.
        world.Release(KeyCodes.Space);
        world.Press(KeyCodes.Space);
        Assert.Equal(2, probe.JumpSteps);
    }

    [Fact]
    public void Edges_of_one_poll_are_told_in_slot_order()
    {
        var (world, _, _) = Create(StepFrames, false);
        using var _w = world;
        // Gives the suit charges keys of their own, so that all six actions can change in one
        // poll.
        BrassholmInput.SetThisKey(InputType.SuitPositive, 'z');
        BrassholmInput.SetThisKey(InputType.SuitNegative, 'x');

        // The keys are listed in another order than the calls expected, so a listener told in key
        // order would fail the test.
        world.Press(KeyCodes.DownArrow, 'x', 'z', KeyCodes.LeftArrow, KeyCodes.RightArrow, KeyCodes.UpArrow);
        world.RunFrames(2);
        Assert.Equal(
            ["Blink", "ChargeDown Positive", "ChargeDown Negative", "SuitChargeDown Positive", "SuitChargeDown Negative", "Suit"],
            responder.Calls);

        responder.Calls.Clear();
        world.Release(KeyCodes.DownArrow, 'x', 'z', KeyCodes.LeftArrow, KeyCodes.RightArrow, KeyCodes.UpArrow);
        world.RunFrames(2);
        // Six keys go up but four calls come, as Blink and Suit report their press alone.
        Assert.Equal(["ChargeUp Positive", "ChargeUp Negative", "SuitChargeUp Positive", "SuitChargeUp Negative"], responder.Calls);
    }

    [Fact]
    public void Camera_look_starts_after_the_delay_from_its_permission_and_ends_at_once()
    {
        var (world, controller, _) = Create(StepFrames, false);
        using var _w = world;
        world.Press('w');
        world.RunFrames(10);
        Assert.False(controller.cameraUp);

        controller.AllowCameraMod();
        var permitted = world.Clock.GameTime;
        world.RunFramesUntil(() => controller.cameraUp, 100);
        var waited = world.Clock.GameTime - permitted;
        // The 0.2 s for which W was held before the permission do not count; the wait is at least
        // 0.4 s from the permission. The upper bound leaves room for whole 0.02 s steps.
        Assert.InRange(waited, 0.4, 0.45);
        Assert.False(controller.cameraDown);

        world.Press('s');
        Assert.False(controller.cameraUp);
        world.Release('s');
        // W is still down and 30 frames last 0.6 s, longer than the delay, so the look does not
        // start again by itself.
        world.RunFrames(30);
        Assert.False(controller.cameraUp);
    }

    [Fact]
    public void Watching_starts_after_the_delay_in_a_watch_zone_and_any_press_ends_it()
    {
        var (world, controller, _) = Create(StepFrames, false);
        using var _w = world;
        // 0.6 s of idling is more than the delay, which shows that time alone does not start
        // watching.
        world.RunFrames(30);
        Assert.False(controller.watching);

        controller.AllowWatch();
        var allowed = world.Clock.GameTime;
        world.RunFramesUntil(() => controller.watching, 100);
        Assert.InRange(world.Clock.GameTime - allowed, 0.4, 0.45);

        world.Press(KeyCodes.LeftArrow);
        Assert.False(controller.watching);
        world.RunFrames(5);
        Assert.False(controller.watching);
        controller.ResetWatch();
        world.Release(KeyCodes.LeftArrow);
        // 0.8 s pass with no key down, twice the delay, and watching stays off after ResetWatch
        // without a new AllowWatch.
        world.RunFrames(40);
        Assert.False(controller.watching);
    }

    [Fact]
    public void Carrying_the_crown_only_left_and_right_respond()
    {
        var (world, controller, probe) = Create(StepFrames, false);
        using var _w = world;
        controller.carryingCrown = true;

        world.Press('w', KeyCodes.Space, KeyCodes.UpArrow, KeyCodes.DownArrow, KeyCodes.RightArrow);
        world.RunFrames(2);
        Assert.False(controller.moveUp);
        Assert.False(controller.jump);
        Assert.False(controller.positive);
        Assert.Equal(0, probe.JumpSteps);
        // Blink, suit and charge must not reach the listener either; clearing the flags alone
        // would not be enough.
        Assert.Empty(responder.Calls);

        world.Press('a');
        Assert.True(controller.moveLeft);
    }

    [Fact]
    public void Touch_flags_read_as_held_controls_and_the_blink_latch_is_spent_by_one_poll()
    {
        var (world, controller, _) = Create(StepFrames, false);
        using var _w = world;
        // The test does not hand the overlay to the controller, and it is created after the
        // controller has started, so it must be found later.
        var touch = world.CreateEntity("Overlay").Add<MobileTouchInput>();

        touch.OnMoveAnalog(1, 0);
        touch.blink = true;
        world.RunFrame();
        Assert.True(controller.moveRight);
        // Polling clears the latch. Left set, it would read as a blink in later polls as well.
        Assert.False(touch.blink);
        Assert.Equal(["Blink"], responder.Calls);

        touch.ResetMove(0, 0);
        touch.OnNegativeButton();
        world.RunFrame();
        Assert.False(controller.moveRight);
        Assert.True(controller.negative);
    }

    [Fact]
    public void Slow_frames_move_polling_to_the_physics_step_for_good()
    {
        var (world, controller, probe) = Create(50_000_000, true);
        using var _w = world;
        // At 0.05 s a frame this is 5.5 s, still too early for the switch; the 20 frames after it
        // reach 6.5 s.
        world.RunFrames(110);
        Assert.False(controller.fallbackInputMode);
        world.RunFrames(20);
        Assert.True(controller.fallbackInputMode);
        // The message is expected in development builds and must be absent in others, so the flag
        // itself is the expected value.
        Assert.Equal(GamePlatform.IsDevelopmentBuild, OnScreenDebug.debugDisplay!.messages.Exists(m => m.message == PlayerInputController.FallbackMessage));

        // Polled in the step, a press reaches the physics step of the frame it arrives in.
        for (var i = 0; i < 60 * 50; i++)
        {
            world.RunFrame(DisplayFrames);
        }

        Assert.True(controller.fallbackInputMode);
        // Fed without running a frame, so the next frame is the one in which the press arrives,
        // and its step must see it.
        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.RunFrame(StepFrames);
        Assert.Equal(1, probe.JumpSteps);
    }

    [Fact]
    public void Fast_frames_keep_polling_per_frame_and_a_jump_press_still_reaches_the_steps_of_its_own_frame_once()
    {
        var (world, controller, probe) = Create(DisplayFrames, true);
        using var _w = world;
        // Ten seconds, longer than slow frames needed to cause the switch.
        world.RunFrames(60 * 10);
        Assert.False(controller.fallbackInputMode);

        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.RunFrame(StepFrames);
        Assert.Equal(1, probe.JumpSteps);
        // Space stays down through two more steps; a held key must not count as another jump.
        world.RunFrame(StepFrames);
        world.RunFrame(StepFrames);
        Assert.Equal(1, probe.JumpSteps);
    }

    [Theory]
    [InlineData(ContentMode.DemoForExpo, true)]
    [InlineData(ContentMode.FullVersion, false)]
    public void Two_minutes_idle_return_the_exhibition_demo_to_the_menu(ContentMode mode, bool returns)
    {
        var (world, original, _) = Create(StepFrames, false, content: true);
        using var _w = world;
        BuildConfig.contentMode = mode;
        world.RunFrames(100 * 50);
        // The idle time is 100 s here. The tap starts it anew, so after another 100 s the menu is
        // still not due although 200 s have passed in all.
        world.Press('a');
        world.Release('a');
        world.RunFrames(100 * 50);
        Assert.NotEqual(ConsoleFirstLoader.MenuScene, world.Scenes.ActiveScene.Name);

        // Adds 25 s, which makes 125 s since the tap and passes the two minutes.
        world.RunFrames(25 * 50);
        Assert.Equal(returns, world.Scenes.ActiveScene.Name == ConsoleFirstLoader.MenuScene);
        // The menu brings the home scene and its own player, whose controller replaces the old one.
        Assert.Equal(returns, !ReferenceEquals(original, PlayerInputController.controller));
    }

    [Fact]
    public void The_exhibition_demo_asks_for_the_menu_once_although_a_frame_runs_several_steps()
    {
        // A frame of 0.1 s runs five physics steps, so several of them can find the idle time
        // exceeded before the scene changes.
        var (world, _, _) = Create(100_000_000, false, content: true);
        using var _w = world;
        var builds = 0;
        // The builder does nothing but count, so a second request for the menu would show as 2.
        world.Scenes.Register(ConsoleFirstLoader.MenuScene, _ => builds++);
        BuildConfig.contentMode = ContentMode.DemoForExpo;

        // 1250 frames of 0.1 s are 125 s, just past the limit.
        world.RunFrames(1250);

        Assert.Equal(1, builds);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Without_a_listener_or_touch_overlay_polling_goes_on()
    {
        // Built by hand because Create sets a listener. The arrow keys below cause a suit and a
        // charge press with nobody to tell, and polling must still reach the held flags.
        using var world = GameWorld.Create(log, StepFrames);
        var controller = world.CreateEntity("Player").Add<PlayerInputController>();
        world.Press(KeyCodes.UpArrow, KeyCodes.RightArrow, 'd');
        world.RunFrames(2);

        Assert.True(controller.positive);
        Assert.True(controller.moveRight);
        Assert.Same(controller, PlayerInputController.controller);
        Assert.Same(BrassholmInput.config, controller.config);
        Assert.Empty(log.At(LogLevel.Error));
    }
}

/// <summary>Reads the controller after it in every physics step, as the player's step does.</summary>
[ExecutionOrder(100)]
internal sealed class StepProbe : Behavior
{
    /// <summary>
    /// Counts steps and not presses, so a jump handed to two steps would raise it by 2.
    /// </summary>
    public int JumpSteps { get; private set; }

    /// <summary>
    /// Holds one entry for each physics step, in order, so neighbouring entries are 0.02 s apart.
    /// </summary>
    public List<int> ShortJumps { get; } = [];

    protected override void OnFixedStep()
    {
        var controller = Entity.Get<PlayerInputController>()!;
        if (controller.jumpFixedOnce)
        {
            JumpSteps++;
        }

        // Recorded whether or not a jump began, which lets a test follow the count down to 0.
        ShortJumps.Add(controller.shortJump);
    }
}
