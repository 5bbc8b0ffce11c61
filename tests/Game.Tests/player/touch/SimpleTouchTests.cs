/*
 * Checks SimpleTouch, which turns fingers on a screen of six regions and two swipes into key codes
 * that SimpleTouch.GetKey and BrassholmInput answer for. CreateWorld sets up a running game with
 * the scheme in it, and Touch feeds one finger event and runs the frame that processes it. The
 * slots are static, so they can outlive the component; the last tests check when they keep their
 * values and when they are cleared. Swipe tests depend on the distance covered in a single frame,
 * so feeding and frames must stay paired.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class SimpleTouchTests
{
    /// <summary>
    /// The region and swipe coordinates are worked out for a screen of this size in pixels, with y
    /// growing upwards.
    /// </summary>
    private const float W = 1280;
    private const float H = 720;

    private readonly LogCapture log = new();

    private static World CreateWorld(LogCapture log, bool inGame = true)
    {
        var world = GameWorld.Create(log);
        if (inGame)
        {
            // A loader with inGame set is what makes the scheme read fingers; without it the slots
            // are left as they are.
            world.CreateEntity("Menu").Add<MenuPrefabLoader>().inGame = true;
        }

        world.CreateEntity("SimpleTouch").Add<SimpleTouch>();
        world.RunFrame();
        return world;
    }

    private static void Touch(World world, long id, TouchPhase phase, float x, float y)
    {
        world.Input.Feed.Touch(id, phase, x, y);
        world.RunFrame();
    }

    /// <summary>
    /// The columns split at 426.67 and 853.33 and the rows at 360. A finger exactly on a border
    /// belongs to the middle column or the lower row: (100, 360) reads as 'a' while (100, 361)
    /// reads as the left arrow.
    /// </summary>
    public static TheoryData<float, float, int> Regions => new()
    {
        { W / 3, 100, 's' },
        { (W / 3) - 1, 100, 'a' },
        { W - (W / 3), 100, 's' },
        { W - (W / 3) + 1, 100, 'd' },
        { 100, H / 2, 'a' },
        { 100, (H / 2) + 1, KeyCodes.LeftArrow },
        { 640, H / 2, 's' },
        { 640, 700, 'w' },
        { 1200, 700, KeyCodes.RightArrow },
        { 1200, H / 2, 'd' },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void A_finger_reads_as_the_standard_key_of_its_region_with_borders_in_the_middle_and_lower_half(float x, float y, int key)
    {
        using var world = CreateWorld(log);
        Touch(world, 1, TouchPhase.Began, x, y);

        // Asks for all the region and swipe keys, so a finger that also set a neighbouring region
        // would fail the test.
        foreach (var code in (int[])['a', 'd', 'w', 's', KeyCodes.RightArrow, KeyCodes.LeftArrow, KeyCodes.Space, KeyCodes.UpArrow])
        {
            Assert.Equal(code == key, SimpleTouch.GetKey(code));
        }
    }

    [Fact]
    public void Fingers_in_both_lower_corners_walk_both_ways_and_reach_the_input_configuration()
    {
        using var world = CreateWorld(log);
        // Both fingers are fed before one frame, which the Touch helper cannot do because it runs
        // a frame for each event.
        world.Input.Feed.Touch(1, TouchPhase.Began, 50, 50);
        world.Input.Feed.Touch(2, TouchPhase.Began, 1230, 50);
        world.RunFrame();

        Assert.True(SimpleTouch.currentTouches![0]);
        Assert.True(SimpleTouch.currentTouches[1]);
        Assert.True(BrassholmInput.GetHardwareKey('a'));
        Assert.True(BrassholmInput.GetKey(InputType.MoveLeft));
        Assert.True(BrassholmInput.GetKey(InputType.MoveRight));

        Touch(world, 1, TouchPhase.Ended, 50, 50);
        Touch(world, 2, TouchPhase.Ended, 1230, 50);
        world.RunFrame();
        Assert.False(BrassholmInput.GetKey(InputType.MoveLeft));
    }

    [Fact]
    public void An_upward_swipe_jumps_from_a_moment_after_it_for_a_fifth_of_a_second_and_its_finger_sets_no_region()
    {
        using var world = CreateWorld(log);
        Touch(world, 1, TouchPhase.Began, 640, 100);
        Assert.True(SimpleTouch.GetKey('s'));
        // A rise of 100 pixels within one frame counts as a swipe; the finger then rests at (640,
        // 200), which is still in the region of 's'.
        Touch(world, 1, TouchPhase.Moved, 640, 200);
        var swiped = world.Clock.GameTime;

        var jumpTimes = new List<double>();
        for (var frame = 0; frame < 40; frame++)
        {
            // Holds in each of the 40 frames, so the finger that swiped stays without a region
            // even long after the jump has ended.
            Assert.False(SimpleTouch.GetKey('s') || SimpleTouch.GetKey('w'));
            if (SimpleTouch.GetKey(KeyCodes.Space))
            {
                jumpTimes.Add(world.Clock.GameTime - swiped);
            }

            world.RunFrame();
        }

        // The jump starts 0.05 s after the swipe, with two frames of slack at 60 frames a second
        // since it can begin only on a frame.
        Assert.InRange(jumpTimes[0], 0.05, 0.05 + (2.0 / 60));
        Assert.InRange(jumpTimes[^1] - jumpTimes[0], 0.2 - (1.5 / 60), 0.2 + (1.5 / 60));
        // Proves there is no gap in the jump: a span of 0.2 s is 12 frame steps and so needs 13
        // samples, and a missed frame would lower the count.
        Assert.Equal(jumpTimes.Count, (int)Math.Round((jumpTimes[^1] - jumpTimes[0]) * 60) + 1);

        Touch(world, 1, TouchPhase.Ended, 640, 200);
        world.RunFrame();
        // A new finger gets a region again, so the exclusion belongs to the finger that swiped and
        // not to the scheme.
        Touch(world, 2, TouchPhase.Began, 640, 100);
        Assert.True(SimpleTouch.GetKey('s'));
    }

    [Fact]
    public void A_fast_sideways_swipe_blinks_only_in_the_frames_it_moves_that_fast()
    {
        using var world = CreateWorld(log);
        Touch(world, 1, TouchPhase.Began, 300, 100);
        Assert.True(SimpleTouch.GetKey('a'));

        Touch(world, 1, TouchPhase.Moved, 400, 100);
        Assert.True(SimpleTouch.GetKey(KeyCodes.UpArrow));
        Assert.True(BrassholmInput.GetKey(InputType.Blink));
        world.RunFrame();
        Assert.False(SimpleTouch.GetKey(KeyCodes.UpArrow));
        // The finger now rests at x 400, left of the border at 426.67, yet 'a' stays off because
        // it has swiped.
        Assert.False(SimpleTouch.GetKey('a'));

        // 20 pixels in a frame is too slow for a blink, where the 100 pixels before were enough.
        Touch(world, 1, TouchPhase.Moved, 420, 100);
        Assert.False(SimpleTouch.GetKey(KeyCodes.UpArrow));
        Assert.False(SimpleTouch.GetKey(KeyCodes.Space));
    }

    [Fact]
    public void Without_the_scheme_every_code_answers_false()
    {
        using var world = GameWorld.Create(log);
        world.Input.Feed.Touch(1, TouchPhase.Began, 50, 50);
        world.RunFrame();

        for (var code = 0; code < KeyCodes.Count; code++)
        {
            Assert.False(SimpleTouch.GetKey(code));
        }

        Assert.False(BrassholmInput.GetKey(InputType.MoveLeft));
    }

    [Fact]
    public void Outside_a_running_game_the_slots_keep_their_values_and_the_pause_is_logged_once()
    {
        using var world = CreateWorld(log);
        var loader = MenuPrefabLoader.loader!;
        Touch(world, 1, TouchPhase.Began, 50, 50);

        loader.menuActive = true;
        // The finger lifts while the menu is open, and the scheme does not see it: 'a' still reads
        // as held until play resumes.
        Touch(world, 1, TouchPhase.Ended, 50, 50);
        world.RunFrames(5);
        Assert.True(SimpleTouch.GetKey('a'));
        Assert.Single(log.At(LogLevel.Info), e => e.Message == "Not active!");

        loader.menuActive = false;
        world.RunFrame();
        Assert.False(SimpleTouch.GetKey('a'));
        // A missing loader pauses the scheme just as an open menu does. This second pause adds one
        // more message, making two in total, and raises no warning.
        loader.Entity.Destroy();
        world.RunFrames(5);
        Assert.Equal(2, log.Entries.Count(e => e.Message == "Not active!"));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_last_slots_stay_readable_after_the_scheme_is_gone_and_a_new_world_starts_clear()
    {
        // The block disposes the first world before the next is created, so the assertions after
        // it show what creating a world does to the static slots.
        using (var world = CreateWorld(log))
        {
            Touch(world, 1, TouchPhase.Began, 50, 50);
            world.FindOfType<SimpleTouch>()!.Entity.Destroy();
            world.RunFrame();
            // With the component gone nothing processes this lift, so the slot keeps its last
            // value.
            Touch(world, 1, TouchPhase.Ended, 50, 50);
            Assert.True(SimpleTouch.GetKey('a'));
        }

        using var next = GameWorld.Create(log);
        Assert.Null(SimpleTouch.currentTouches);
        Assert.False(SimpleTouch.GetKey('a'));
    }
}
