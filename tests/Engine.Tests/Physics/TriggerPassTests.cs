using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class TriggerPassTests
{
    /// <summary>Every overlapping, qualifying pair among the colliders, by (lower, higher) id: the pass without an index.</summary>
    private static List<(long Lower, long Higher)> ScanEveryPair(List<Collider> all)
    {
        var pairs = new List<(long, long)>();
        foreach (var a in all)
        {
            foreach (var b in all)
            {
                if (a.Id < b.Id && a.Native is { } na && b.Native is { } nb
                    && PhysicsSpace.TriggerPairQualifies(na, nb) && PhysicsSpace.CollidersOverlap(na, nb))
                {
                    pairs.Add((a.Id, b.Id));
                }
            }
        }

        return pairs;
    }

    private static List<(long Lower, long Higher)> StaysOfLastStep(PhysicsSpace space)
    {
        var stays = new List<(long, long)>();
        foreach (var e in space.TriggerEvents)
        {
            if (e.Kind == PairEventKind.Stay)
            {
                stays.Add((space.Collider(e.Lower).Order, space.Collider(e.Higher).Order));
            }
        }

        return stays;
    }

    // Few static areas are each asked for their candidates; many are found from the moving colliders instead. Few
    // moving triggers are compared with every moving collider, a few among very many ask the index, and many find
    // the moving colliders in a grid of their boxes, where a box over many cells is compared with all.
    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(40, 0, 0, false)]
    [InlineData(0, 4, 700, false)]
    [InlineData(0, 70, 0, false)]
    [InlineData(0, 70, 0, true)]
    public void Trigger_pass_finds_exactly_the_pairs_a_scan_of_every_collider_finds_in_the_same_order(int distantAreas, int distantSensors, int distantSolids, bool giants)
    {
        using var f = new PhysicsFixture();
        var settings = new PhysicsSettings();
        settings.SetLayersMeet(0, 4, false);
        f.World.Physics.Configure(settings);

        // Level tiles, one of them an edge chain of several segments.
        for (var x = -12; x < 12; x++)
        {
            f.StaticBox("Tile" + x, new Vector2(x + 0.5f, -0.5f), Vector2.One);
        }

        var ledge = f.World.CreateEntity("Ledge");
        var chain = ledge.Add<EdgeShape>();
        chain.points = [new Vector2(-6, 3), new Vector2(-5, 3.2f), new Vector2(-4, 3), new Vector2(-3, 3.4f)];
        chain.radius = 0.1f;

        // Static areas (one on a layer the bodies never meet), two areas overlapping each other, a moving zone on a
        // body, and a kinematic sweeper.
        var areas = new List<Entity>();
        for (var i = 0; i < 6; i++)
        {
            areas.Add(f.StaticBox("Area" + i, new Vector2((i * 3.5f) - 9, 2), new Vector2(1.5f, 3), trigger: true));
        }

        areas[5].Layer = 4;
        for (var i = 0; i < distantAreas; i++)
        {
            f.StaticBox("Distant" + i, new Vector2(i * 2, 50), Vector2.One, trigger: true);
        }

        f.StaticBox("Overlapping", new Vector2(-9.5f, 2.5f), Vector2.One, trigger: true);
        var carrier = f.Box("Carrier", new Vector2(-4.5f, 5));
        var zone = f.World.CreateEntity("Zone");
        zone.SetParent(carrier, keepWorldPose: false);
        var zoneShape = zone.Add<CircleShape>();
        zoneShape.radius = 1.2f;
        zoneShape.trigger = true;
        var sweeper = f.Box("Sweeper", new Vector2(-13, 0.3f), BodyKind.Kinematic, trigger: true);
        var boxes = new List<Entity>();
        for (var i = 0; i < 12; i++)
        {
            boxes.Add(f.Box("Box" + i, new Vector2((i * 1.9f) - 11, 4 + (i % 3))));
        }

        boxes[3].Layer = 4;
        for (var i = 0; i < distantSensors; i++)
        {
            f.Box("Sensor" + i, new Vector2(i * 2, 80), BodyKind.Kinematic, trigger: true);
        }

        for (var i = 0; i < distantSolids; i++)
        {
            f.Box("Solid" + i, new Vector2(i % 50 * 2, 120 + (i / 50 * 2)), BodyKind.Kinematic);
        }

        // A moving area and a moving slab each far larger than the other boxes, passing over everything.
        Entity? giantZone = null, giantSlab = null;
        if (giants)
        {
            giantZone = f.Box("GiantZone", new Vector2(-30, 3), BodyKind.Kinematic, trigger: true);
            giantZone.Get<BoxShape>()!.size = new Vector2(40, 14);
            giantSlab = f.Box("GiantSlab", new Vector2(30, 9), BodyKind.Kinematic);
            giantSlab.Get<BoxShape>()!.size = new Vector2(220, 0.5f);
        }

        var space = f.World.Physics.Space;
        var checkedPairs = 0;
        Entity? wall = null;
        for (var frame = 1; frame <= 150; frame++)
        {
            sweeper.Get<PhysicsBody>()!.MovePosition(new Vector2(-13 + (frame * 0.17f), 0.3f));
            giantZone?.Get<PhysicsBody>()!.MovePosition(new Vector2(-30 + (frame * 0.4f), 3));
            giantSlab?.Get<PhysicsBody>()!.MovePosition(new Vector2(30 - (frame * 0.4f), 9));
            if (frame == 40)
            {
                boxes[0].Position = new Vector3(areas[2].Position.X, 2, 0);
            }

            if (frame == 60)
            {
                areas[1].Position = new Vector3(boxes[6].Position.X, boxes[6].Position.Y, 0);
            }

            // Static solids appearing under, moving away from and leaving the resting zone.
            if (frame == 90)
            {
                wall = f.StaticBox("Wall", new Vector2(zone.Position.X, zone.Position.Y), new Vector2(0.5f, 0.5f));
            }

            if (frame == 110)
            {
                wall!.Position = new Vector3(zone.Position.X + 5, 6, 0);
            }

            if (frame == 120)
            {
                wall!.Position = new Vector3(zone.Position.X + 0.5f, zone.Position.Y, 0);
            }

            if (frame == 130)
            {
                wall!.DestroyImmediate();
            }

            f.World.RunFrames(1);
            var all = new List<Collider>();
            foreach (var root in f.World.RootList)
            {
                var found = new List<Collider>();
                root.GetAllInChildren(found);
                all.AddRange(found);
            }

            var expected = ScanEveryPair(all);
            Assert.Equal(expected, StaysOfLastStep(space));
            checkedPairs += expected.Count;
        }

        // The scene exercised static, moving, trigger–trigger and multi-part pairs, not an empty pass.
        Assert.True(checkedPairs > 300, $"only {checkedPairs} pairs checked");
        Assert.Empty(f.Capture.At(LogLevel.Warning));
    }

    [Fact]
    public void Static_trigger_sees_a_body_teleported_into_it_and_a_moving_trigger_sees_the_static_ground()
    {
        using var f = new PhysicsFixture();
        var ground = f.StaticBox("Ground", new Vector2(0, -0.5f), new Vector2(40, 1));
        var area = f.StaticBox("Area", new Vector2(10, 5), new Vector2(2, 2), trigger: true);
        var wall = f.StaticBox("Wall", new Vector2(10, 8), new Vector2(2, 2));
        var box = f.Box("Box", new Vector2(0, 5), gravity: false);
        var sensor = f.Box("Sensor", new Vector2(-5, 0.2f), BodyKind.Kinematic, trigger: true);
        f.Record(area);
        f.Record(sensor);
        f.Record(ground);
        f.World.RunFrames(2);
        box.Position = new Vector3(10, 5, 0);
        f.World.RunFrames(1);

        Assert.Equal(["Ground enter Sensor", "Sensor enter Ground", "Ground stay Sensor", "Sensor stay Ground"], f.Events.Take(4));
        Assert.Contains("Area enter Box", f.Events);
        Assert.DoesNotContain(f.Events, e => e.Contains("Wall", System.StringComparison.Ordinal));
    }

    [Fact]
    public void Bodies_and_colliders_removed_in_bulk_leave_the_others_simulated_and_reporting()
    {
        using var f = new PhysicsFixture();
        var strip = f.StaticBox("Strip", new Vector2(0, 2), new Vector2(200, 1), trigger: true);
        var boxes = new List<Entity>();
        for (var i = 0; i < 60; i++)
        {
            boxes.Add(f.Box("Box" + i, new Vector2(i * 1.5f, 4)));
        }

        f.World.RunFrames(1);
        for (var i = 0; i < boxes.Count; i++)
        {
            if (i % 4 != 0)
            {
                boxes[i].SetActive(false);
            }
        }

        boxes[1].SetActive(true);
        f.Record(strip);
        f.World.RunFrames(40);

        var entered = f.Events.Where(e => e.StartsWith("Strip enter", System.StringComparison.Ordinal)).ToList();
        var expected = boxes.Where((_, i) => i % 4 == 0 || i == 1).Select(b => "Strip enter " + b.Name).ToList();
        Assert.Equal(expected.Order(System.StringComparer.Ordinal), entered.Order(System.StringComparer.Ordinal));
        Assert.All(boxes, b => Assert.Equal(b.ActiveSelf, b.Get<PhysicsBody>()!.IsSimulated));
        Assert.Empty(f.Capture.At(LogLevel.Warning));
    }

    // A resting pair whose sides neither move nor change shape stops while their layers do not meet (without an exit,
    // as a pair that no longer qualifies) and begins again when they meet.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_resting_pair_follows_a_layer_switch_of_either_side(bool switchTheArea)
    {
        using var f = new PhysicsFixture();
        var settings = new PhysicsSettings();
        settings.SetLayersMeet(0, 4, false);
        f.World.Physics.Configure(settings);
        var area = f.StaticBox("Area", new Vector2(0, 0), new Vector2(4, 4), trigger: true);
        var box = f.Box("Box", new Vector2(0.5f, 0), gravity: false);
        f.World.RunFrames(5);
        f.Record(area);
        var switched = switchTheArea ? area : box;

        switched.Layer = 4;
        f.World.RunFrames(2);
        switched.Layer = 0;
        f.World.RunFrames(2);

        Assert.Equal(["Area enter Box", "Area stay Box", "Area stay Box"], f.Events);
    }

    // A collider that leaves drops its pairs without an exit or end; one switched off and on, and a new one that takes
    // a gone one's place, begin anew.
    [Fact]
    public void Colliders_gone_or_back_between_steps_report_no_exit_and_begin_anew()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor();
        var area = f.StaticBox("Area", new Vector2(0, 1), new Vector2(12, 2), trigger: true);
        var zone = f.Box("Zone", new Vector2(0, 1), BodyKind.Kinematic, trigger: true, gravity: false);
        zone.Get<BoxShape>()!.size = new Vector2(10, 1);
        var back = f.Box("Back", new Vector2(-3, 0.5f));
        var gone = f.Box("Gone", new Vector2(0, 0.5f));
        f.Box("Kept", new Vector2(3, 0.5f));
        f.World.RunFrames(10);
        f.Record(area);
        f.Record(floor);
        f.World.RunFrames(1);
        Assert.Contains("Area stay Gone", f.Events);
        Assert.Contains("Floor touch Gone", f.Events);
        f.Events.Clear();

        back.SetActive(false);
        back.SetActive(true);
        gone.DestroyImmediate();
        f.Box("New", new Vector2(0, 0.5f));
        zone.SetActive(false);
        f.World.RunFrames(2);

        Assert.Equal(
            ["Area enter Back", "Area stay Back", "Area stay Kept", "Area enter New", "Area stay New", "Area stay Back", "Area stay Kept", "Area stay New"],
            f.Events.Where(e => e.StartsWith("Area", System.StringComparison.Ordinal)));

        // The new box lands from where it was put; the others rest.
        Assert.Equal(
            ["Floor begin Back", "Floor touch Back", "Floor touch Kept", "Floor touch Back", "Floor touch Kept"],
            f.Events.Where(e => e.StartsWith("Floor", System.StringComparison.Ordinal) && !e.EndsWith("New", System.StringComparison.Ordinal)));
        Assert.Empty(f.Capture.At(LogLevel.Warning));
    }

    // Pairs of colliders that did not change are taken from the last pass untested; a change that moves nothing must
    // still be seen, on the trigger's side and on the other's.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_resting_pair_ends_when_one_side_shrinks_out_of_the_other_without_moving(bool shrinkTheTrigger)
    {
        using var f = new PhysicsFixture();
        var area = f.StaticBox("Area", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
        var box = f.Box("Box", new Vector2(1.4f, 0), BodyKind.Kinematic, gravity: false);
        var zone = f.Box("Zone", new Vector2(-1.4f, 0), BodyKind.Kinematic, trigger: true, gravity: false);
        f.Record(area);
        f.World.RunFrames(5);
        Assert.Contains("Area stay Box", f.Events);
        Assert.Contains("Area stay Zone", f.Events);
        f.Events.Clear();

        if (shrinkTheTrigger)
        {
            area.Get<BoxShape>()!.size = new Vector2(0.5f, 0.5f);
        }
        else
        {
            box.Get<BoxShape>()!.size = new Vector2(0.1f, 0.1f);
            zone.Get<BoxShape>()!.size = new Vector2(0.1f, 0.1f);
        }

        f.World.RunFrames(3);

        Assert.Contains("Area exit Box", f.Events);
        Assert.Contains("Area exit Zone", f.Events);
        Assert.DoesNotContain(f.Events, e => e.Contains("stay", System.StringComparison.Ordinal));
    }

    [Fact]
    public void A_listener_that_comes_to_either_side_during_an_overlap_hears_its_stays_from_then_on_and_one_that_goes_hears_no_more()
    {
        using var f = new PhysicsFixture();
        var area = f.StaticBox("Area", new Vector2(0, 1), new Vector2(4, 4), trigger: true);
        var holder = f.World.CreateEntity("Holder");
        holder.Position = new Vector3(0, 0.5f, 0);
        holder.Add<PhysicsBody>().UseGravity = false;
        var child = f.World.CreateEntity("Child", holder);
        child.Add<BoxShape>();
        f.World.RunFrames(5);
        Assert.Empty(f.Events);

        // On the collider's object, then on its body's object higher up, then gone again.
        var onArea = f.Record(area);
        f.World.RunFrames(2);
        var onBody = f.Record(holder);
        f.World.RunFrames(2);
        onArea.DestroyImmediate();
        f.World.RunFrames(2);

        Assert.Equal(["Area stay Child", "Area stay Child", "Area stay Child", "Holder stay Area", "Area stay Child", "Holder stay Area", "Holder stay Area", "Holder stay Area"], f.Events);
    }

    [Fact]
    public void A_listener_added_by_a_stay_report_hears_the_later_stays_of_the_same_step_while_the_overlaps_rest()
    {
        using var f = new PhysicsFixture();
        var first = f.StaticBox("First", new Vector2(0, 0), new Vector2(4, 4), trigger: true);
        var second = f.StaticBox("Second", new Vector2(0, 0), new Vector2(4, 4), trigger: true);
        f.Box("Box", new Vector2(0, 0), gravity: false);
        var adder = first.Add<ListenerAdder>();
        adder.Target = second;
        adder.Sink = f.Events;
        f.World.RunFrames(5);
        Assert.Empty(f.Events);

        // The pairs rest, so each step repeats the last one's stays; the first area's report adds a listener to the
        // second, whose stay comes later in the same step.
        adder.Armed = true;
        f.World.RunFrame();
        Assert.Equal(["Second stay Box"], f.Events);
        f.World.RunFrame();
        Assert.Equal(["Second stay Box", "Second stay Box"], f.Events);
    }

    [Fact]
    public void A_trigger_that_gains_a_body_meets_the_static_ground_and_one_that_loses_it_no_longer_does()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("Ground", new Vector2(0, 0), new Vector2(4, 1));
        var area = f.StaticBox("Area", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
        f.Record(area);
        f.World.RunFrames(3);
        Assert.Empty(f.Events);

        var body = area.Add<PhysicsBody>();
        body.UseGravity = false;
        f.World.RunFrames(2);
        Assert.Equal(["Area enter Ground", "Area stay Ground", "Area stay Ground"], f.Events);

        body.DestroyImmediate();
        f.World.RunFrames(3);
        Assert.Equal(3, f.Events.Count);
    }

    private sealed class ListenerAdder : Behavior
    {
        public Entity? Target;
        public List<string> Sink = [];
        public bool Armed;

        protected internal override void OnTriggerStay(TriggerReport report)
        {
            if (Armed)
            {
                Armed = false;
                Target!.Add<Recorder>().Sink = Sink;
            }
        }
    }
}
