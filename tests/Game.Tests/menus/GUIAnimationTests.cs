/*
 * Checks the menu's motion: a button clip reversed in mid play, the easing of EaseInMovement at
 * two frame rates, and its stepping between cards with sounds and a lock. The two timing tests set
 * the world's time scale to 0, so only real time can move anything.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class GUIAnimationTests
{
    /// <summary>
    /// Counts the pushes a trigger passes on, which lets a test tell which of two sounds was
    /// played.
    /// </summary>
    private sealed class Pushes : Behavior, IPBListener
    {
        public int count;

        public void OnPushButton() => count++;

        public void SkipDelay(float seconds)
        {
        }
    }

    [Fact]
    public void A_clip_asked_backwards_mid_play_turns_round_where_it_is_on_real_time()
    {
        using var menu = new MenuFixture(openAutomatically: false);
        var anims = menu["A"].ourAnims!;
        menu.World.Clock.TimeScale = 0;

        anims.PlayAnimation("button_pop_in");
        // Six frames take the clip to about 0.1 seconds, far enough in to have a way back.
        menu.Test.RunFrames(6);
        var reached = anims.accumTime;
        anims.PlayBackwards("button_pop_in");
        menu.World.RunFrame();

        Assert.InRange(reached, 0.09f, 0.11f);
        // The first frame after the turn takes one frame's time off the point reached; a jump to
        // the clip's end would show here.
        Assert.Equal(reached - anims.deltaTime, anims.accumTime, 4);
        Assert.True(anims.isPlaying);
        menu.World.RunFramesUntil(() => !anims.isPlaying, 30, "the clip back at its start");
        Assert.Equal(0, anims.accumTime);
        Assert.Equal(0, menu["A"].Entity.LocalScale.X, 4);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void The_eased_mover_covers_all_but_point_zero_eight_percent_of_the_way_in_each_real_second(int fps)
    {
        // The frame length is in whole nanoseconds and rounds down, so 30 frames add up to
        // 0.99999999 seconds. The wait below therefore stops at 0.999 and not at 1.
        using var test = new TestWorld(frameLength: 1_000_000_000 / fps);
        var goal = test.World.CreateEntity("Goal");
        goal.Position = new Vector3(100, 0, 0);
        var mover = test.World.CreateEntity("Mover").Add<EaseInMovement>();
        mover.targets = [new MovementTarget { target = goal, index = 0 }];
        mover.curTarget = mover.targets[0];
        test.World.Clock.TimeScale = 0;
        test.World.RunFrame();
        // Put back after a first frame, so the measured way starts at exactly 0.
        mover.Entity.Position = Vector3.Zero;
        var start = test.World.Clock.RealTime;

        test.World.RunFramesUntil(() => test.World.Clock.RealTime - start >= 0.999, 200, "one real second");

        var seconds = test.World.Clock.RealTime - start;
        // The part of the way left is 0.0008 to the power of the seconds passed: after one second
        // 0.08 of 100 remains and X is 99.92 at either frame rate.
        Assert.Equal(100 - (100 * Math.Pow(0.0008, seconds)), mover.Entity.Position.X, 2);
    }

    [Fact]
    public void A_step_past_the_last_card_sounds_too_far_and_stays_and_a_locked_mover_ignores_steps()
    {
        using var test = new TestWorld();
        var world = test.World;
        var mover = world.CreateEntity("Cards").Add<EaseInMovement>();
        var sounds = new[] { "Step", "TooFar" };
        var triggers = new PBTrigger[2];
        var heard = new Pushes[2];
        for (var i = 0; i < 2; i++)
        {
            triggers[i] = world.CreateEntity(sounds[i]).Add<PBTrigger>();
            heard[i] = triggers[i].Entity.Add<Pushes>();
            triggers[i].listeners = [heard[i]];
        }

        mover.targets = [new() { target = world.CreateEntity("0"), index = 0 }, new() { target = world.CreateEntity("1"), index = 1 }];
        mover.increaseSound = triggers[0];
        mover.increaseSoundTooFar = triggers[1];
        mover.curTarget = mover.targets[0];

        mover.IncreaseIndex();
        // The first step goes from card 0 to 1 and sounds Step; this one finds no card 2, sounds
        // TooFar and stays on 1.
        mover.IncreaseIndex();
        Assert.Equal(1, mover.GetCurrentIndex());
        Assert.Equal((1, 1), (heard[0].count, heard[1].count));

        mover.Lock();
        mover.DecreaseIndex();
        Assert.Equal(1, mover.GetCurrentIndex());
    }
}
