/*
 * Checks a Robot that walks over tiles, sinks when its ground sensor leaves them, and throws a
 * VoltWalker off its head. The Robot helper builds the tile piece and a robot with its sensor,
 * head and ejecter, and activates it only when all are linked. Tests then call the robot's trigger
 * methods directly and let the arena run. The last test needs no arena objects: it checks how a
 * walk time is turned into a frame of the body clip.
 */
using System.Numerics;
using Brassholm.Autotiling;
using Brassholm.Creatures;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.Creatures;

public sealed class RobotTests : System.IDisposable
{
    private readonly WalkerArena arena = new(walls: false);

    public void Dispose() => arena.Dispose();

    /// <summary>A robot at x over a tile piece from 0 to 4, with a ground sensor below it and a throwing head.</summary>
    private Robot Robot(float x)
    {
        var tile = arena.World.CreateEntity("Tiles");
        tile.Position = new Vector3(2, 5, 0);
        tile.Add<BoxShape>().size = new Vector2(4, 1);
        tile.Add<Autotile>();

        var entity = arena.World.CreateEntity("Robot");
        entity.SetActive(false);
        entity.Position = new Vector3(x, 6, 0);
        entity.Add<PhysicsBody>().Kind = BodyKind.Kinematic;
        var robot = entity.Add<Robot>();
        var sensor = arena.World.CreateEntity("Sensor", entity);
        // The sensor's centre is at height 5 and the tile fills 4.5 to 5.5, so the two overlap for
        // as long as the robot is above the piece.
        sensor.LocalPosition = new Vector3(0, -1, 0);
        var shape = sensor.Add<BoxShape>();
        shape.size = new Vector2(0.2f, 0.4f);
        shape.trigger = true;
        sensor.Add<RobotLavaSinker>();
        var head = arena.World.CreateEntity("Head", entity);
        head.LocalPosition = new Vector3(0, 1, 0);
        robot.headColliders = [head.Add<BoxShape>()];
        var ejecter = arena.World.CreateEntity("Ejecter", entity);
        // Turned by 60 degrees, the ejecter's up axis points left and up, about (-0.87, 0.5),
        // which is the way the walker is thrown.
        ejecter.LocalEulerAngles = new Vector3(0, 0, 60);
        robot.voltEjecter = ejecter;
        robot.voltWalkerLanding = head.Add<RobotVoltWalkerLanding>();
        entity.SetActive(true);
        return robot;
    }

    [Fact]
    public void A_signal_to_a_robot_that_is_not_walking_does_nothing()
    {
        var robot = Robot(1);
        arena.Run(2);
        robot.OnPushButton();
        arena.Run(5);

        Assert.False(robot.walk);
        Assert.Equal(0f, robot.tumbleTime);
        Assert.Equal(new Vector3(1, 6, 0), robot.Entity.Position);
    }

    [Fact]
    public void A_walking_robot_that_leaves_the_ground_tiles_sinks_by_one_across_and_three_down_per_second()
    {
        // From x 3 the robot has one unit to walk before the tiles end at 4.
        var robot = Robot(3);
        robot.OnWakeupTrigger();
        arena.RunUntil(() => robot.sinking, 60, "the robot leaves the tiles");
        var body = robot.Entity.Get<PhysicsBody>()!;
        var from = body.StepPosition;
        // Fifty steps make one second, so the distance moved equals the speed: 1 across and 3
        // down.
        arena.Run(50);

        var moved = body.StepPosition - from;
        Assert.Equal(1f, moved.X, 2);
        Assert.Equal(-3f, moved.Y, 2);
    }

    [Fact]
    public void A_thrown_walker_faces_the_throw_and_the_head_is_passable_for_two_seconds()
    {
        var robot = Robot(1);
        var walker = arena.Walker<VoltWalker>(1, y: 8);
        robot.voltWalkerLanding!.voltWalker = walker;
        arena.Run(1);

        robot.onMidTumbleTrigger();
        // The throw goes left, so the walker is mirrored within the call, while its velocity is
        // checked after a step has run.
        Assert.Equal(-1f, walker.Entity.LocalScale.X);
        Assert.True(robot.headColliders[0].trigger);
        Assert.True(robot.moved);
        arena.Run(1);
        Assert.True(walker.body!.Velocity.X < 0 && walker.body.Velocity.Y > 0);

        // Just over two seconds, so the head has had time to become solid again.
        arena.World.RunFramesUntil(arena.World.Clock.GameTime + 2.05);
        Assert.False(robot.headColliders[0].trigger);
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.05, 1)]
    [InlineData(0.1, 1)]
    [InlineData(0.2, 2)]
    [InlineData(0.25, 2)]
    public void The_body_rotation_shows_the_frame_starting_at_the_walk_time_or_the_next_one_and_never_past_the_last(double t, int frame)
    {
        var clip = new SpriteClip("Body Rotation", null, [new SpriteClipFrame(0, 0.1), new SpriteClipFrame(0, 0.1), new SpriteClipFrame(0, 0.1)]);
        // The frames start at 0, 0.1 and 0.2, and the first start not before the time wins: 0.05
        // gives frame 1, and so does exactly 0.1. No frame starts after 0.25, so the last one, 2,
        // stays.
        Assert.Equal(frame, Brassholm.Creatures.Robot.FrameByStartTimes(clip, t));
    }
}
