/*
 * Checks the force, torque and glow that pairs of attractors give each other, by their charges,
 * field shapes and distance. Most tests place two boxes in a `MagnetWorld`, step until a body
 * moves or for a few frames, and compare velocities with a worked figure. The figures share a
 * force factor of 75 and a step of 0.02 s. Tests that expect nothing to happen often check first
 * that the partner is registered, so that a zero comes from the force rule and not from a missed
 * neighbour.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class PairForceTests
{
    // Two point charges 3 apart each take half of 1/9 from their own step and half from the partner's.
    private const float FullPointImpulse = 75f / 9f * 0.02f;

    [Theory]
    [InlineData(Charge.Positive, Charge.Negative, 1f)]
    [InlineData(Charge.Negative, Charge.Positive, 1f)]
    [InlineData(Charge.Negative, Charge.Negative, -1f)]
    [InlineData(Charge.Positive, Charge.Positive, -1f)]
    public void Point_charges_get_equal_and_opposite_impulses_of_the_full_force_once(Charge a, Charge b, float pull)
    {
        using var w = new MagnetWorld();
        var left = w.Box("Left", 0f, 0f, a, FieldShape.Circular);
        var right = w.Box("Right", 3f, 0f, b, FieldShape.Circular);

        // Stopping at the first movement leaves the impulse of one step in the velocity: 75 / 9 *
        // 0.02, about 0.167. If both partners applied the whole force to the pair it would be
        // twice that.
        w.FramesUntilMoving(left.localBody!);

        Assert.Equal(pull * FullPointImpulse, left.localBody!.Velocity.X, 1e-5f);
        Assert.Equal(-left.localBody.Velocity, right.localBody!.Velocity);
    }

    [Fact]
    public void A_neutral_point_charge_feels_nothing()
    {
        using var w = new MagnetWorld();
        var left = w.Box("Left", 0f, 0f, Charge.Positive, FieldShape.Circular);
        var right = w.Box("Right", 3f, 0f, Charge.Neutral, FieldShape.Circular);

        w.Run(6);

        // The neutral box is a registered neighbour all the same, so it is the charge that cancels
        // the force.
        Assert.NotNull(left.neighbours!.Search(right));
        Assert.Equal(Vector2.Zero, left.localBody!.Velocity);
        Assert.Equal(Vector2.Zero, right.localBody!.Velocity);
    }

    [Fact]
    public void A_square_box_with_a_point_partner_gets_force_and_torque_and_the_partner_the_opposite_force()
    {
        using var w = new MagnetWorld();
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square);
        // The point lies off the box's axes, so the pull on the box has a lever arm about its
        // centre and turns it as well as moving it.
        var point = w.Box("Point", 2f, 1f, Charge.Negative, FieldShape.Circular);

        w.Run(4);

        var v = box.localBody!.Velocity;
        Assert.True(v.X > 0f && v.Y > 0f, "pulled towards the partner: " + v);
        Assert.Equal(-v, point.localBody!.Velocity);
        Assert.NotEqual(0f, box.localBody.AngularVelocity);
        Assert.Equal(0f, point.localBody.AngularVelocity);
    }

    [Fact]
    public void A_square_box_with_frozen_rotation_gets_no_torque()
    {
        using var w = new MagnetWorld();
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square, setup: a => a.Entity.Get<PhysicsBody>()!.FreezeRotation = true);
        w.Box("Point", 2f, 1f, Charge.Negative, FieldShape.Circular);

        w.Run(4);

        Assert.NotEqual(Vector2.Zero, box.localBody!.Velocity);
        Assert.Equal(0f, box.localBody.AngularVelocity);
        // The torque sum itself stays zero, so torque is left out of the sum for a frozen body and
        // not merely ignored by the physics.
        Assert.Equal(Vector3.Zero, box.centeredTorquesSum);
    }

    [Fact]
    public void Two_square_boxes_exchange_neither_force_nor_glow()
    {
        using var w = new MagnetWorld();
        var a = w.Box("A", 0f, 0f, Charge.Positive, FieldShape.Square, setup: x => x.Entity.Add<MagneticBuffer>());
        var b = w.Box("B", 2f, 0f, Charge.Negative, FieldShape.Square, setup: x => x.Entity.Add<MagneticBuffer>());

        w.Run(6);

        Assert.NotNull(a.neighbours!.Search(b));
        Assert.Equal(Vector2.Zero, a.localBody!.Velocity);
        Assert.Equal(Vector2.Zero, b.localBody!.Velocity);
        // 0.5 is the strength of a buffer without glow; attraction would lower it and repulsion
        // raise it.
        Assert.Equal(0.5f, a.magneticBuffer!.Strength);
        Assert.Equal(0.5f, b.magneticBuffer!.Strength);
    }

    [Theory]
    [InlineData(Charge.Negative, -1f)]
    [InlineData(Charge.Positive, 1f)]
    public void A_capped_pair_gets_the_limit_force_and_full_glow_by_the_partners_affectiveness(Charge pointCharge, float glowSign)
    {
        using var w = new MagnetWorld();
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square, strength: 2f, setup: a =>
        {
            a.visualAffectiveness = 0.8f;
            a.Entity.Add<MagneticBuffer>();
        });
        // The point's centre is 0.7 from the box's near side, close enough for the limit to
        // replace the distance law. The strengths multiply, 2 * 1.5 = 3, and scale the limit.
        var point = w.Box("Point", 1.2f, 0f, pointCharge, FieldShape.Circular, strength: 1.5f, setup: a =>
        {
            a.visualAffectiveness = 0.5f;
            a.Entity.Add<MagneticBuffer>();
        });

        w.FramesUntilMoving(box.localBody!);

        var limit = MathOfMagnets.StrongestAttractionStrengthNearBody(Vector2.One, Vector2.One);
        Assert.Equal(limit * 75f * 3f * 0.02f, MathF.Abs(box.localBody!.Velocity.X), 1e-4f);

        // Hold both still so that every later step sees the same capped pair.
        box.localBody.Drag = float.PositiveInfinity;
        point.localBody!.Drag = float.PositiveInfinity;
        w.Run(3);
        // Each side glows by its partner's `visualAffectiveness`, not its own. Under attraction
        // the box goes to 0.5 - 0.5 * 0.5 = 0.25 and the point to 0.5 - 0.8 * 0.5 = 0.1; under
        // repulsion they reach 0.75 and 0.9.
        Assert.Equal(0.5f + (glowSign * 0.5f * 0.5f), box.magneticBuffer!.Strength, 1e-5f);
        Assert.Equal(0.5f + (glowSign * 0.8f * 0.5f), point.magneticBuffer!.Strength, 1e-5f);
    }

    [Fact]
    public void A_body_of_its_own_feels_its_force_one_step_after_a_compound_body()
    {
        using var w = new MagnetWorld();
        w.Box("Magnet A", 0f, 0f, Charge.Negative, FieldShape.Circular, body: null, volume: null);
        w.Box("Magnet B", 0f, 20f, Charge.Negative, FieldShape.Circular, body: null, volume: null);
        var own = w.Box("Own", 3f, 0f, Charge.Positive, FieldShape.Circular);
        var carrier = w.World.CreateEntity("Carrier");
        carrier.Position = new Vector3(3f, 20f, 0f);
        var carrierBody = carrier.Add<PhysicsBody>();
        carrierBody.UseGravity = false;
        // The box has no body of its own and hangs under a carrier that has one, which is what
        // makes it compound; its force shows in the carrier's velocity.
        var compound = w.Box("Compound", 3f, 20f, Charge.Positive, FieldShape.Circular, body: null, parent: carrier);
        Assert.True(compound.isCompound);

        var ownFrames = 0;
        var compoundFrames = 0;
        // Both bodies are looked at after every frame, and the loop ends when the own body moves
        // or after ten frames. Each counter keeps the first frame in which its body had a
        // velocity.
        for (var frame = 1; frame <= 10 && ownFrames == 0; frame++)
        {
            w.Run(1);
            if (compoundFrames == 0 && carrierBody.Velocity != Vector2.Zero)
            {
                compoundFrames = frame;
            }

            if (own.localBody!.Velocity != Vector2.Zero)
            {
                ownFrames = frame;
            }
        }

        // Without this check the next one could pass wrongly: a compound body that never moved
        // leaves 0, and 0 + 1 would match an own body moving in frame 1.
        Assert.True(compoundFrames > 0);
        Assert.Equal(compoundFrames + 1, ownFrames);
        Assert.True(carrierBody.Velocity.X < 0f);
    }

    [Fact]
    public void Coincident_point_charges_exchange_nothing_and_log_nothing()
    {
        using var w = new MagnetWorld();
        // Both boxes are triggers, so the physics does not push the overlapping shapes apart and a
        // velocity could come from magnetism alone.
        var a = w.Box("A", 0f, 0f, Charge.Positive, FieldShape.Circular, setup: x => x.Entity.Get<BoxShape>()!.trigger = true);
        var b = w.Box("B", 0f, 0f, Charge.Negative, FieldShape.Circular, setup: x => x.Entity.Get<BoxShape>()!.trigger = true);

        w.Run(5);

        // At distance zero the pair has no direction and an inverse square would divide by zero.
        // The pair is registered, so that case is really reached.
        Assert.NotNull(a.neighbours!.Search(b));
        Assert.Equal(Vector2.Zero, a.localBody!.Velocity);
        Assert.Empty(w.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_point_partner_on_the_box_outline_gets_the_limit_force_towards_it_instead_of_an_infinite_one()
    {
        using var w = new MagnetWorld();
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square, setup: a => a.Entity.Get<BoxShape>()!.trigger = true);
        // The box's right side is at x 0.5, so the point sits exactly on the outline, at distance
        // zero from it.
        var point = w.Box("Point", 0.5f, 0.2f, Charge.Negative, FieldShape.Circular, setup: a => a.Entity.Get<BoxShape>()!.trigger = true);

        w.FramesUntilMoving(box.localBody!);

        var limit = MathOfMagnets.StrongestAttractionStrengthNearBody(Vector2.One, Vector2.One);
        // The direction runs from the box's centre to the point: (0.5, 0.2) normalised is about
        // (0.93, 0.37). Times 75 * 0.02 = 1.5 this gives about 1.39 and 0.56 times the limit.
        var expected = Vector2.Normalize(new Vector2(0.5f, 0.2f)) * (limit * 75f * 0.02f);
        Assert.Equal(expected.X, box.localBody!.Velocity.X, 1e-4f);
        Assert.Equal(expected.Y, box.localBody.Velocity.Y, 1e-4f);
        Assert.Equal(-box.localBody.Velocity, point.localBody!.Velocity);
        Assert.Empty(w.Log.At(LogLevel.Warning));
    }
}
