using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests;

public sealed class MagnetAllocationTests
{
    [Fact]
    public void Pair_forces_buffers_glows_and_rechecks_allocate_nothing_per_step()
    {
        using var w = new MagnetWorld();
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square, setup: a =>
        {
            a.visualAffectiveness = 1f;
            var glow = w.World.CreateEntity("Glow", a.Entity);
            glow.Add<SpriteDrawable>();
            glow.Add<Glow>();
        });
        var point = w.Box("Point", 2f, 1f, Charge.Negative, FieldShape.Circular, setup: a =>
        {
            a.visualAffectiveness = 1f;
            a.Entity.Add<MagneticBuffer>(); // the zap below shows its brightness
        });
        var other = w.Box("Other", -2f, 0f, Charge.Negative, FieldShape.Circular, body: BodyKind.Kinematic);
        var zap = w.World.CreateEntity("Zap", point.Entity);
        zap.Add<SpriteDrawable>();
        zap.Add<Zap>();
        foreach (var attractor in new[] { box, point })
        {
            attractor.localBody!.Drag = float.PositiveInfinity;
            attractor.localBody.AngularDrag = float.PositiveInfinity;
        }

        w.Run(120);
        Assert.NotNull(box.neighbours!.Search(point));
        Assert.NotNull(box.neighbours.Search(other));

        var least = Allocation.LeastOfThree(() => w.Run(60));

        Assert.Equal(0, least);
        Assert.True(box.proximity!.runningNeighbourCheck);
    }

    // A small cluster, and a packed one large enough that the neighbour registers of every box churn through hundreds
    // of entries each step.
    [Theory]
    [InlineData(40, 8)]
    [InlineData(200, 20)]
    public void A_cluster_of_charged_boxes_all_in_range_of_each_other_allocates_nothing_per_step(int count, int rowLength)
    {
        using var w = new MagnetWorld();
        var boxes = new Attractor[count];
        for (var i = 0; i < boxes.Length; i++)
        {
            var charge = i % 2 == 0 ? Charge.Positive : Charge.Negative;
            boxes[i] = w.Box("Box" + i, i % rowLength * 1.5f, i / rowLength * 1.5f, charge, FieldShape.Square, volumeSize: 80f, strength: 0.05f);
        }

        w.Run(120);
        Assert.All(boxes, b => Assert.Equal(boxes.Length - 1, b.neighbours!.neighbours.Count));

        var least = Allocation.LeastOfThree(() => w.Run(60));

        Assert.Equal(0, least);
        Assert.All(boxes, b => Assert.Equal(boxes.Length - 1, b.neighbours!.neighbours.Count));
    }

    // A heap on a floor, taller than a volume: as it settles under gravity each volume keeps meeting boxes it has not
    // held at once before, so its lists meet counts they never held.
    [Theory]
    [InlineData(240, 12, 12f)]
    public void A_settling_heap_of_charged_boxes_taller_than_their_volumes_allocates_nothing_per_step(int count, int rowLength, float volumeSize)
    {
        using var w = new MagnetWorld();
        var floor = w.World.CreateEntity("Floor");
        floor.Position = new Vector3(0f, -0.5f, 0f);
        floor.Add<BoxShape>().size = new Vector2(rowLength * 4f, 1f);
        var boxes = new Attractor[count];
        for (var i = 0; i < boxes.Length; i++)
        {
            var charge = i % 2 == 0 ? Charge.Positive : Charge.Negative;
            var x = (i % rowLength * 1.05f) - (rowLength * 0.525f);
            boxes[i] = w.Box("Box" + i, x, 0.5f + (i / rowLength * 1.02f), charge, FieldShape.Square, volumeSize: volumeSize, strength: 0.02f,
                setup: a => a.Entity.Get<PhysicsBody>()!.UseGravity = true);
        }

        // Its lists meet the most new counts in the first hundred frames, while the heap settles; no step after that
        // grows them.
        w.Run(50);
        var top = boxes[^1].Entity.Position.Y;
        Assert.InRange(top, volumeSize, count / rowLength * 1.02f);
        Assert.All(boxes, b => Assert.InRange(b.neighbours!.neighbours.Count, 1, boxes.Length - 2));

        var room = Array.ConvertAll(boxes, Room);

        var least = Allocation.LeastOfThree(() => w.Run(10));
        w.Run(50);

        Assert.Equal(0, least);
        Assert.Equal(room, Array.ConvertAll(boxes, Room));
        Assert.All(boxes, b => Assert.InRange(b.neighbours!.neighbours.Count, 1, boxes.Length - 2));

        // The lists' room, which a step that allocates nothing leaves as it was.
        static (int, int, int) Room(Attractor box) => (box.neighbours!.neighbours.Capacity, box.proximity!.local.Capacity, box.proximity.deactivated.Capacity);
    }
}
