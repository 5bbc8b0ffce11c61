/*
 * Plays the shipped game content headlessly through simulated key and pad events and checks
 * jumping, ledge grabbing, climbing and take-off delay in the home scene. The tests boot a world,
 * wait until the static Player.player stands on the ground, run 70 more frames and then alternate
 * between feeding input and running frames until a state is reached. A key stays down until its
 * KeyUp is fed, so the order of presses, waits and releases is part of what is tested. The frame
 * limits on the waits turn a missed state into a failure that names the awaited step.
 */
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class SampleWorldJumpTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the closing checks for an
    /// empty log see only the messages of their own world.
    /// </summary>
    private readonly LogCapture log = new();

    // Started by keys or by the pointer: the frames the menu takes must not change what the player does after.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shipped_player_jumps_by_keyboard_and_pad_grabs_the_home_ledge_climbs_over_it_and_climbs_the_wall(bool pointer)
    {
        using var world = GameWorld.WithContent(log);
        GameWorld.BootNewGame(world, pointer);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands");
        var player = Player.player!;
        world.RunFrames(70);

        world.Input.Feed.PadConnected(1, "Xbox 360 Controller");
        world.Input.Feed.PadButton(1, 0, true);
        world.RunFramesUntil(() => player.launching, 5, "the pad jumps");
        world.Input.Feed.PadButton(1, 0, false);
        // Ground contact can outlast the start of a launch, so contact alone could count as a
        // landing before the player has left the floor. The launch must be over as well.
        world.RunFramesUntil(() => !player.launching && player.contactAwareBody!.IsGrounded(), 120, "landed");
        world.RunFrames(20);

        world.Input.Feed.KeyDown('a');
        world.RunFramesUntil(() => player.byWall, 120, "at the ledge platform");
        world.Input.Feed.KeyUp('a');
        // Jump held through the grab climbs straight over, so it is let go at the top of the jump: where the grab
        // falls among the frame's physics steps must not matter.
        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.RunFramesUntil(() => player.ledgeLanding || player.localbody!.Velocity.Y <= 0, 40, "the top of the jump");
        world.Input.Feed.KeyUp(KeyCodes.Space);
        world.RunFramesUntil(() => player.ledgeHanging, 60, "hanging");

        world.Input.Feed.KeyDown('w');
        // The body is kinematic while it is carried over the ledge, so its return to Dynamic marks
        // the end of the climb. The key is held until then and let go only afterwards.
        world.RunFramesUntil(() => player.localbody!.Kind == BodyKind.Dynamic, 60, "over the ledge");
        world.Input.Feed.KeyUp('w');
        world.RunFrames(30);
        Assert.True(player.contactAwareBody!.IsGrounded());
        // Being grounded would also be true after a drop back to the floor; the path of the body
        // underneath proves that the player ended up on the platform.
        Assert.Equal("/101Home/Geometry/LedgePlatform", player.contactAwareBody._rawContact(ContactAwareBody.Beneath)!.Path);

        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => player.byClimbableWall, 200, "at the climbable wall");
        world.Input.Feed.KeyUp('d');
        world.Input.Feed.KeyDown('w');
        world.RunFramesUntil(() => player.wallClimbing, 30, "climbing");
        world.RunFrames(120);
        world.Input.Feed.KeyUp('w');
        Assert.True(player.Entity.Position.Y > -0.5f, "climbed up to " + player.Entity.Position.Y);
        Assert.True(player.wallClimbing);

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    // Frames of 1/60 s meet steps of 0.02 s in a pattern that repeats every six frames: a press in each of them. The
    // take-off is the step whose impulse sends the player up; the physics library moves the body by it in the next.
    [Fact]
    public void The_shipped_player_takes_off_within_one_frame_and_one_step_of_the_jump_key_whenever_it_is_pressed()
    {
        using var world = GameWorld.WithContent(log);
        GameWorld.BootNewGame(world, pointer: true);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands");
        var player = Player.player!;
        world.RunFrames(70);
        // A frame of about 16.7 ms plus a step of 20 ms allows about 36.7 ms. Game time is read
        // between whole frames, so a take-off seen after two frames (33.3 ms) passes and one seen
        // after three (50 ms) is late.
        var bound = world.Clock.FrameDeltaNanoseconds + world.Clock.FixedStepNanoseconds;

        // Late presses are collected instead of failing at once, so a single run reports all the
        // phases that miss the bound.
        var late = new List<string>();
        for (var phase = 0; phase < 6; phase++)
        {
            world.RunFrames(phase);
            var pressed = world.Clock.GameTimeNanoseconds;
            world.Input.Feed.KeyDown(KeyCodes.Space);
            // Momentum divided by mass is the speed the jump impulse gives. Half of it is high
            // enough to tell a take-off from small vertical movement and leaves room for what
            // gravity takes off.
            world.RunFramesUntil(() => player.localbody!.Velocity.Y > 0.5f * player.jumpMomentum / player.localbody.Mass, 10, "the take-off");
            var took = world.Clock.GameTimeNanoseconds - pressed;
            if (took > bound)
            {
                late.Add($"{phase} frames into the pattern: {took / 1e6} ms");
            }

            world.Input.Feed.KeyUp(KeyCodes.Space);
            world.RunFramesUntil(() => !player.launching && player.contactAwareBody!.IsGrounded(), 120, "landed");
            world.RunFrames(20);
        }

        Assert.True(late.Count == 0, "late take-offs: " + string.Join(", ", late));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void From_the_props_room_short_jump_taps_climb_the_two_steps_and_the_wall_into_the_box_room()
    {
        using var world = GameWorld.WithContent(log);
        GameWorld.BootNewGame(world, pointer: true);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands");
        var player = Player.player!;
        world.RunFrames(70);

        // Where the corner floor once ended, the props floor carries on.
        player.Entity.Position = GameWorld.Marker(world, "101Home", "PropsFloor");
        world.RunFrames(30);
        Assert.Equal("/101Home/Props/Floor", player.contactAwareBody!._rawContact(ContactAwareBody.Beneath)?.Path);

        player.Entity.Position = GameWorld.Marker(world, "101Home", "PropsSteps");
        var boxRoom = GameWorld.Marker(world, "101Home", "BoxRoomEntry").X;
        world.RunFrames(30);
        world.Input.Feed.KeyDown('d');
        // A tap is 3 frames held and 22 released, so eight taps last at most 200 frames. The loop
        // stops early once the player stands beyond the entry marker, while the walking key stays
        // down throughout.
        for (var tap = 0; tap < 8 && !(player.Entity.Position.X > boxRoom && player.Grounded); tap++)
        {
            world.Input.Feed.KeyDown(KeyCodes.Space);
            world.RunFrames(3);
            world.Input.Feed.KeyUp(KeyCodes.Space);
            world.RunFrames(22);
        }

        world.Input.Feed.KeyUp('d');
        Assert.True(player.Entity.Position.X > boxRoom && player.Grounded, "stopped at " + player.Entity.Position);
        // The position along X would also fit a player standing on top of the wall, so the height
        // has to rule that out.
        Assert.True(player.Entity.Position.Y < -1.5f, "on the box room floor, not on the wall");
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }
}
