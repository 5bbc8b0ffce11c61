/*
 * Checks how a physics body turns forces, drag, moves and bad input into motion, with expected
 * values that can be worked out by hand from a 0.02 s step. A test builds its own PhysicsFixture,
 * sets a body up through its public properties, runs frames on the fixture's world, then reads the
 * pose, the velocity or the captured warnings. A push shows in the velocity only after a step, so
 * the frame run between a push and its assertion matters. The last test runs whole worlds in
 * parallel and compares a checksum of their poses.
 */
using System;
using System.Numerics;
using System.Threading.Tasks;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class PhysicsBodyTests
{
    [Fact]
    public void Box_dropped_one_metre_lands_with_the_floor_normal_and_rests_sunk_by_the_slop()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // The floor's top is at y = 0, so a unit box centred at 1.5 has 1 m to fall. At 9.81 m/s²
        // that takes about 0.45 s, or 22.6 steps of 0.02 s, and ends near 4.4 m/s.
        var box = f.Box("Box", new Vector2(0, 1.5f));
        var recorder = f.Record(box);
        var landed = 0;
        for (var step = 1; step <= 200 && landed == 0; step++)
        {
            f.World.RunFrame();
            if (f.Events.Contains("Box begin Floor"))
            {
                landed = step;
            }
        }

        // A box that does not land leaves the count at 0, which fails here as well.
        Assert.InRange(landed, 23, 25);
        Assert.Equal(0, recorder.LastNormal.X, 5);
        Assert.Equal(1, recorder.LastNormal.Y, 5);
        Assert.True(recorder.LastRelativeVelocity.Y < -4, $"impact speed {recorder.LastRelativeVelocity}");
        f.World.RunFrames(150);
        Assert.Equal(0.495, box.Position.Y, 2);
    }

    [Fact]
    public void Force_at_a_point_gives_exact_velocity_and_spin_after_one_step()
    {
        using var f = new PhysicsFixture();
        var e = f.Box("Box", Vector2.Zero, gravity: false);
        var body = e.Get<PhysicsBody>()!;
        body.Mass = 2;
        f.World.RunFrame();
        body.AddForceAtPoint(new Vector2(10, 0), new Vector2(0, 0.5f));
        f.World.RunFrame();
        // The speed is 10 / 2 * 0.02 = 0.1. The torque is 0 * 0 - 0.5 * 10 = -5 and a unit box of
        // mass 2 has a moment of 2 * (1 + 1) / 12 = 1/3, so the spin is -5 * 3 * 0.02 = -0.3.
        Assert.Equal(0.1f, body.Velocity.X, 6);
        Assert.Equal(0f, body.Velocity.Y, 6);
        Assert.Equal(-0.3f, body.AngularVelocity, 6);
        // A second step without a new push shows that the first one used the force up.
        f.World.RunFrame();
        Assert.Equal(0.1f, body.Velocity.X, 6);
    }

    /// <summary>
    /// With mass 2, Force gives 10 / 2 * 0.02 = 0.1, Acceleration leaves out the mass and gives 10
    /// * 0.02 = 0.2, Impulse leaves out the step length and gives 10 / 2 = 5, and VelocityChange
    /// leaves out both.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 0.1f)]
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]
    [InlineData(ForceMode.Impulse, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void Force_modes_give_exact_velocities(ForceMode mode, float amount, float expected)
    {
        using var f = new PhysicsFixture();
        var body = f.Box("Box", Vector2.Zero, gravity: false).Get<PhysicsBody>()!;
        body.Mass = 2;
        body.AddForce(new Vector2(amount, 0), mode);
        f.World.RunFrame();
        Assert.Equal(expected, body.Velocity.X, 5);
    }

    [Fact]
    public void Drag_divides_velocity_by_one_plus_drag_times_step_each_step()
    {
        using var f = new PhysicsFixture();
        var body = f.Box("Box", Vector2.Zero, gravity: false).Get<PhysicsBody>()!;
        body.Drag = 1;
        body.Velocity = new Vector2(10, 0);
        Assert.Equal(10f, body.Velocity.X);
        f.World.RunFrames(50);
        // About 3.715 of the 10 is left after fifty divisions by 1.02.
        Assert.Equal(10 / Math.Pow(1.02, 50), body.Velocity.X, 4);

        body.Drag = float.PositiveInfinity;
        f.World.RunFrame();
        Assert.Equal(0f, body.Velocity.X);
    }

    [Fact]
    public void Torque_of_one_spins_a_third_moment_box_by_exactly_0_06_in_one_step_unless_rotation_is_frozen()
    {
        using var f = new PhysicsFixture();
        var body = f.Box("Box", Vector2.Zero, gravity: false).Get<PhysicsBody>()!;
        body.Mass = 2;
        body.AddTorque(1);
        f.World.RunFrame();
        Assert.Equal(0.06f, body.AngularVelocity, 6);

        body.FreezeRotation = true;
        // Off centre, this impulse would add a spin of 0.5 * 10 * 3 = 15 to a free body. Frozen,
        // the body must also lose the 0.06 it already had, while the linear part still gives 10 /
        // 2 = 5.
        body.AddForceAtPoint(new Vector2(0, 10), new Vector2(0.5f, 0), ForceMode.Impulse);
        f.World.RunFrames(3);
        Assert.Equal(0f, body.AngularVelocity);
        Assert.Equal(5f, body.Velocity.Y, 5);
    }

    /// <summary>A frame-phase impulse applies once at the next step, whatever the frame's step count.</summary>
    private sealed class FrameImpulse : Behavior
    {
        public int Frames;

        protected internal override void OnStep()
        {
            if (++Frames == 1)
            {
                Entity.Get<PhysicsBody>()!.AddForce(new Vector2(1, 0), ForceMode.Impulse);
            }
        }
    }

    /// <summary>
    /// Against a 20 ms step, a 10 ms frame can pass without a step and a 40 ms frame holds two. An
    /// impulse lost in a stepless frame would read 0, and one repeated for each step would read 2.
    /// </summary>
    [Theory]
    [InlineData(10_000_000L)]
    [InlineData(20_000_000L)]
    [InlineData(40_000_000L)]
    public void A_frame_phase_impulse_applies_once_whether_frames_carry_zero_one_or_two_steps(long frameLength)
    {
        using var f = new PhysicsFixture(frameLength);
        var e = f.Box("Box", Vector2.Zero, gravity: false);
        e.Add<FrameImpulse>();
        f.World.RunFrames(6);
        Assert.Equal(1f, e.Get<PhysicsBody>()!.Velocity.X, 6);
    }

    [Fact]
    public void Kinematic_move_lands_exactly_on_the_target_and_pushes_with_its_velocity()
    {
        using var f = new PhysicsFixture();
        var e = f.Box("Mover", Vector2.Zero, BodyKind.Kinematic);
        var body = e.Get<PhysicsBody>()!;
        body.Interpolate = false;
        f.World.RunFrame();
        body.MovePosition(new Vector2(0.123f, 0.456f));
        f.World.RunFrame();
        Assert.Equal(new Vector3(0.123f, 0.456f, 0), e.Position);
        Assert.Equal(0.123f / 0.02f, body.Velocity.X, 3);
        // One step uses the target up, so with no new one the body stops and stays there.
        f.World.RunFrame();
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Equal(new Vector3(0.123f, 0.456f, 0), e.Position);

        body.Velocity = new Vector2(5, 0);
        Assert.Equal(Vector2.Zero, body.Velocity);
    }

    [Fact]
    public void Writing_a_body_object_position_teleports_it_keeping_its_velocity()
    {
        using var f = new PhysicsFixture();
        var e = f.Box("Box", Vector2.Zero, gravity: false);
        var body = e.Get<PhysicsBody>()!;
        body.Interpolate = false;
        body.Velocity = new Vector2(1, 0);
        f.World.RunFrame();
        e.Position = new Vector3(10, 5, 3);
        f.World.RunFrame();
        // One step at speed 1 adds 0.02 to the written x of 10.
        Assert.Equal(10.02f, e.Position.X, 4);
        Assert.Equal(5f, e.Position.Y, 4);
        Assert.Equal(3f, e.Position.Z);
        Assert.Equal(1f, body.Velocity.X, 5);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(0f, float.NegativeInfinity)]
    public void Non_finite_forces_are_dropped_with_a_warning_and_the_simulation_goes_on(float x, float y)
    {
        using var f = new PhysicsFixture();
        var e = f.Box("Box", Vector2.Zero, gravity: false);
        var body = e.Get<PhysicsBody>()!;
        body.AddForce(new Vector2(x, y));
        // The force is finite and only the point is bad, yet the whole call must be dropped: if
        // applied, it would add 0.02 to the final speed of 2.
        body.AddForceAtPoint(new Vector2(1, 0), new Vector2(x, y));
        body.Velocity = new Vector2(x, y);
        body.AddForce(new Vector2(2, 0), ForceMode.VelocityChange);
        f.World.RunFrames(2);
        Assert.Equal(2f, body.Velocity.X, 5);
        Assert.True(f.Capture.At(LogLevel.Warning).Count >= 3);
        Assert.Contains(f.Capture.At(LogLevel.Warning), w => w.ContextPath == "/Box");
    }

    [Fact]
    public void Bad_mass_drag_and_sizes_are_refused_and_never_reach_the_native_library()
    {
        using var f = new PhysicsFixture();
        var e = f.Box("Box", Vector2.Zero);
        var body = e.Get<PhysicsBody>()!;
        body.Mass = 0;
        body.Mass = -1;
        body.Mass = float.NaN;
        body.Drag = -1;
        Assert.Equal(1f, body.Mass);
        Assert.Equal(0f, body.Drag);
        var shape = e.Get<BoxShape>()!;
        shape.size = Vector2.Zero;
        f.World.RunFrames(3);
        shape.size = new Vector2(float.NaN, 1);
        f.World.RunFrames(3);
        // Size and scale are spoiled in turn, with frames between so that steps run with each bad
        // value in place. The good size comes while the scale is still zero, so only the last
        // write makes both usable.
        e.LocalScale = new Vector3(0, 1, 1);
        shape.size = Vector2.One;
        f.World.RunFrames(3);
        e.LocalScale = Vector3.One;
        f.World.RunFrames(3);
        Assert.True(body.IsSimulated);
        Assert.True(f.Capture.At(LogLevel.Warning).Count >= 5);
    }

    private static double Checksum()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        for (var i = 0; i < 30; i++)
        {
            // The integer division i / 6 gives five rows of six: B0 starts at (-3, 1) and B6 at
            // (-2.94, 2.1). The shift of 0.01 per index leaves small gaps in a row and sets each
            // row slightly aside from the one below.
            f.Box("B" + i, new Vector2((i % 6) - 3 + (i * 0.01f), 1 + (i / 6 * 1.1f)));
        }

        f.World.RunFrames(200);
        var sum = 0.0;
        foreach (var root in f.World.Roots)
        {
            // The unequal weights keep a swap of x and y from cancelling out in the sum.
            sum += (root.Position.X * 3) + (root.Position.Y * 7) + root.EulerAngles.Z;
        }

        return sum;
    }

    [Fact]
    public void Worlds_stepping_in_parallel_give_identical_results()
    {
        var results = new double[16];
        // Each run writes only its own slot, and the comparison that follows has no tolerance.
        Parallel.For(0, results.Length, i => results[i] = Checksum());
        Assert.All(results, r => Assert.Equal(results[0], r));
    }
}
