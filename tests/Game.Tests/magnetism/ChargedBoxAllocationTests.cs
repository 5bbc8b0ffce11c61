/*
 * Guards the per-step code of the magnetism components against heap allocations. One scene holds a
 * field, a beam, a flickering box, several magnet props and a pair of linked boxes, set apart
 * along the X axis. It runs until lists are filled and first-time work is done, then a charge
 * change sends sparks flying and allocations are measured over further frames. The asserts around
 * the measurement prove that the costly paths were really busy.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Players;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class ChargedBoxAllocationTests
{
    [Fact]
    public void Fields_projections_flickering_boxes_sparks_and_magnet_props_allocate_nothing_per_step()
    {
        using var rig = new BoxRig();
        var w = rig.Magnets;
        PlayerFixture.Player(rig.World, new Vector3(0, 30, 0));

        // Four units wide around X -10, the field reaches from -12 to -8 and so contains the
        // lifted box at -9.
        var field = Trigger<Field>("Field", new Vector3(-10, 0, 0), new Vector2(4, 2));
        w.Box("Lifted", -9f, 0f, Charge.Negative, FieldShape.Square, volume: null, setup: a =>
        {
            a.Entity.Add<MagneticBuffer>();
            Hold(a);
        });
        var beam = Trigger<FieldProjection>("Beam", new Vector3(-20, 0, 0), new Vector2(1, 1), e =>
        {
            // The shape is shifted down by half its height, which puts the beamed box at Y -0.5 in
            // its centre.
            e.Get<BoxShape>()!.center = new Vector2(0, -0.5f);
            e.Add<MeshDrawable>().SharedMesh = new Mesh("Beam") { Vertices = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)] };
        });
        w.Box("Beamed", -20f, -0.5f, Charge.Negative, FieldShape.Square, volume: null, setup: a =>
        {
            a.Entity.LocalScale = new Vector3(0.5f, 0.5f, 1);
            Hold(a);
        });
        w.Box("Flicker", 10f, 0f, Charge.Positive, FieldShape.Square, volume: null, setup: a =>
        {
            a.Entity.Add<MagneticBuffer>();
            var flicker = a.Entity.Add<FlickingAttractor>();
            flicker.on = true;
            flicker.effect = 1f;
            // On for 0.1 seconds and off for 0.2, so the box switches several times within a
            // measured run of 20 frames, or 0.4 seconds.
            flicker.sequence = [0.1f, 0.2f];
        });
        Trigger<Flower>("Flower", new Vector3(20, 0, 0), new Vector2(1, 1));
        w.Box("Fly", 30f, 0f, Charge.Negative, FieldShape.Square, volume: null, setup: a => a.Entity.Add<MagnetFly>());
        // These two edges serve both the maze box's limiter and the bridge below.
        var left = rig.World.CreateEntity("Left");
        left.Position = new Vector3(35, 0, 0);
        var right = rig.World.CreateEntity("Right");
        right.Position = new Vector3(45, 0, 0);
        w.Box("Maze", 33f, 0f, Charge.Negative, FieldShape.Square, volume: null, setup: a =>
        {
            var limiter = a.Entity.Add<MazeXMovementLimiter>();
            limiter.leftTarget = left;
            limiter.rightTarget = right;
        });
        var piece = rig.World.CreateEntity("Piece");
        piece.Position = new Vector3(40, 0, 0);
        var bridge = rig.World.CreateEntity("Bridge").Add<MagnetJointAutoBridge>();
        bridge.targetMagnetLeftEdge = left;
        bridge.targetMagnetRightEdge = right;
        bridge.fakeBridgeColliders = [piece];
        var sender = rig.Box("Sender", x: 50);
        var follower = rig.Box("Follower", x: 53);
        sender.followers.Add(follower.attractor);

        // 120 frames are 2.4 seconds of warm-up, enough for the neighbour lists to fill and for
        // one-time allocations to fall outside the measurement.
        rig.World.RunFrames(120);
        // An empty list would make the zero below meaningless, since there would be nothing to
        // push.
        Assert.NotEmpty(field.neighbours.neighbours);
        Assert.NotEmpty(beam.neighbours.neighbours);

        // Measured while all six sparks fly and before the first pair goes (0.3 s to 1.8 s after the wave starts).
        sender.attractor!.SetCharge(Charge.Negative);
        // 17 frames are 0.34 seconds, just past the start of the third pair at 0.3, hence six
        // sparks. Three runs of 20 frames then end at 1.54 seconds, before the first pair goes at
        // 1.8.
        rig.World.RunFrames(17);
        Assert.Equal(6, sender._waveParent!.waves.Count);
        // Taking the least of the runs ignores a stray allocation in one of them, while an
        // allocation made on each step still shows up.
        var least = Allocation.LeastOfThree(() => rig.World.RunFrames(20));

        Assert.Equal(0, least);
        // Six sparks at the end as well confirm that none was started or removed inside the
        // measured span.
        Assert.Equal(6, sender._waveParent.waves.Count);

        // Pushed but kept in place, so the field and the beam push them in every measured step.
        static void Hold(Attractor a)
        {
            var body = a.Entity.Get<PhysicsBody>()!;
            body.Drag = float.PositiveInfinity;
            body.AngularDrag = float.PositiveInfinity;
        }

        T Trigger<T>(string name, Vector3 position, Vector2 size, Action<Entity>? setup = null)
            where T : Component, new()
        {
            var entity = rig.World.CreateEntity(name);
            // The entity stays inactive while it is built, and the component goes on last, so it
            // wakes with its shape and whatever the setup added already in place.
            entity.SetActive(false);
            entity.Position = position;
            var box = entity.Add<BoxShape>();
            box.size = size;
            box.trigger = true;
            setup?.Invoke(entity);
            var component = entity.Add<T>();
            entity.SetActive(true);
            return component;
        }
    }
}
