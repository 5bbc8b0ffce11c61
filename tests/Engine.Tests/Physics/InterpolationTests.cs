/*
 * Checks the pose an entity shows between fixed steps: even motion at several frame rates, a delay
 * of one step, teleports, pause and rest. Most tests start from Drifter, whose constant 3 m/s
 * makes each position a plain product of speed and time, and compare the entity's position with
 * the clock. The last part turns to the simulation itself: PoseProbe logs what fixed steps see,
 * and the log must be the same with interpolation on and off.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class InterpolationTests
{
    private const float Speed = 3f;

    // A strict scale: 100 pixels a metre, a body at 3 m/s moves 5 pixels in a 60 Hz frame.
    private const float PixelsPerMetre = 100f;

    /// <summary>
    /// Starts at x = 0 with no gravity, so after time t the body is at 3 · t. No frame has run yet,
    /// and the caller must dispose the returned fixture.
    /// </summary>
    private static (PhysicsFixture Fixture, Entity Body) Drifter(long frameNanoseconds, bool interpolate = true)
    {
        var f = new PhysicsFixture(frameNanoseconds);
        var e = f.Box("Drifter", Vector2.Zero, gravity: false);
        var body = e.Get<PhysicsBody>()!;
        body.Interpolate = interpolate;
        body.Velocity = new Vector2(Speed, 0);
        return (f, e);
    }

    [Theory]
    [InlineData(16_666_667)]
    [InlineData(13_333_333)]
    [InlineData(6_944_444)]
    public void A_body_at_constant_speed_moves_evenly_on_screen_at_any_frame_rate_against_50_hz_steps(long frameNanoseconds)
    {
        // Returns the smallest and largest on-screen move of a single frame, in pixels. The first
        // ten frames are left out, since the shown pose needs a step or two before it starts to
        // move.
        static (float Least, float Most) Steps(long frame, bool interpolate)
        {
            var (f, e) = Drifter(frame, interpolate);
            using var _ = f;
            f.World.RunFrames(10);
            var (least, most) = (float.MaxValue, float.MinValue);
            var last = e.Position.X * PixelsPerMetre;
            for (var i = 0; i < 150; i++)
            {
                f.World.RunFrame();
                var x = e.Position.X * PixelsPerMetre;
                (least, most) = (MathF.Min(least, x - last), MathF.Max(most, x - last));
                last = x;
            }

            return (least, most);
        }

        // Pixels per frame: 300 · 0.016666667 s is 5, and the other rows give 4 and about 2.08.
        var expected = Speed * PixelsPerMetre * frameNanoseconds * 1e-9f;
        var (least, most) = Steps(frameNanoseconds, interpolate: true);
        Assert.InRange(most - least, 0f, 0.05f);
        Assert.InRange(least, expected - 0.05f, expected + 0.05f);

        // Drawn at the last step's pose, some frames show no motion at all.
        var (plainLeast, _) = Steps(frameNanoseconds, interpolate: false);
        // Each tested frame is shorter than the 20 ms step, so some frames contain no step, and
        // the position then stays exactly the same.
        Assert.Equal(0f, plainLeast);
    }

    /// <summary>
    /// Against 20 ms steps, 50 ms frames hold two or three steps, 10 ms frames hold one or none,
    /// and 16.7 ms frames drift between the two.
    /// </summary>
    [Theory]
    [InlineData(16_666_667)]
    [InlineData(50_000_000)]
    [InlineData(10_000_000)]
    public void The_shown_pose_is_a_step_behind_game_time_in_frames_of_several_steps_or_none(long frameNanoseconds)
    {
        var (f, e) = Drifter(frameNanoseconds);
        using var _ = f;
        var body = e.Get<PhysicsBody>()!;
        f.World.RunFrames(8);
        for (var i = 0; i < 20; i++)
        {
            f.World.RunFrame();
            var behind = f.World.Clock.GameTime - f.World.Clock.FixedStep;
            Assert.Equal(Speed * behind, e.Position.X, 4);
            // StepPosition is not delayed: it follows the time of the last step, while the
            // entity's position trails game time.
            Assert.Equal(Speed * f.World.Clock.StepTimeNanoseconds * 1e-9, body.StepPosition.X, 4);
        }
    }

    [Fact]
    public void A_frame_past_the_step_cap_shows_the_last_step()
    {
        var (f, e) = Drifter(20_000_000);
        using var _ = f;
        f.World.RunFrames(5);
        // One second of game time is more steps than a frame may run, so the simulation falls
        // behind the clock.
        f.World.RunFrame(1_000_000_000);
        f.World.RunFrame(1_000_000_000);
        var clock = f.World.Clock;
        // Confirms the premise: even one step behind game time, the wanted moment is later than
        // the last simulated step. No pose exists there, so the last step's pose is shown and
        // nothing is extrapolated.
        Assert.True(clock.FrameGameTimeNanoseconds > clock.StepTimeNanoseconds + clock.FixedStepNanoseconds);
        Assert.Equal(Speed * clock.StepTimeNanoseconds * 1e-9, e.Position.X, 4);
    }

    [Theory]
    [InlineData(Phase.FixedStep)]
    [InlineData(Phase.FrameStep)]
    [InlineData(Phase.LateStep)]
    public void A_teleported_body_shows_its_new_pose_at_once_and_never_one_in_between(Phase phase)
    {
        var (f, e) = Drifter(16_666_667);
        using var _ = f;
        var mover = e.Add<Teleporter>();
        mover.In = phase;
        f.World.RunFrames(20);
        mover.Due = true;
        // Waits for the move, since a frame without a fixed step leaves a FixedStep teleport
        // pending.
        f.World.RunUntil(() => !mover.Due, 2);

        // Set in a fixed step, the pose starts that step and the frame shows the way from it.
        Assert.InRange(e.Position.X, 100f, phase == Phase.FixedStep ? 100.06f : 100f);
        var last = e.Position.X;
        for (var i = 0; i < 10; i++)
        {
            f.World.RunFrame();
            // One 20 ms step covers 0.06 m, so a larger move, or any move back, would reveal a
            // blend with the pose from before the teleport.
            Assert.InRange(e.Position.X, last, last + 0.06f);
            last = e.Position.X;
        }
    }

    [Fact]
    public void Time_scale_zero_holds_the_shown_pose_and_touches_no_object()
    {
        var (f, e) = Drifter(16_666_667);
        using var _ = f;
        f.World.RunFrames(21);
        f.World.Clock.TimeScale = 0;
        f.World.RunFrame();
        var (shown, version) = (e.Position, e.PoseVersion);
        // Makes sure the held pose differs from the one at full game time, so a jump to it during
        // the pause would be noticed.
        Assert.NotEqual(shown.X, Speed * (float)f.World.Clock.GameTime, 3);
        f.World.RunFrames(30);
        Assert.Equal(shown, e.Position);
        Assert.Equal(version, e.PoseVersion);

        f.World.Clock.TimeScale = 1;
        f.World.RunFrame();
        // One frame at 3 m/s is 0.05 m: motion resumes from the held pose without catching up on
        // the pause.
        Assert.InRange(e.Position.X - shown.X, 0.04f, 0.06f);
    }

    [Fact]
    public void A_body_that_stops_shows_its_resting_pose_and_touches_its_object_no_more()
    {
        var (f, e) = Drifter(16_666_667);
        using var _ = f;
        var body = e.Get<PhysicsBody>()!;
        f.World.RunFrames(20);
        body.Velocity = Vector2.Zero;
        // Three frames are 50 ms and hold at least two steps, enough for the delayed pose to reach
        // the resting one.
        f.World.RunFrames(3);
        var version = e.PoseVersion;
        f.World.RunFrames(10);
        Assert.Equal(body.WorldCenterOfMass.X, e.Position.X);
        Assert.Equal(version, e.PoseVersion);
    }

    [Fact]
    public void Fixed_steps_see_the_same_poses_with_interpolation_on_and_off()
    {
        // Builds the same scene each time, differing only in the Interpolate flag, and returns one
        // log line per fixed step.
        static List<string> Run(bool interpolate)
        {
            using var f = new PhysicsFixture(16_666_667);
            f.Floor();
            var log = new List<string>();
            var bodies = new List<PhysicsBody>();
            foreach (var (name, x, kind) in new[] { ("Faller", 0f, BodyKind.Dynamic), ("Tumbler", 3f, BodyKind.Dynamic), ("Lift", -3f, BodyKind.Kinematic) })
            {
                var e = f.Box(name, new Vector2(x, 2), kind);
                // The x position doubles as the source of the tilt: 0, 0.3 and -0.3 rad for the
                // three boxes.
                e.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, x * 0.1f);
                var child = f.World.CreateEntity(name + "Arm", e);
                child.LocalPosition = new Vector3(0.8f, 0, 0);
                child.Add<CircleShape>().radius = 0.2f;
                var body = e.Get<PhysicsBody>()!;
                body.Interpolate = interpolate;
                bodies.Add(body);
            }

            // A body below an object that frame code moves.
            var carrier = f.World.CreateEntity("Carrier");
            carrier.Position = new Vector3(0, 6, 0);
            var rider = f.World.CreateEntity("Rider", carrier);
            rider.LocalPosition = new Vector3(1, 0, 0);
            var riding = rider.Add<PhysicsBody>();
            riding.UseGravity = false;
            riding.Interpolate = interpolate;
            rider.Add<BoxShape>();
            bodies.Add(riding);

            var probe = f.World.CreateEntity("Probe").Add<PoseProbe>();
            probe.Carrier = carrier;
            probe.Bodies = bodies;
            probe.Log = log;
            probe.Arm = bodies[1].Entity.FindChild("TumblerArm")!.Get<CircleShape>();
            bodies[1].AngularVelocity = 4;
            riding.Velocity = new Vector2(2, 0);
            for (var i = 0; i < 180; i++)
            {
                // Index 2 is the kinematic Lift, given a new target before each frame, whether or
                // not that frame contains a step.
                bodies[2].MovePosition(new Vector2(-3, 2 + MathF.Sin(i * 0.05f)));
                f.World.RunFrame();
            }

            return log;
        }

        var on = Run(interpolate: true);
        // 180 · 16,666,667 ns is just over 3 s, which makes 150 steps of 20 ms. The count also
        // shows that the probe really ran, so two empty logs cannot pass as equal.
        Assert.Equal(150, on.Count);
        Assert.Equal(Run(interpolate: false), on);
    }

    [Fact]
    public void Documents_interpolate_moving_bodies_unless_a_body_says_otherwise()
    {
        using var t = new TestWorld();
        t.WriteScene("S", """
            { "name": "S", "children": [
              { "name": "Box", "components": [ { "type": "PhysicsBody" }, { "type": "BoxShape" } ] },
              { "name": "Lift", "components": [ { "type": "PhysicsBody", "fields": { "Kind": "Kinematic" } }, { "type": "BoxShape" } ] },
              { "name": "Piece", "components": [ { "type": "PhysicsBody", "fields": { "Kind": "Kinematic", "Interpolate": false } }, { "type": "BoxShape" } ] } ] }
            """);
        t.Scenes.Load("S");
        t.RunFrames(1);

        Assert.True(t.World.Find("/S/Box")!.Get<PhysicsBody>()!.Interpolate);
        Assert.True(t.World.Find("/S/Lift")!.Get<PhysicsBody>()!.Interpolate);
        Assert.False(t.World.Find("/S/Piece")!.Get<PhysicsBody>()!.Interpolate);
        // Box and Lift count, Piece does not: the default covers dynamic and kinematic bodies
        // alike.
        Assert.Equal(2, t.World.Physics.InterpolatedCount);
    }

    public enum Phase
    {
        FixedStep,
        FrameStep,
        LateStep,
    }

    /// <summary>
    /// Moves its entity to x = 100 once, in the callback chosen by In, and clears Due so that the
    /// test can see it happened.
    /// </summary>
    private sealed class Teleporter : Behavior
    {
        public Phase In;
        public bool Due;

        protected internal override void OnFixedStep() => Move(Phase.FixedStep);

        protected internal override void OnStep() => Move(Phase.FrameStep);

        protected internal override void OnLateStep() => Move(Phase.LateStep);

        private void Move(Phase phase)
        {
            if (Due && phase == In)
            {
                Due = false;
                Entity.Position = new Vector3(100, 0, 0);
            }
        }
    }

    // Reads every pose in the fixed steps and queries the space between frame phases, where bodies show other poses.
    [ExecutionOrder(-100)]
    private sealed class PoseProbe : Behavior
    {
        public List<PhysicsBody> Bodies = [];
        public List<string> Log = [];

        /// <summary>
        /// Writes pose and velocity of each body as text, so any interpolated pose leaking into a
        /// fixed step changes the log.
        /// </summary>
        protected internal override void OnFixedStep()
        {
            var line = "";
            foreach (var body in Bodies)
            {
                line += $"{body.Entity.Position} {body.Entity.Rotation} {body.Velocity} {body.AngularVelocity}; ";
            }

            Log.Add(line);
        }

        public CircleShape? Arm;
        public Entity? Carrier;

        // A shape changed and a joint made between frame phases, with a query that syncs them there.
        protected internal override void OnStep()
        {
            // The changes below are tied to frame numbers, so both runs make them at the same
            // moment.
            if (World.Clock.FrameCount == 60)
            {
                Arm!.radius = 0.35f;
            }

            // Two moves in consecutive frames and one much later, each carrying the rider's body
            // along through its parent.
            if (World.Clock.FrameCount is 40 or 41 or 120)
            {
                Carrier!.Position += new Vector3(0.5f, 0, 0);
            }

            if (World.Clock.FrameCount == 90)
            {
                // Joins the Faller to the Lift; the joint must take its offset from the simulated
                // poses, not from the shown ones, or the logs part from here on.
                Bodies[0].Entity.Add<FixedJoint>().ConnectedBody = Bodies[2];
            }

            // The hit is ignored; the call matters because it makes physics read the entities
            // while they show interpolated poses.
            World.Physics.CastRay(new Vector2(-10, 1), Vector2.UnitX, 20, out _);
        }

        protected internal override void OnLateStep() => World.Physics.CastRay(new Vector2(-10, 2.2f), Vector2.UnitX, 20, out _);
    }
}
