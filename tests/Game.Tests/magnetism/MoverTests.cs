/*
 * Checks the mechanisms that turn motion into rotation, rotation into motion or rotation into
 * light. Each test builds its objects in a fresh `MechanismWorld`, moves or turns something by
 * hand or lets a mover run, steps whole frames of 0.02 s, and compares the result with a figure
 * worked out from the speeds. The `FloatMagnetMover` tests share the `Mover` helper, whose ends at
 * x 0 and 5 and step of 0.06 per frame underlie their numbers.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class MoverTests : IDisposable
{
    private readonly MechanismWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void CogRotater_turns_each_cog_by_its_rate_per_unit_of_sideways_motion()
    {
        var fast = w.World.CreateEntity("Fast");
        var slow = w.World.CreateEntity("Slow");
        var rotater = w.Object<CogRotater>("Carrier", r => r.cogs =
        [
            new RotatedCog { transform = fast, rotationSpeed = 30f },
            new RotatedCog { transform = slow, rotationSpeed = -10f },
        ]);
        // The sideways steps are +1.5 and then -0.5, a net 1 unit, so the cogs end at 30 and at
        // -10, read as 350. The changes in y add nothing.
        rotater.Entity.Position = new Vector3(1.5f, 4f, 0f);
        w.World.RunFrame();
        rotater.Entity.Position = new Vector3(1f, -2f, 0f);
        w.World.RunFrame();

        Assert.Equal(30f, fast.LocalEulerAngles.Z, 3);
        Assert.Equal(350f, slow.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Float_mover_holds_at_its_nearer_end_and_each_move_sends_it_to_the_other_at_60_times_its_speed()
    {
        var cog = w.World.CreateEntity("Cog");
        var mover = Mover(4f, cog);
        Assert.True(mover.goingRight);
        Assert.False(mover.startsLeft);

        // Thirty frames of 0.06 cover 1.8 units, more than the 1 unit to the right end, so the
        // mover has arrived and must stand still for the next ten.
        w.World.RunFrames(30);
        Assert.InRange(mover.Entity.Position.X, 4.7f, 5f);
        var held = mover.Entity.Position.X;
        w.World.RunFrames(10);
        Assert.Equal(held, mover.Entity.Position.X);

        mover.Move();
        w.World.RunFrames(25);
        Assert.Equal(held - 1.5f, mover.Entity.Position.X, 3);
        // The cog follows the net motion from x 4. With `held` between 4.7 and 5 that is -0.8 to
        // -0.5 units, or -16 to -10 degrees; `%` keeps the minus sign, so 360 is added to match
        // the angle as read back.
        Assert.Equal(((held - 1.5f - 4f) * 20f % 360f) + 360f, cog.LocalEulerAngles.Z, 1);

        // A hundred frames could cover 6 units but about 3.5 are left, so the mover ends close to
        // the left end.
        w.World.RunFrames(100);
        Assert.InRange(mover.Entity.Position.X, 0f, 0.3f);
    }

    [Fact]
    public void A_tie_starts_left_and_a_pause_holds_the_mover_for_one_frame()
    {
        // 2.5 is exactly midway between the ends at 0 and 5, so neither is nearer and the tie rule
        // decides.
        var mover = Mover(2.5f);
        Assert.True(mover.startsLeft);
        Assert.False(mover.goingRight);

        w.World.RunFrame();
        var x = mover.Entity.Position.X;
        mover.paused = true;
        w.World.RunFrame();
        Assert.Equal(x, mover.Entity.Position.X);
        // The mover clears the flag itself in the frame it sits out, so a pause must be set again
        // to hold it longer.
        Assert.False(mover.paused);

        w.World.RunFrame();
        Assert.Equal(x - 0.06f, mover.Entity.Position.X, 4);
    }

    [Fact]
    public void After_a_scene_exit_the_mover_is_back_at_its_start_x_aiming_at_its_starting_end()
    {
        var cog = w.World.CreateEntity("Cog");
        var mover = Mover(4f, cog);
        mover.Move();
        w.World.RunFrames(20);
        var turned = cog.LocalEulerAngles.Z;

        mover.OnSceneExit();
        Assert.Equal(new Vector3(4f, 1f, 0f), mover.Entity.Position);
        Assert.Same(mover.rightTarget, mover.currentTarget);

        // The jump back turns no cog; the next frame's step towards the right end does.
        w.World.RunFrame();
        // One step of 0.06 units at 20 degrees per unit adds 1.2 degrees. Had the jump back of
        // about 1.2 units counted too, the angle would be some 24 degrees off.
        Assert.Equal((turned + (0.06f * 20f)) % 360f, cog.LocalEulerAngles.Z, 2);
    }

    /// <summary>
    /// The expected x is the start, 1, plus 2 * (counted + z / 360). Five turns and 90 degrees give
    /// 1 + 2 * 5.25 = 11.5. At 20 turns the count stops at 14, giving 1 + 2 * 14.25 = 29.5.
    /// Backwards it stops at -15 with z at 270, giving 1 + 2 * -14.25 = -27.5.
    /// </summary>
    [Theory]
    [InlineData(5, 90f, 11.5f, 5)]
    [InlineData(20, 90f, 29.5f, 14)]
    [InlineData(-20, 270f, -27.5f, -15)]
    public void AlternatingCurrent2_travels_two_units_per_wheel_turn_within_its_turn_limits(int turns, float finalZ, float x, int counted)
    {
        var wheel = w.World.CreateEntity("Wheel");
        var slider = w.Object<AlternatingCurrent2>("Slider", s => s.target = wheel, before: e =>
        {
            e.Position = new Vector3(1f, 2f, 0f);
            var body = e.Add<PhysicsBody>();
            body.Kind = BodyKind.Kinematic;
            e.Add<BoxShape>();
        });
        w.World.RunFrame();
        var degrees = (turns * 360f) + (turns > 0 ? finalZ : finalZ - 360f);
        // Steps of 10 degrees keep each change small, so a wrap past 0 can be told from a real
        // turn, and they land exactly on the final angle.
        var step = MathF.Sign(degrees) * 10f;
        for (var z = step; MathF.Abs(z) <= MathF.Abs(degrees); z += step)
        {
            MechanismWorld.SetZ(wheel, z);
            w.World.RunFrame();
        }

        w.World.RunFrame();
        var at = slider.Entity.Get<PhysicsBody>()!.StepPosition;
        Assert.Equal(counted, slider.revolutions);
        Assert.Equal(x, at.X, 3);
        Assert.Equal(2f, at.Y, 4);

        slider.OnSceneExit();
        Assert.Equal(0, slider.revolutions);
        Assert.True(slider.Enabled);
    }

    [Fact]
    public void Dynamo_glows_with_the_angle_turned_per_frame_and_flashes_when_z_wraps()
    {
        var light = w.World.CreateEntity("Light").Add<Light>();
        var dynamo = w.Object<Dynamo>("Dynamo", d => d.lightToChange = light);
        // The first frame at 350 gives the dynamo an angle to compare with; the 3 degrees that
        // follow give 3 * 100 * 0.02 * 5 = 30.
        MechanismWorld.SetZ(dynamo.Entity, 350f);
        w.World.RunFrame();
        MechanismWorld.SetZ(dynamo.Entity, 353f);
        w.World.RunFrame();
        Assert.Equal(3f * 100f * 0.02f * 5f, light.Intensity, 3);

        MechanismWorld.SetZ(dynamo.Entity, 1f);
        w.World.RunFrame();
        // The change is taken from the raw angles, so going from 353 to 1 counts as 352 degrees
        // and not 8: an intensity of 3520 where 8 degrees would give 80.
        Assert.Equal(352f * 100f * 0.02f * 5f, light.Intensity, 1);
    }

    /// <summary>
    /// Builds a mover between ends at x 0 and 5, with its position and targets set before it wakes
    /// and picks its nearer end. A `moveSpeed` of 0.05 gives 0.05 * 60 * 0.02 = 0.06 units per
    /// frame.
    /// </summary>
    private FloatMagnetMover Mover(float x, Entity? cog = null)
    {
        var left = w.World.CreateEntity("Left");
        left.Position = new Vector3(0f, 1f, 0f);
        var right = w.World.CreateEntity("Right");
        right.Position = new Vector3(5f, 1f, 0f);
        return w.Object<FloatMagnetMover>(
            "Mover",
            m =>
            {
                m.leftTarget = left;
                m.rightTarget = right;
                m.moveSpeed = 0.05f;
                m.cogs = cog is null ? [] : [new RotatedCog { transform = cog, rotationSpeed = 20f }];
            },
            before: e => e.Position = new Vector3(x, 1f, 0f));
    }
}
