/*
 * Exercises forces, explosions, switches of body kind, deactivation, divergence and gravity on
 * PhysicsBody. Each test builds its own PhysicsFixture world, changes a body through its public
 * members and runs frames, because changes and added forces show in the velocity only after a
 * step. A default frame holds one fixed step of 0.02 s, which the expected numbers rely on.
 * FreeBox supplies a gravity-free box where only the tested push may move it, and GravityFeed
 * supplies gravity by hand for the comparison of two worlds.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class ForceAndBodyStateTests
{
    /// <summary>
    /// Returns a gravity-free box that has already been through one frame, so its mass, shape
    /// centre and rotation are in the simulation before the caller pushes it or reads its centre of
    /// mass.
    /// </summary>
    private static PhysicsBody FreeBox(PhysicsFixture f, Vector2 at, float mass = 2, Vector2 shapeCenter = default, float degrees = 0)
    {
        var e = f.Box("Box", at, gravity: false);
        e.EulerAngles = new Vector3(0, 0, degrees);
        e.Get<BoxShape>()!.center = shapeCenter;
        var body = e.Get<PhysicsBody>()!;
        body.Mass = mass;
        f.World.RunFrame();
        return body;
    }

    /// <summary>
    /// The amount is scaled by 1 - distance / radius, and radius 0 means no falloff. At (3, 4) with
    /// radius 10 the distance is 5, so 10 becomes 5 along (0.6, 0.8), and 2 kg gives (1.5, 2). On
    /// the very centre there is no direction, so the full push goes up. Force and Acceleration also
    /// multiply by the 0.02 s step: 10 · 0.02 / 2 = 0.1 for the former, 5 · 0.02 = 0.1 for the
    /// latter, which ignores mass.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 0f, 0f, 6f, ForceMode.Impulse, 2.5f, 0f)]
    [InlineData(3f, 0f, 0f, 0f, 0f, ForceMode.Impulse, 5f, 0f)]
    [InlineData(3f, 4f, 0f, 0f, 10f, ForceMode.Impulse, 1.5f, 2f)]
    [InlineData(1f, 1f, 1f, 1f, 6f, ForceMode.Impulse, 0f, 5f)]
    [InlineData(1f, 1f, 1f, 1f, 0f, ForceMode.VelocityChange, 0f, 10f)]
    [InlineData(6f, 0f, 0f, 0f, 6f, ForceMode.Impulse, 0f, 0f)]
    [InlineData(7f, 0f, 0f, 0f, 6f, ForceMode.Impulse, 0f, 0f)]
    [InlineData(-3f, 0f, 0f, 0f, 0f, ForceMode.Force, -0.1f, 0f)]
    [InlineData(0f, -3f, 0f, 0f, 6f, ForceMode.Acceleration, 0f, -0.1f)]
    public void Explosions_push_along_the_centre_of_mass_offset_scaled_inside_the_radius(
        float x, float y, float centreX, float centreY, float radius, ForceMode mode, float vx, float vy)
    {
        using var f = new PhysicsFixture();
        var body = FreeBox(f, new Vector2(x, y));
        body.AddExplosionForce(10, new Vector2(centreX, centreY), radius, mode);
        f.World.RunFrame();
        Assert.Equal(vx, body.Velocity.X, 5);
        Assert.Equal(vy, body.Velocity.Y, 5);
        // The push acts through the centre of mass, so it must add no spin, not even a rounding
        // error.
        Assert.Equal(0f, body.AngularVelocity);
    }

    /// <summary>
    /// The body origin is at (3, -1) but the shape is shifted up by 1, which puts the centre of
    /// mass level with the explosion. Distance 3 of 6 halves the amount: 5 / 2 kg = 2.5, all along
    /// X. Measured from the origin, the push would also have a downward part.
    /// </summary>
    [Fact]
    public void An_explosion_measures_from_the_centre_of_mass_not_the_body_origin()
    {
        using var f = new PhysicsFixture();
        var body = FreeBox(f, new Vector2(3, -1), shapeCenter: new Vector2(0, 1));
        Assert.Equal(new Vector2(3, 0), body.WorldCenterOfMass);
        body.AddExplosionForce(10, Vector2.Zero, 6, ForceMode.Impulse);
        f.World.RunFrame();
        Assert.Equal(2.5f, body.Velocity.X, 5);
        Assert.Equal(0f, body.Velocity.Y, 5);
    }

    [Fact]
    public void Bad_explosions_are_dropped_with_a_warning()
    {
        using var f = new PhysicsFixture();
        var body = FreeBox(f, new Vector2(1, 0));
        body.AddExplosionForce(float.NaN, Vector2.Zero, 1);
        body.AddExplosionForce(1, new Vector2(float.PositiveInfinity, 0), 1);
        // A negative radius is refused, unlike radius 0, which is valid and means no falloff.
        body.AddExplosionForce(1, Vector2.Zero, -1);
        f.World.RunFrame();
        Assert.Equal(Vector2.Zero, body.Velocity);
        // One warning for each refused call; none of them may leave a partial or non-finite push
        // behind.
        Assert.Equal(3, f.Capture.At(LogLevel.Warning).Count);
    }

    // Body: 1×1 box of 2 kg (moment 1/3 about its centre) turned 90°, impulses of the given amount.
    [Theory]
    [InlineData(1f, 0f, false, false, 0f, 0f, 0.5f, 0f, 0f)]
    [InlineData(1f, 0f, true, false, 0f, 0f, 0f, 0.5f, 0f)]
    [InlineData(0f, 10f, false, true, 0.5f, 0f, 0f, 5f, 15f)]
    [InlineData(1f, 0f, true, true, 0.5f, 0f, 0f, 0.5f, 1.5f)]
    [InlineData(1f, 0f, true, true, 0f, 0.5f, 0f, 0.5f, 0f)]
    [InlineData(2f, 0f, false, true, 0f, -1f, 1f, 0f, 6f)]
    public void Local_axes_turn_the_amount_with_the_body_and_a_world_point_adds_r_cross_f(
        float ax, float ay, bool local, bool atPoint, float px, float py, float vx, float vy, float spin)
    {
        using var f = new PhysicsFixture();
        // At 90° a local (1, 0) becomes the world (0, 1), and 2 kg halves it to 0.5. Spin is (px ·
        // fy - py · fx) / (1/3): a push (0, 10) at offset (0.5, 0) gives 5 · 3 = 15, and (2, 0) at
        // (0, -1) gives 2 · 3 = 6, though that point lies outside the box.
        var body = FreeBox(f, new Vector2(2, 3), degrees: 90);
        var amount = new Vector2(ax, ay);
        if (atPoint)
        {
            // The point stays in world space even when the amount is local, so the offset is added
            // to the body position without being turned.
            body.AddForceAtPoint(amount, new Vector2(2 + px, 3 + py), ForceMode.Impulse, local);
        }
        else
        {
            body.AddForce(amount, ForceMode.Impulse, local);
        }

        f.World.RunFrame();
        Assert.Equal(vx, body.Velocity.X, 4);
        Assert.Equal(vy, body.Velocity.Y, 4);
        Assert.Equal(spin, body.AngularVelocity, 4);
    }

    /// <summary>
    /// With the shape centred at (1, 0), the origin lies at r = (-1, 0) from the centre of mass.
    /// The impulse (0, 2) then gives r × f = -2, divided by the moment 1/3 that is -6, while the
    /// linear part is 2 / 2 kg = 1.
    /// </summary>
    [Fact]
    public void A_force_at_the_body_origin_turns_a_body_whose_centre_of_mass_is_elsewhere()
    {
        using var f = new PhysicsFixture();
        var body = FreeBox(f, Vector2.Zero, shapeCenter: new Vector2(1, 0));
        body.AddForceAtPoint(new Vector2(0, 2), Vector2.Zero, ForceMode.Impulse);
        f.World.RunFrame();
        Assert.Equal(1f, body.Velocity.Y, 5);
        Assert.Equal(-6f, body.AngularVelocity, 4);
    }

    [Fact]
    public void Switching_dynamic_to_kinematic_and_back_zeroes_motion_and_restores_mass_and_moment()
    {
        using var f = new PhysicsFixture();
        var e = f.Box("Box", new Vector2(0, 5));
        var body = e.Get<PhysicsBody>()!;
        body.Velocity = new Vector2(3, 0);
        body.AngularVelocity = 2;
        f.World.RunFrame();

        body.Kind = BodyKind.Kinematic;
        // Changed while the body is kinematic, the mass must still count once it is dynamic again;
        // the impulse at the end of the test checks that.
        body.Mass = 3;
        f.World.RunFrame();
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Equal(0f, body.AngularVelocity);
        var held = e.Position;
        // A kinematic body ignores the impulse, and it must not be stored either: X velocity is
        // still 0 after the switch back.
        body.AddForce(new Vector2(100, 0), ForceMode.Impulse);
        f.World.RunFrames(5);
        Assert.Equal(held, e.Position);

        body.Kind = BodyKind.Dynamic;
        f.World.RunFrame();
        Assert.Equal(0f, body.Velocity.X);
        // Exactly one step of gravity from rest, which shows that no speed from before the switch
        // survived.
        Assert.Equal(-9.81f * 0.02f, body.Velocity.Y, 5);
        Assert.Equal(0f, body.AngularVelocity);

        // 3 kg, moment 3 · (1 + 1) / 12 = 0.5: an impulse (0, 3) at (0.5, 0) from the centre gives v 1, ω 3.
        body.UseGravity = false;
        // Clears the fall of the previous step, so the speeds below come from the impulse alone.
        body.Velocity = Vector2.Zero;
        body.AddForceAtPoint(new Vector2(0, 3), new Vector2(e.Position.X + 0.5f, e.Position.Y), ForceMode.Impulse);
        f.World.RunFrame();
        Assert.Equal(1f, body.Velocity.Y, 4);
        Assert.Equal(3f, body.AngularVelocity, 4);
    }

    /// <summary>
    /// The kind changes in the simulation only at the next step, but forces are accepted or dropped
    /// by the kind set at the time of the call. At 1 kg the result must be (-5, 2); an X of 2 would
    /// mean the earlier 7 had been kept.
    /// </summary>
    [Fact]
    public void An_impulse_added_after_switching_to_dynamic_applies_in_the_step_the_switch_takes_effect()
    {
        using var f = new PhysicsFixture();
        var body = FreeBox(f, Vector2.Zero, mass: 1);
        body.Kind = BodyKind.Kinematic;
        f.World.RunFrame();
        body.AddForce(new Vector2(7, 0), ForceMode.Impulse);

        body.Kind = BodyKind.Dynamic;
        body.AddForce(new Vector2(-5, 2), ForceMode.Impulse);
        f.World.RunFrame();

        Assert.Equal(-5f, body.Velocity.X, 5);
        Assert.Equal(2f, body.Velocity.Y, 5);
    }

    [Fact]
    public void A_body_of_an_inactive_object_leaves_with_its_colliders_and_returns_at_its_transform_pose()
    {
        using var f = new PhysicsFixture();
        var e = f.Box("Box", new Vector2(0, 5));
        var body = e.Get<PhysicsBody>()!;
        f.World.RunFrames(10);
        e.SetActive(false);
        f.World.RunFrame();
        Assert.False(body.IsSimulated);
        var found = new List<Collider>();
        Assert.Equal(0, f.World.Physics.CollidersInCircle(new Vector2(e.Position.X, e.Position.Y), 0.2f, found));
        // The scene has no floor, so a ray down the box's column can hit nothing once its collider
        // is gone.
        Assert.False(f.World.Physics.CastRay(new Vector2(0, 10), new Vector2(0, -1), 20, out _));

        // Moved and turned while out of the simulation; on return the body has to start from this
        // pose and not from the one it left with.
        e.Position = new Vector3(5, 5, 0);
        e.EulerAngles = new Vector3(0, 0, 45);
        e.SetActive(true);
        f.World.RunFrame();
        Assert.True(body.IsSimulated);
        Assert.Equal(5f, e.Position.X, 5);
        // The looser tolerance leaves room for the first step of falling, about 9.81 · 0.02² =
        // 0.004.
        Assert.Equal(5f, e.Position.Y, 0.005f);
        Assert.Equal(45f, e.EulerAngles.Z, 3);
        Assert.Equal(1, f.World.Physics.CollidersInCircle(new Vector2(5, 5), 0.2f, found));
    }

    [Fact]
    public void Joints_leave_with_an_inactive_body_and_hold_again_when_it_returns()
    {
        using var f = new PhysicsFixture();
        var holder = f.Box("Holder", new Vector2(0, 5), BodyKind.Kinematic);
        // The centres are 1.1 apart, so the 1×1 boxes do not touch and only the joint can hold the
        // lower one up.
        var hanging = f.Box("Hanging", new Vector2(0, 3.9f));
        // Without interpolation the entity shows the pose of the latest step, so heights can be
        // compared directly.
        hanging.Get<PhysicsBody>()!.Interpolate = false;
        var joint = hanging.Add<FixedJoint>();
        joint.ConnectedBody = holder.Get<PhysicsBody>();
        f.World.RunFrames(10);
        Assert.Equal(3.9f, hanging.Position.Y, 2);

        holder.SetActive(false);
        f.World.RunFrames(10);
        // Ten steps of free fall cover about 0.22 m, from 3.9 to 3.68, enough to prove the joint
        // let go.
        Assert.True(hanging.Position.Y < 3.8f, $"y {hanging.Position.Y}");

        holder.SetActive(true);
        var caught = hanging.Position.Y;
        f.World.RunFrames(20);
        // The joint holds the box where it was when the holder came back, not at its first height.
        // In 20 more free steps it would have dropped over 0.8 m.
        Assert.Equal(caught, hanging.Position.Y, 1);
        Assert.True(joint.IsAlive);
    }

    [Fact]
    public void A_body_whose_step_diverges_stops_at_its_last_pose_with_one_warning()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector2(0, 5), gravity: false);
        var spring = box.Add<SpringJoint>();
        // Near the largest float, about 3.4e38; multiplied by a stretch of almost 1000 m the
        // spring force is far outside float range.
        spring.Stiffness = 3e38f;
        spring.RestLength = 0;
        spring.ConnectedAnchor = new Vector2(0, 1000);
        f.World.RunFrames(60);

        // Assert.Single also proves that the remaining frames add no further warnings.
        Assert.Contains("diverged", Assert.Single(f.Capture.At(LogLevel.Warning)).Message, System.StringComparison.Ordinal);
        Assert.True(float.IsFinite(box.Position.Y) && MathF.Abs(box.Position.Y) < 1e9f, $"at {box.Position}");
    }

    [Fact]
    public void A_body_under_a_parent_scaled_beyond_reach_is_refused_once_not_every_step()
    {
        using var f = new PhysicsFixture();
        var parent = f.World.CreateEntity("Parent");
        parent.LocalScale = new Vector3(1e30f, 1e30f, 1);
        var box = f.Box("Box", new Vector2(1, 1));
        box.SetParent(parent);
        TestWorld.Of(f.World).Expect("beyond 1e9");
        f.World.RunFrames(30);

        // The filter counts this one message over 30 frames; a body retried at each step would
        // repeat it.
        Assert.Single(f.Capture.At(LogLevel.Warning), entry => entry.Message.Contains("Non-finite position", System.StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1e30f)]
    [InlineData(float.PositiveInfinity)]
    public void A_body_moved_beyond_reach_is_refused_once_not_every_frame(float x)
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector2(0, 5), gravity: false);
        // Gets the body into the simulation first, so the bad position arrives as a move and not
        // as a starting pose.
        f.World.RunFrames(1);
        box.Position = new Vector3(x, 0, 0);
        f.World.RunFrames(2);
        var warnings = f.Capture.At(LogLevel.Warning).Count;
        f.World.RunFrames(30);

        // The first frames may warn once or twice; what matters is that 30 more frames add nothing
        // to that count.
        Assert.InRange(warnings, 1, 2);
        Assert.Equal(warnings, f.Capture.At(LogLevel.Warning).Count);
    }

    /// <summary>Feeds gravity to its body as an acceleration each fixed step.</summary>
    private sealed class GravityFeed : Behavior
    {
        public Vector2 Gravity;

        protected internal override void OnFixedStep() => Entity.Get<PhysicsBody>()!.AddForce(Gravity, ForceMode.Acceleration);
    }

    /// <summary>
    /// Runs the same tilted drop in two worlds and compares them after each frame with exact
    /// equality, no tolerance, so both ways of integrating must round alike. The rows add a change
    /// of gravity in mid-run and angular drag from none to infinite.
    /// </summary>
    [Theory]
    [InlineData(-9.81f, -9.81f, 0f)]
    [InlineData(-9.81f, -20f, 0f)]
    [InlineData(-9.81f, -9.81f, 0.05f)]
    [InlineData(-9.81f, -9.81f, 3f)]
    [InlineData(-9.81f, -9.81f, float.PositiveInfinity)]
    public void A_falling_body_moves_exactly_alike_under_gravity_and_under_the_same_acceleration_added_each_step(
        float gravity, float changedGravity, float angularDrag)
    {
        // Under plain gravity the library integrates the body itself; an added amount takes the layer's own formula.
        using var plain = new PhysicsFixture();
        using var fed = new PhysicsFixture();
        var bodies = new List<PhysicsBody>();
        var feeds = new List<GravityFeed>();
        foreach (var f in new[] { plain, fed })
        {
            // Both worlds get the same gravity setting, but the box in the fed world does not use
            // it and receives the vector from its GravityFeed.
            f.World.Physics.Settings.Gravity = new Vector2(0, gravity);
            f.Floor();
            var e = f.Box("Box", new Vector2(0.3f, 2), gravity: f == plain);
            e.Get<PhysicsBody>()!.AngularDrag = angularDrag;
            e.EulerAngles = new Vector3(0, 0, 30);
            var feed = e.Add<GravityFeed>();
            // The plain box also has a feed, but with a zero vector, so adding a zero amount must
            // not alter its motion.
            feed.Gravity = f == plain ? Vector2.Zero : new Vector2(0, gravity);
            bodies.Add(e.Get<PhysicsBody>()!);
            feeds.Add(feed);
        }

        var spun = false;

        for (var frame = 0; frame < 150; frame++)
        {
            if (frame == 40)
            {
                // Changed in both worlds before the same frame; a difference of one step would
                // break the exact match. Where the two gravity values are equal this changes
                // nothing.
                plain.World.Physics.Settings.Gravity = new Vector2(0, changedGravity);
                feeds[1].Gravity = new Vector2(0, changedGravity);
            }

            plain.World.RunFrame();
            fed.World.RunFrame();
            var (a, b) = (bodies[0], bodies[1]);
            Assert.Equal(plain.World.Physics.Space.GetVelocity(a.Native!), fed.World.Physics.Space.GetVelocity(b.Native!));
            Assert.Equal(plain.World.Physics.Space.GetAngularVelocity(a.Native!), fed.World.Physics.Space.GetAngularVelocity(b.Native!));
            Assert.Equal(a.Entity.Position, b.Entity.Position);
            Assert.Equal(a.Entity.Rotation, b.Entity.Rotation);
            spun |= a.AngularVelocity != 0;
        }

        // Guards against an empty comparison: if the box never turned, the angular checks would
        // match trivially. Infinite drag is exempt because it may stop all spin.
        Assert.True(spun || float.IsPositiveInfinity(angularDrag), "the tilted box turns as it lands");
    }

    [Fact]
    public void A_body_at_rest_leaves_its_object_untouched_and_writes_its_pose_again_once_it_moves()
    {
        using var f = new PhysicsFixture();
        var e = f.Box("Box", new Vector2(0, 3), gravity: false);
        var body = e.Get<PhysicsBody>()!;
        f.World.RunFrames(20);
        var pose = e.PoseVersion;
        var at = e.Position;
        f.World.RunFrames(5);
        // PoseVersion catches a write of an identical pose, which comparing positions would miss.
        Assert.Equal(pose, e.PoseVersion);

        // Frames of one step show the pose a step behind the simulation.
        body.AddForce(new Vector2(0, 5), ForceMode.Impulse);
        f.World.RunFrames(3);
        Assert.NotEqual(pose, e.PoseVersion);
        Assert.True(e.Position.Y > at.Y + 0.05f, $"y {e.Position.Y}");
    }
}
