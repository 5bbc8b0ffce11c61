using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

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

        // Its lists meet the most new counts in the first fifty frames, while the heap settles; none of the next sixty
        // grows them. (From about frame 200 it spreads, and its lists and watches grow again until about frame 490.)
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

    [Fact]
    public void A_volume_that_empties_and_fills_again_restarts_its_recheck_without_allocating()
    {
        using var w = new MagnetWorld();
        var a = w.Box("A", 0f, 0f, Charge.Positive, FieldShape.Circular, volumeSize: 4f);
        var b = w.Box("B", 1.5f, 0f, Charge.Positive, FieldShape.Circular, volume: null);
        a.localBody!.Drag = float.PositiveInfinity;
        b.localBody!.Drag = float.PositiveInfinity;

        // The first round starts the loop and makes the entry; later rounds end the loop and start it again.
        Round();
        var least = Allocation.LeastOfThree(() =>
        {
            for (var round = 0; round < 5; round++)
            {
                Round();
            }
        });

        Assert.Equal(0, least);

        void Round()
        {
            b.Entity.Position = new Vector3(1.5f, 0f, 0f);
            w.Run(2);
            Assert.NotNull(a.neighbours!.Search(b));
            Assert.True(a.proximity!.runningNeighbourCheck);

            b.Entity.Position = new Vector3(10f, 0f, 0f);
            w.Run(6);
            Assert.Null(a.neighbours.Search(b));
            Assert.False(a.proximity.runningNeighbourCheck);
        }
    }

    // A heap three times as tall as a volume, on a floor narrower than it spreads: boxes thrown off it fall past the
    // floor's ends, and their volumes empty and fill again as they pass others. Its lists and the watches' candidates
    // reach their most in about 450 frames; from then on no frame allocates, while re-check loops end and start again
    // a few times in each 100 frames until about frame 900.
    [Fact]
    public void A_heap_whose_volumes_empty_and_fill_again_allocates_nothing_once_its_neighbourhoods_were_seen()
    {
        const int Count = 150;
        const int RowLength = 6;
        using var w = new MagnetWorld();
        var floor = w.World.CreateEntity("Floor");
        floor.Position = new Vector3(0f, -0.5f, 0f);
        floor.Add<BoxShape>().size = new Vector2(RowLength * 4f, 1f);
        var boxes = new Attractor[Count];
        for (var i = 0; i < boxes.Length; i++)
        {
            var charge = i % 2 == 0 ? Charge.Positive : Charge.Negative;
            var x = (i % RowLength * 1.05f) - (RowLength * 0.525f);
            boxes[i] = w.Box("Box" + i, x, 0.5f + (i / RowLength * 1.02f), charge, FieldShape.Square, volumeSize: 8f, strength: 0.02f,
                setup: a => a.Entity.Get<PhysicsBody>()!.UseGravity = true);
        }

        w.Run(500);
        var running = Array.ConvertAll(boxes, b => b.proximity!.runningNeighbourCheck);
        var restarts = 0;

        var least = Allocation.LeastOfThree(() =>
        {
            for (var frame = 0; frame < 100; frame++)
            {
                w.World.RunFrame();
                for (var i = 0; i < boxes.Length; i++)
                {
                    var now = boxes[i].proximity!.runningNeighbourCheck;
                    restarts += now && !running[i] ? 1 : 0;
                    running[i] = now;
                }
            }
        });

        Assert.Equal(0, least);
        Assert.InRange(restarts, 5, Count);
    }
}
