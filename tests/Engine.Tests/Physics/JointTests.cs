/*
 * Runs joints in small physics worlds and compares the resulting poses, velocities and break
 * events with values worked out by hand. Each test builds its own PhysicsFixture, places boxes,
 * adds a hinge, slider or spring, and sets it up before the first frame, except where a later
 * change is the point. Loads are added again before each RunFrame, which moves the world on by one
 * fixed step of 0.02 s. The results are then read from the entity's transform, the body, the joint
 * itself or the fixture's event and log records.
 */
using System;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class JointTests
{
    private static Vector2 Plane(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Reads the turn in degrees from where the local X axis points: Right = (0, 1) gives 90. The
    /// result wraps at ±180, so it suits poses within half a turn of the start.
    /// </summary>
    private static float AngleOf(Entity e) => MathF.Atan2(e.Right.Y, e.Right.X) * (180 / MathF.PI);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hinge_keeps_its_anchors_together_within_the_slop_while_the_body_swings(bool toBody)
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", Vector2.Zero);
        var hinge = box.Add<HingeJoint>();
        hinge.Anchor = new Vector2(0.5f, 0.5f);
        Entity? other = null;
        if (toBody)
        {
            // Its anchor starts at (1, 1) + (-0.5, -0.5) = (0.5, 0.5), the same world point as the
            // box's own anchor, so the joint begins without any error to correct.
            other = f.Box("Other", new Vector2(1, 1), BodyKind.Kinematic);
            hinge.ConnectedBody = other.Get<PhysicsBody>();
            hinge.ConnectedAnchor = new Vector2(-0.5f, -0.5f);
        }

        // Keeps the largest gap over all the steps, so a short separation in mid-swing fails the
        // test even if the anchors meet again at the end.
        var worst = 0f;
        for (var step = 0; step < 150; step++)
        {
            f.World.RunFrame();
            var fixedPoint = other is null ? new Vector2(0.5f, 0.5f) : Plane(other.TransformPoint(new Vector3(-0.5f, -0.5f, 0)));
            worst = MathF.Max(worst, Vector2.Distance(Plane(box.TransformPoint(new Vector3(0.5f, 0.5f, 0))), fixedPoint));
        }

        Assert.True(worst < 0.01f, $"anchor drift {worst}");
        // A box that hung still would also show no drift. The hinge sits at (0.5, 0.5) from the
        // box's centre, so gravity has a lever arm and must swing it.
        Assert.True(MathF.Abs(AngleOf(box)) > 20, $"angle {AngleOf(box)}");
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(false, -1f)]
    [InlineData(true, 1f)]
    [InlineData(true, -1f)]
    public void A_hinge_with_limits_stops_this_body_at_the_limit_it_is_turned_toward(bool toBody, float torque)
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", Vector2.Zero, gravity: false);
        var hinge = box.Add<HingeJoint>();
        hinge.UseLimits = true;
        // The two limits differ in size, so a swapped or negated pair stops the box at a different
        // angle and fails.
        hinge.LowerAngle = -10;
        hinge.UpperAngle = 45;
        if (toBody)
        {
            // The other body starts turned, so limits count from the pose at creation, not from zero.
            var other = f.Box("Other", new Vector2(2, 0), BodyKind.Kinematic);
            other.EulerAngles = new Vector3(0, 0, 30);
            hinge.ConnectedBody = other.Get<PhysicsBody>();
        }

        var body = box.Get<PhysicsBody>()!;
        for (var step = 0; step < 100; step++)
        {
            body.AddTorque(torque);
            f.World.RunFrame();
        }

        // The box starts at 0°, so its world angle equals its turn since the start. If the limits
        // were counted from a relative angle of zero instead, a box beside a body at 30° would
        // stop at 75 or 20 rather than 45 or -10.
        var expected = torque > 0 ? 45f : -10f;
        Assert.Equal(expected, AngleOf(box), 0.5f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, -3f)]
    public void A_slider_keeps_the_body_on_its_axis_without_turning(float axisX, float axisY)
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", Vector2.Zero);
        var slider = box.Add<SliderJoint>();
        slider.Axis = new Vector2(axisX, axisY);
        var body = box.Get<PhysicsBody>()!;
        // The slider is given the axis as it stands, (0, -3) included; the unit copy serves the
        // projections below, which would otherwise be scaled by its length.
        var axis = Vector2.Normalize(slider.Axis);
        // The axis turned by 90°, so a dot product with it gives the distance from the line
        // through the origin, where the box starts.
        var normal = new Vector2(-axis.Y, axis.X);
        for (var step = 0; step < 60; step++)
        {
            // The push is off centre on purpose: its moment is 0.3 · 2 − 0.4 · 3 = -0.6, so the
            // slider has to resist turning as well as sideways motion.
            body.AddForceAtPoint(new Vector2(3, 2), new Vector2(0.3f, 0.4f) + Plane(box.Position));
            f.World.RunFrame();
        }

        var p = Plane(box.Position);
        Assert.True(MathF.Abs(Vector2.Dot(p, normal)) < 0.03f, $"off the axis at {p}");
        // Travel in either direction counts. Without this check a body locked in place would pass
        // the other two.
        Assert.True(MathF.Abs(Vector2.Dot(p, axis)) > 0.5f, $"did not slide: {p}");
        Assert.Equal(0f, AngleOf(box), 0.1f);
    }

    [Theory]
    [InlineData(false, 1f, 2f)]
    [InlineData(false, -1f, -0.5f)]
    [InlineData(true, 1f, 2f)]
    [InlineData(true, -1f, -0.5f)]
    public void A_slider_with_limits_stops_this_body_at_the_travel_limit_it_is_pushed_toward(bool toBody, float push, float expected)
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", Vector2.Zero, gravity: false);
        var slider = box.Add<SliderJoint>();
        slider.Axis = new Vector2(0, 1);
        slider.UseLimits = true;
        slider.LowerTravel = -0.5f;
        slider.UpperTravel = 2;
        if (toBody)
        {
            var other = f.Box("Other", new Vector2(3, 0), BodyKind.Kinematic);
            slider.ConnectedBody = other.Get<PhysicsBody>();
        }

        var body = box.Get<PhysicsBody>()!;
        for (var step = 0; step < 150; step++)
        {
            // The 0.5 across the axis gives the slider something to hold back, which the check on
            // X below depends on.
            body.AddForce(new Vector2(0.5f, push * 5));
            f.World.RunFrame();
        }

        // The box starts at Y = 0 and slides along Y, so its Y position is the travel itself.
        Assert.Equal(expected, box.Position.Y, 0.02f);
        Assert.Equal(0f, box.Position.X, 0.02f);
    }

    [Fact]
    public void A_spring_pulls_with_stiffness_times_extension_and_damping_lets_it_settle_at_its_static_stretch()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector2(0, -2), gravity: false);
        var body = box.Get<PhysicsBody>()!;
        body.Mass = 2;
        var spring = box.Add<SpringJoint>();
        spring.ConnectedAnchor = Vector2.Zero;
        // The box hangs 2 m below the anchor, so a rest length of 1 leaves an extension of 1 m.
        spring.RestLength = 1;
        spring.Stiffness = 50;
        spring.Damping = 0;

        // One step: impulse k·(d − rest)·dt toward the anchor = 50 · 1 · 0.02 = 1 N·s on 2 kg.
        f.World.RunFrame();
        Assert.Equal(0f, body.Velocity.X, 5);
        Assert.Equal(0.5f, body.Velocity.Y, 4);
        // The force is the step's impulse divided by its length: 1 N·s / 0.02 s = 50 N.
        Assert.Equal(50f, spring.ReactionForce, 3);

        spring.Damping = 5;
        body.UseGravity = true;
        // Restarts at the rest length with no speed, so what is left of the undamped step does not
        // carry over.
        box.Position = new Vector3(0, -1, 0);
        body.Velocity = Vector2.Zero;
        f.World.RunFrames(400);
        // At rest the spring carries the weight: 2 · 9.81 / 50 = 0.3924 m of stretch, which puts
        // the box at about -1.392. The 400 steps give the swing 8 s to die down.
        Assert.Equal(-1 - (2 * 9.81f / 50), box.Position.Y, 0.01f);
        Assert.Equal(0f, body.Velocity.Y, 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_on_a_slider_to_the_world_still_lands_on_static_colliders_but_passes_through_its_connected_body(bool toBody)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var box = f.Box("Box", new Vector2(0, 3));
        var slider = box.Add<SliderJoint>();
        slider.Axis = Vector2.UnitY;
        if (toBody)
        {
            // The shelf's top is at 1.5 and the box is half a metre from centre to edge, so it
            // would rest at 2; on the floor it rests at 0.5.
            slider.ConnectedBody = f.Box("Shelf", new Vector2(0, 1), BodyKind.Kinematic).Get<PhysicsBody>();
        }
        else
        {
            f.StaticBox("Shelf", new Vector2(0, 1), Vector2.One);
        }

        f.World.RunFrames(100);

        // Joined to the shelf, the box falls through it onto the floor; joined to the world, the static shelf holds it.
        Assert.Equal(toBody ? 0.5f : 2f, box.Position.Y, 0.02f);
    }

    /// <summary>
    /// Chooses the joint for the break test. LimitedHinge is the same HingeJoint type with its
    /// limits switched on.
    /// </summary>
    public enum Kind
    {
        Hinge,
        LimitedHinge,
        Slider,
        Spring,
    }

    /// <summary>
    /// Loads lie on both sides of the limits, 20 for force and 1 for torque. The spring's are
    /// further apart because a suddenly loaded spring can peak at up to twice the load: 10 N stays
    /// within 20, while 15 N could reach 30 and break it.
    /// </summary>
    [Theory]
    [InlineData(Kind.Hinge, true, 15f, false)]
    [InlineData(Kind.Hinge, true, 25f, true)]
    [InlineData(Kind.Slider, true, 15f, false)]
    [InlineData(Kind.Slider, true, 25f, true)]
    [InlineData(Kind.Spring, true, 10f, false)]
    [InlineData(Kind.Spring, true, 40f, true)]
    [InlineData(Kind.Slider, false, 0.3f, false)]
    [InlineData(Kind.Slider, false, 2f, true)]
    [InlineData(Kind.LimitedHinge, false, 0.3f, false)]
    [InlineData(Kind.LimitedHinge, false, 2f, true)]
    public void Joints_break_after_the_step_their_reaction_force_or_torque_exceeds_the_limit(Kind kind, bool byForce, float load, bool breaks)
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector2(0, 5), gravity: false);
        var recorder = f.Record(box);
        var body = box.Get<PhysicsBody>()!;
        Joint joint = kind switch
        {
            Kind.Hinge => box.Add<HingeJoint>(),
            Kind.LimitedHinge => box.Add<HingeJoint>(),
            Kind.Slider => box.Add<SliderJoint>(),
            _ => box.Add<SpringJoint>(),
        };
        if (joint is HingeJoint hinge && kind == Kind.LimitedHinge)
        {
            // A hinge without limits turns freely and would put up no reaction to the torque.
            hinge.UseLimits = true;
        }

        if (joint is SliderJoint slider)
        {
            // The load acts along Y, across this axis, so the slider has to carry all of it; along
            // the axis the box would simply slide away.
            slider.Axis = Vector2.UnitX;
        }

        if (joint is SpringJoint spring)
        {
            // A stiff spring at rest: a steady load stretches it until it carries the load.
            spring.ConnectedAnchor = new Vector2(0, 5);
            spring.RestLength = 0;
            // The stretch stays small: 40 N / 2000 = 0.02 m.
            spring.Stiffness = 2000;
            spring.Damping = 100;
        }

        if (byForce)
        {
            joint.BreakForce = 20;
        }
        else
        {
            joint.BreakTorque = 1;
        }

        // Stops at the first break, while the cases that must hold have to survive all 100 steps.
        for (var step = 0; step < 100 && joint.IsAlive; step++)
        {
            if (byForce)
            {
                body.AddForce(new Vector2(0, -load));
            }
            else
            {
                body.AddTorque(load);
            }

            f.World.RunFrame();
        }

        Assert.Equal(breaks, !joint.IsAlive);
        Assert.Equal(breaks, f.Events.Contains("Box break"));
        if (breaks)
        {
            // The event carries the value that went over its limit (a transient may carry it past the load).
            var limit = byForce ? 20 : 1;
            Assert.InRange(recorder.LastBreakForce, limit, 5 * limit);
        }
    }

    [Fact]
    public void Joint_values_changed_after_the_joint_is_made_apply_at_the_next_step()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector2(0, 5), gravity: false);
        var body = box.Get<PhysicsBody>()!;
        var hinge = box.Add<HingeJoint>();
        hinge.UseLimits = true;
        // Lets the joint come into being first, so the changes below reach a live joint rather
        // than its initial setup.
        f.World.RunFrames(2);

        hinge.UpperAngle = 30;
        for (var step = 0; step < 60; step++)
        {
            body.AddTorque(1);
            f.World.RunFrame();
        }

        Assert.Equal(30f, AngleOf(box), 0.5f);
        // Lower 40 is now above upper 30. That range is reported by one warning, and further steps
        // with the same values must not repeat it.
        hinge.LowerAngle = 40;
        f.World.RunFrame();
        Assert.Single(f.Capture.At(LogLevel.Warning));
        f.World.RunFrames(3);
        Assert.Single(f.Capture.At(LogLevel.Warning));

        hinge.LowerAngle = 0;
        // The range is valid again and the box rests against its upper limit, so a torque of 1
        // must be answered there by more than 0.5, which breaks the joint.
        hinge.BreakTorque = 0.5f;
        body.AddTorque(1);
        f.World.RunFrames(3);
        Assert.False(hinge.IsAlive);
    }
}
