/*
 * Covers what a physics step reports to behaviors: trigger and contact events, their order and
 * details, joint breaks, and the limit on touching pairs, along with some ray and overlap queries.
 * Most tests build a small scene, attach recorders that append lines such as "A enter B" to a
 * shared event list, run whole frames and compare that list. Where a test changes the scene midway
 * it clears the list first, so that what follows is due to the change alone. Later tests read the
 * space's own events and pair counts to check order and bounds in crowded scenes.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class TriggerAndContactTests
{
    /// <summary>
    /// How a test object takes part in the simulation: with no moving body, with one that is moved
    /// by hand, or with one that is simulated.
    /// </summary>
    public enum Side
    {
        Static,
        Kinematic,
        Dynamic,
    }

    /// <summary>
    /// Makes a unit box of the given kind and records its events. Gravity is off for those with a
    /// body, so an object stays where the test puts it unless something pushes it.
    /// </summary>
    private static Entity Make(PhysicsFixture f, string name, Side side, bool trigger, Vector2 at)
    {
        var e = side == Side.Static
            ? f.StaticBox(name, at, Vector2.One, trigger)
            : f.Box(name, at, side == Side.Kinematic ? BodyKind.Kinematic : BodyKind.Dynamic, trigger, gravity: false);
        f.Record(e);
        return e;
    }

    /// <summary>
    /// A pair reports when at least one side is a trigger and at least one is not static. Two
    /// static triggers stay silent, and so do a solid kinematic and a solid static box. The boxes
    /// overlap by half a unit, so distance is not what silences a row.
    /// </summary>
    [Theory]
    [InlineData(Side.Kinematic, true, Side.Static, false, true)]
    [InlineData(Side.Static, true, Side.Kinematic, false, true)]
    [InlineData(Side.Static, true, Side.Dynamic, false, true)]
    [InlineData(Side.Dynamic, true, Side.Static, false, true)]
    [InlineData(Side.Static, true, Side.Static, false, false)]
    [InlineData(Side.Static, true, Side.Static, true, false)]
    [InlineData(Side.Kinematic, true, Side.Kinematic, true, true)]
    [InlineData(Side.Static, true, Side.Dynamic, true, true)]
    [InlineData(Side.Kinematic, false, Side.Static, false, false)]
    public void Trigger_pairs_report_when_one_side_moves_and_one_is_a_trigger(Side a, bool aTrigger, Side b, bool bTrigger, bool reports)
    {
        using var f = new PhysicsFixture();
        Make(f, "A", a, aTrigger, Vector2.Zero);
        Make(f, "B", b, bTrigger, new Vector2(0.5f, 0));
        f.World.RunFrame();
        if (reports)
        {
            // Enter and the first stay arrive in the same step. Both sides hear the enter before
            // either hears the stay, and the object made first hears each one first.
            Assert.Equal(["A enter B", "B enter A", "A stay B", "B stay A"], f.Events);
        }
        else
        {
            Assert.Empty(f.Events);
        }
    }

    /// <summary>
    /// Unit boxes 1.0 apart share an edge but no area, which does not count; at 0.999 an overlap of
    /// 0.001 is enough.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(0.999f, true)]
    [InlineData(1.5f, false)]
    public void Touching_is_not_overlap(float distance, bool overlaps)
    {
        using var f = new PhysicsFixture();
        Make(f, "A", Side.Static, true, Vector2.Zero);
        Make(f, "B", Side.Kinematic, false, new Vector2(distance, 0));
        f.World.RunFrame();
        Assert.Equal(overlaps, f.Events.Contains("A enter B"));
    }

    [Fact]
    public void Layers_that_never_meet_never_pair_as_triggers()
    {
        using var f = new PhysicsFixture();
        var settings = new PhysicsSettings();
        settings.SetLayersMeet(3, 4, false);
        f.World.Physics.Configure(settings);
        // A static trigger and a kinematic solid at the same point would report if their layers
        // met, so the silence is due to the setting.
        Make(f, "A", Side.Static, true, Vector2.Zero).Layer = 3;
        Make(f, "B", Side.Kinematic, false, Vector2.Zero).Layer = 4;
        f.World.RunFrames(2);
        Assert.Empty(f.Events);
    }

    [Fact]
    public void Exit_comes_on_the_first_step_apart_but_never_on_disable_and_enter_comes_again_on_enable()
    {
        using var f = new PhysicsFixture();
        Make(f, "T", Side.Static, true, Vector2.Zero);
        var mover = Make(f, "M", Side.Kinematic, false, Vector2.Zero);
        f.World.RunFrame();
        f.Events.Clear();

        var shape = mover.Get<BoxShape>()!;
        // Disabling drops the pair without an exit, even though the mover was inside. The trigger
        // also forgets it, which is why enabling it below gives a fresh enter and not just a stay.
        shape.Enabled = false;
        f.World.RunFrame();
        Assert.Empty(f.Events);

        shape.Enabled = true;
        f.World.RunFrame();
        Assert.Equal(["T enter M", "M enter T", "T stay M", "M stay T"], f.Events);
        f.Events.Clear();

        // The mover is carried well clear in one go. The next step must report the exit on both
        // sides, with no last stay before it.
        mover.Position = new Vector3(5, 0, 0);
        f.World.RunFrame();
        Assert.Equal(["T exit M", "M exit T"], f.Events);
    }

    [Fact]
    public void An_object_activated_inside_a_trigger_enters_and_a_deactivated_one_leaves_silently()
    {
        using var f = new PhysicsFixture();
        Make(f, "T", Side.Static, true, Vector2.Zero);
        var mover = Make(f, "M", Side.Dynamic, false, Vector2.Zero);
        // Deactivated before the first step, the mover must not have entered, although it sits
        // inside the trigger.
        mover.SetActive(false);
        f.World.RunFrame();
        Assert.Empty(f.Events);

        mover.SetActive(true);
        f.World.RunFrame();
        Assert.Contains("T enter M", f.Events);
        f.Events.Clear();

        // Two frames are run so that an exit delivered one step late would be caught as well.
        mover.SetActive(false);
        f.World.RunFrames(2);
        Assert.Empty(f.Events);
    }

    [Fact]
    public void Switching_the_trigger_flag_at_run_time_turns_a_solid_into_a_trigger()
    {
        using var f = new PhysicsFixture();
        var wall = Make(f, "W", Side.Static, false, Vector2.Zero);
        Make(f, "M", Side.Kinematic, false, new Vector2(0.5f, 0));
        f.World.RunFrame();
        Assert.Empty(f.Events);
        // Both boxes stay in place and the overlap exists already; the changed flag alone must
        // bring the enter in the next step.
        wall.Get<BoxShape>()!.trigger = true;
        f.World.RunFrame();
        Assert.Contains("W enter M", f.Events);
    }

    /// <summary>
    /// Collects the normal from each stay report, so a test can check all steps of a long contact
    /// and not just the last.
    /// </summary>
    private sealed class NormalLog : Behavior
    {
        public readonly List<Vector2> Normals = [];

        protected internal override void OnContactStay(ContactReport report) => Normals.Add(report.Normal);
    }

    /// <summary>
    /// Runs once with rotation and friction and once with neither, so the normal's direction cannot
    /// depend on them. A normal points towards the object that hears it: up for the box, down for
    /// the floor.
    /// </summary>
    [Theory]
    [InlineData(false, 0.6)]
    [InlineData(true, 0.0)]
    public void A_resting_body_hears_the_floor_s_normal_upward_in_every_step(bool freezeRotation, double friction)
    {
        using var f = new PhysicsFixture();
        var floorLog = f.Floor().Add<NormalLog>();
        var box = f.Box("B", new Vector2(0, 0.6f));
        box.Get<PhysicsBody>()!.FreezeRotation = freezeRotation;
        box.Get<BoxShape>()!.Friction = friction;
        var boxLog = box.Add<NormalLog>();
        f.World.RunFrames(120);

        // The box starts 0.1 above the floor and needs some steps to land. More than 100 reports
        // in 120 frames show that stays go on while it rests.
        Assert.True(boxLog.Normals.Count > 100);
        Assert.All(boxLog.Normals, n => Assert.True(n.Y > 0.99f, $"box heard {n}"));
        Assert.All(floorLog.Normals, n => Assert.True(n.Y < -0.99f, $"floor heard {n}"));
    }

    /// <summary>
    /// Runs on the lowest and the highest layer, 0 and 31. Once the floor turns into a trigger, the
    /// contact stops without an end report, and the pair starts afresh as a trigger pair with its
    /// own enter.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    public void A_solid_a_body_rests_on_that_becomes_a_trigger_reports_no_more_contacts(int layer)
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor();
        floor.Layer = layer;
        f.Record(floor);
        f.Record(f.Box("B", new Vector2(0, 0.5f)));
        f.World.RunFrames(10);
        Assert.Contains("B touch Floor", f.Events);
        f.Events.Clear();

        floor.Get<BoxShape>()!.trigger = true;
        f.World.RunFrames(3);
        // The first four events belong to the step after the switch. The remaining frames may add
        // more trigger events, so just this range is compared.
        Assert.Equal(["Floor enter B", "B enter Floor", "Floor stay B", "B stay Floor"], f.Events.GetRange(0, 4));
        Assert.DoesNotContain(f.Events, e => e.Contains("touch") || e.Contains("begin") || e.Contains("end"));
    }

    /// <summary>
    /// The collider sits on a child while the body sits on its parent, so one overlap has three
    /// listeners. The trigger hears first, then the collider's own object, then the body's object.
    /// The trigger's report names the parent as the other body's object, while the report heard by
    /// the parent names the child's shape as receiver.
    /// </summary>
    [Fact]
    public void A_body_hears_the_triggers_of_its_child_colliders_and_reports_name_both_sides()
    {
        using var f = new PhysicsFixture();
        var trigger = Make(f, "T", Side.Static, true, Vector2.Zero);
        var parent = f.World.CreateEntity("Body");
        parent.Position = new Vector3(0.2f, 0, 0);
        var body = parent.Add<PhysicsBody>();
        body.UseGravity = false;
        var parentRecorder = f.Record(parent);
        var child = f.World.CreateEntity("Child", parent);
        child.LocalPosition = Vector3.Zero;
        var childShape = child.Add<BoxShape>();
        f.Record(child);
        f.World.RunFrame();

        Assert.Equal(["T enter Child", "Child enter T", "Body enter T", "T stay Child", "Child stay T", "Body stay T"], f.Events);
        var triggerSide = trigger.Get<Recorder>()!;
        Assert.Same(parent, triggerSide.LastTriggerOtherBodyEntity);
        Assert.Same(childShape, parentRecorder.LastTrigger!.Receiver);
        Assert.Same(childShape.AttachedBody, body);
    }

    /// <summary>
    /// Each side sees the contact from its own point of view. The box moves down onto the floor, so
    /// it reads a negative relative y velocity and an upward normal; the floor reads both with the
    /// sign turned.
    /// </summary>
    [Fact]
    public void Contacts_report_per_side_normals_and_relative_velocities()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor();
        var floorSide = f.Record(floor);
        var box = f.Box("Box", new Vector2(0, 0.6f));
        var boxSide = f.Record(box);
        box.Get<PhysicsBody>()!.Velocity = new Vector2(0, -3);
        f.World.RunFrames(10);

        Assert.Equal(1, boxSide.LastNormal.Y, 4);
        Assert.Equal(-1, floorSide.LastNormal.Y, 4);
        Assert.True(boxSide.LastRelativeVelocity.Y < -2.5f);
        Assert.Equal(-boxSide.LastRelativeVelocity.Y, floorSide.LastRelativeVelocity.Y, 5);
        // A flat box on a flat floor touches at the two ends of its lower side.
        Assert.Equal(2, boxSide.LastContact!.PointCount);
        Assert.Contains("Floor begin Box", f.Events);
        Assert.DoesNotContain("Floor end Box", f.Events);

        f.Events.Clear();
        // The upward speed parts the two, and each side must hear exactly one end, the floor first
        // as the one made first.
        box.Get<PhysicsBody>()!.Velocity = new Vector2(0, 20);
        f.World.RunFrames(3);
        Assert.Equal(["Floor end Box", "Box end Floor"], f.Events.FindAll(s => s.Contains(" end ", System.StringComparison.Ordinal)));
    }

    /// <summary>Keeps the kind, normal and point count of every contact report it hears.</summary>
    private sealed class ContactProbe : Behavior
    {
        public List<string> Kinds = [];
        public Vector2 Normal;
        public int Points;

        protected internal override void OnContactBegin(ContactReport report) => Kinds.Add("begin");

        /// <summary>
        /// Stay alone stores the normal and the point count, so a test that reads them is checking
        /// a stay report and not a begin.
        /// </summary>
        protected internal override void OnContactStay(ContactReport report)
        {
            Kinds.Add("stay");
            Normal = report.Normal;
            Points = report.PointCount;
        }

        protected internal override void OnContactEnd(ContactReport report) => Kinds.Add("end");
    }

    /// <summary>
    /// The body has already rested for 20 frames with nobody listening. A listener that joins then
    /// must hear a stay and no late begin, and the report must still carry the full normal and
    /// point count. It is tried on the body's object and on the child that holds the collider.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_listener_added_during_an_unheard_contact_hears_it_go_on_with_its_details(bool onBodyObject)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var body = f.World.CreateEntity("Body");
        body.Position = new Vector3(0, 0.5f, 0);
        body.Add<PhysicsBody>();
        var child = f.World.CreateEntity("Child", body);
        child.LocalPosition = Vector3.Zero;
        child.Add<BoxShape>();
        f.World.RunFrames(20);

        var probe = (onBodyObject ? body : child).Add<ContactProbe>();
        f.World.RunFrame();
        Assert.Equal(["stay"], probe.Kinds);
        Assert.Equal(2, probe.Points);
        Assert.Equal(1, probe.Normal.Y, 4);
    }

    [Fact]
    public void A_collider_handed_to_a_body_whose_object_listens_hears_its_contacts_with_their_details()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var holder = f.World.CreateEntity("Holder");
        var probe = holder.Add<ContactProbe>();
        var child = f.World.CreateEntity("Child", holder);
        child.LocalPosition = new Vector3(0, 0.5f, 0);
        child.Add<PhysicsBody>().AngularDrag = 0;
        child.Add<BoxShape>();
        f.World.RunFrames(20);
        // The collider belongs to the child's own body here, so the holder, a plain parent without
        // a body, hears nothing.
        Assert.Empty(probe.Kinds);

        // The child's body goes at once, before the holder gets one, so the collider passes to the
        // holder's body. From then on the probe on the holder must hear the contact with the
        // floor.
        child.Get<PhysicsBody>()!.DestroyImmediate();
        holder.Add<PhysicsBody>().AngularDrag = 0;
        f.World.RunFrames(3);
        Assert.Contains("stay", probe.Kinds);
        Assert.Equal(2, probe.Points);
        Assert.Equal(1, probe.Normal.Y, 4);
    }

    [Fact]
    public void Kinematic_bodies_touching_static_geometry_neither_report_nor_respond()
    {
        using var f = new PhysicsFixture();
        f.Record(f.Floor());
        // At height 0.2 the box reaches 0.3 below the floor's surface, so the silence is not for
        // lack of overlap.
        f.Record(f.Box("Kin", new Vector2(0, 0.2f), BodyKind.Kinematic));
        f.World.RunFrames(3);
        Assert.Empty(f.Events);
    }

    /// <summary>
    /// Writes one line for each phase of a frame it takes part in, so the sink shows the order in
    /// which the engine calls them.
    /// </summary>
    private sealed class PhaseLog : Behavior
    {
        public List<string> Sink = [];

        protected internal override void OnFixedStep() => Sink.Add("fixed step");

        protected internal override void OnStart() => StartRoutine(AfterSteps());

        protected internal override void OnContactBegin(ContactReport report) => Sink.Add("contact");

        protected internal override void OnTriggerEnter(TriggerReport report) => Sink.Add("trigger");

        protected internal override void OnStep() => Sink.Add("frame step");

        /// <summary>
        /// Waits for the end of a physics step and logs it, over and over. It is started in
        /// OnStart, which must therefore run before the first physics step ends for that step to be
        /// logged.
        /// </summary>
        private IEnumerator<Wait> AfterSteps()
        {
            while (true)
            {
                yield return Wait.EndOfPhysicsStep;
                Sink.Add("step end");
            }
        }
    }

    [Fact]
    public void Reports_come_after_the_simulation_inside_the_fixed_step_contacts_before_triggers()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.StaticBox("Zone", new Vector2(0, 0.5f), new Vector2(2, 2), trigger: true);
        // At 0.499 the box already overlaps the floor by 0.001 and lies within the zone, so
        // contact and trigger both fall in the first step.
        var box = f.Box("Box", new Vector2(0, 0.499f));
        var log = box.Add<PhaseLog>();
        f.World.RunFrame();
        Assert.Equal(["fixed step", "contact", "trigger", "step end", "frame step"], log.Sink);
    }

    [Fact]
    public void A_fixed_joint_breaks_over_its_break_force_tells_its_object_and_is_destroyed()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Hanging", new Vector2(0, 5));
        var recorder = f.Record(box);
        // With no connected body the joint holds the box in place, so its height stays at 5 until
        // the joint breaks.
        var joint = box.Add<FixedJoint>();
        joint.BreakForce = 20;
        f.World.RunFrames(3);
        Assert.True(joint.IsAlive);
        Assert.Equal(5f, box.Position.Y, 3);

        // At the starting mass the load stays under the limit of 20; at mass 3 it goes over. The
        // object hears the break with a force between 20 and 40, and the joint is no longer alive,
        // so the box then falls.
        box.Get<PhysicsBody>()!.Mass = 3;
        f.World.RunFrames(2);
        Assert.Contains("Hanging break", f.Events);
        Assert.InRange(recorder.LastBreakForce, 20f, 40f);
        Assert.False(joint.IsAlive);
        f.World.RunFrames(10);
        Assert.True(box.Position.Y < 4.9f);
    }

    /// <summary>
    /// The box spans heights 0 to 1, so a ray from y = 10 meets its top after 9 and, with layer 5
    /// masked out, the floor after 10. A ray that starts at 0.5, inside the box, passes over it and
    /// meets the floor after 0.5.
    /// </summary>
    [Fact]
    public void Rays_skip_masked_layers_and_colliders_they_start_in()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var box = f.StaticBox("Box", new Vector2(0, 0.5f), Vector2.One);
        box.Layer = 5;
        var physics = f.World.Physics;

        Assert.True(physics.CastRay(new Vector2(0, 10), new Vector2(0, -1), 12, out var hit));
        Assert.Same(box.Get<BoxShape>(), hit.Collider);
        Assert.Equal(9f, hit.Distance, 4);
        Assert.Equal(new Vector2(0, 1), hit.Normal);

        Assert.True(physics.CastRay(new Vector2(0, 10), new Vector2(0, -1), 12, out hit, layerMask: ~(1 << 5)));
        Assert.Equal("Floor", hit.Collider.Entity.Name);
        Assert.Equal(10f, hit.Distance, 4);

        Assert.True(physics.CastRay(new Vector2(0, 0.5f), new Vector2(0, -1), float.PositiveInfinity, out hit));
        Assert.Equal("Floor", hit.Collider.Entity.Name);
        Assert.Equal(0.5f, hit.Distance, 4);

        var all = new List<RayHit>();
        Assert.Equal(2, physics.CastRayAll(new Vector2(0, 10), new Vector2(0, -1), 100, all));
        Assert.Equal(["Box", "Floor"], all.ConvertAll(h => h.Collider.Entity.Name));

        // A zero direction, a NaN origin and a NaN length each give no hit and one warning, which
        // makes the three counted below. The infinite length used above is valid and adds none.
        Assert.False(physics.CastRay(new Vector2(0, 10), Vector2.Zero, 5, out _));
        Assert.False(physics.CastRay(new Vector2(float.NaN, 0), new Vector2(0, -1), 5, out _));
        Assert.False(physics.CastRay(new Vector2(0, 10), new Vector2(0, -1), float.NaN, out _));
        Assert.Equal(3, f.Capture.At(LogLevel.Warning).Count);
    }

    /// <summary>
    /// The query box spans -0.25 to 2.25, so it reaches A and B but not C, which starts at 3.5. The
    /// circle at x = 3 with radius 0.5 just touches B at 2.5 and C at 3.5, which is not shared
    /// area; a radius of 0.51 overlaps both.
    /// </summary>
    [Fact]
    public void Overlap_queries_find_colliders_sharing_area_by_id()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("A", Vector2.Zero, Vector2.One);
        f.StaticBox("B", new Vector2(2, 0), Vector2.One, trigger: true);
        f.StaticBox("C", new Vector2(4, 0), Vector2.One);
        var found = new List<Collider>();
        Assert.Equal(2, f.World.Physics.CollidersInBox(new Vector2(1, 0), new Vector2(2.5f, 0.5f), 0, found));
        Assert.Equal(["A", "B"], found.ConvertAll(c => c.Entity.Name));
        Assert.Equal(1, f.World.Physics.CollidersInBox(new Vector2(1, 0), new Vector2(2.5f, 0.5f), 0, found, includeTriggers: false));
        Assert.Equal(0, f.World.Physics.CollidersInCircle(new Vector2(3, 0), 0.5f, found));
        Assert.Equal(2, f.World.Physics.CollidersInCircle(new Vector2(3, 0), 0.51f, found));
    }
}

public sealed class ContactOrderTests
{
    // Boxes dropped from several heights onto a floor of edge segments land, bounce, slide off joints and pile up,
    // so contacts begin, go on and end at different steps, some pairs over two segments at once; each step's events
    // must still come once per pair in pair order, beginning and ending exactly where the pair set changes.
    [Fact]
    public void Contact_events_come_once_per_pair_in_pair_order_while_contacts_come_and_go()
    {
        using var f = new PhysicsFixture();
        var ground = f.World.CreateEntity("Ground");
        var edges = ground.Add<EdgeShape>();
        edges.points = [new Vector2(-12, 0), new Vector2(-4, 0), new Vector2(-3.5f, 0.05f), new Vector2(4, 0), new Vector2(12, -0.5f)];
        edges.radius = 0.05f;
        for (var i = 0; i < 60; i++)
        {
            // Twelve columns one unit apart, each row shifted by 0.3 and each box 0.37 higher than
            // the one before, up to 22.83, so that landings are spread over many steps.
            var box = f.Box("Box" + i, new Vector2((i % 12) - 6 + ((i / 12) * 0.3f), 1 + (i * 0.37f)));
            box.Get<PhysicsBody>()!.AngularDrag = 0.05f;
        }

        var space = f.World.Physics.Space;
        // The pairs that were touching in the previous step, against which begins and ends are
        // judged.
        var known = new HashSet<(long, long)>();
        var begins = 0;
        var ends = 0;
        for (var step = 0; step < 400; step++)
        {
            f.World.RunFrame();
            var stays = new HashSet<(long, long)>();
            var ended = new HashSet<(long, long)>();
            var last = (-1L, -1L);
            foreach (var e in space.ContactEvents)
            {
                var pair = (space.Collider(e.Lower).Order, space.Collider(e.Higher).Order);
                Assert.True(pair.Item1 < pair.Item2);
                // Equal neighbours are allowed because a pair's begin and its stay can follow each
                // other in one step; a repeated stay is caught separately below.
                Assert.True(pair.CompareTo(last) >= 0, $"step {step}: {pair} after {last}");
                last = pair;
                switch (e.Kind)
                {
                    case PairEventKind.Begin:
                        Assert.DoesNotContain(pair, known);
                        begins++;
                        break;
                    case PairEventKind.Stay:
                        Assert.True(stays.Add(pair), $"step {step}: {pair} twice");
                        break;
                    default:
                        Assert.Contains(pair, known);
                        ended.Add(pair);
                        ends++;
                        break;
                }
            }

            // Taking this step's stays out of the known pairs leaves those that stopped touching,
            // and these must be exactly the ones reported as ended. The stays then become the
            // known set for the next step.
            known.ExceptWith(stays);
            Assert.Equal(known, ended);
            known = stays;
        }

        // Guards against a scene too quiet to prove anything: there must be more begins than
        // boxes, and some contacts must have ended.
        Assert.True(begins > 60 && ends > 0, $"{begins} begins, {ends} ends");
    }
}

public sealed class ContactPileTests
{
    /// <summary>
    /// Sixty boxes at one point make 60 * 59 / 2 = 1770 touching pairs, far over the limit set to
    /// 500. The highest count reported must equal the limit, and ten frames of crowding must give a
    /// single warning.
    /// </summary>
    [Fact]
    public void A_pile_of_bodies_at_one_point_reads_a_bounded_number_of_contacts_and_warns_once()
    {
        using var f = new PhysicsFixture();
        f.World.Physics.Space.MaxTouchingPairs = 500;
        var pile = new List<Entity>();
        for (var i = 0; i < 60; i++)
        {
            pile.Add(f.Box("Box", Vector2.Zero));
            f.Record(pile[^1]);
        }

        TestWorld.Of(f.World).Expect("pairs of colliders touch in one step");
        var most = 0;
        for (var frame = 0; frame < 10; frame++)
        {
            f.World.RunFrame();
            most = Math.Max(most, f.World.Physics.Space.ReportedPairs);
        }

        Assert.Equal(500, most);
        var warning = Assert.Single(f.Capture.At(LogLevel.Warning));
        Assert.Contains("1770 pairs of colliders touch in one step, more than the 500", warning.Message, System.StringComparison.Ordinal);
        Assert.NotEmpty(f.Events);
    }

    [Fact]
    public void A_pile_over_the_limit_solves_at_most_the_limit_then_lets_its_bodies_pass_each_other_but_not_the_rest()
    {
        using var f = new PhysicsFixture();
        f.World.Physics.Space.MaxTouchingPairs = 500;
        f.Floor();
        var pile = new List<Entity>();
        for (var i = 0; i < 60; i++)
        {
            pile.Add(f.Box("Box", new Vector2(0, 0.5f)));
        }

        TestWorld.Of(f.World).Expect("pairs of colliders touch in one step");
        var solved = new List<int>();
        Entity? dropped = null;
        for (var frame = 0; frame < 150; frame++)
        {
            if (frame == 50)
            {
                // Added once the piled boxes have stopped meeting each other. It must still meet
                // each of them, so it comes to rest on top of them at about 1.5 instead of falling
                // through to the floor.
                dropped = f.Box("Dropped", new Vector2(0, 3));
            }

            f.World.RunFrame();
            solved.Add(f.World.Physics.Space.SolvedPairs);
        }

        // 1,770 box pairs and 60 on the floor: 500 are solved in the first step, then the piled boxes no longer
        // meet each other and only their floor pairs are left, with the later box's pairs.
        Assert.Equal(500, solved[0]);
        Assert.All(solved, n => Assert.InRange(n, 0, 500));
        // Index 49 is the last frame before the extra box appears, with one floor pair for each of
        // the 60 boxes. At the end its pairs with the 60 piled boxes bring the count to 120.
        Assert.Equal(60, solved[49]);
        Assert.Equal(120, solved[^1]);
        var warning = Assert.Single(f.Capture.At(LogLevel.Warning));
        Assert.Contains("1830 pairs of colliders touch in one step, more than the 500 a step solves", warning.Message, System.StringComparison.Ordinal);
        Assert.Contains("the 60 colliders in those pairs", warning.Message, System.StringComparison.Ordinal);
        // The boxes pass through one another but not through the floor, so all of them still rest
        // near half their height.
        Assert.All(pile, box => Assert.InRange(box.Position.Y, 0.4f, 0.6f));
        Assert.InRange(dropped!.Position.Y, 1.4f, 1.6f);
    }

    [Fact]
    public void Contacts_within_the_limit_are_all_read_without_a_warning()
    {
        using var f = new PhysicsFixture();
        for (var i = 0; i < 20; i++)
        {
            f.Box("Box", Vector2.Zero);
        }

        f.World.RunFrame();

        // Twenty boxes at one point make 20 * 19 / 2 = 190 pairs, all of which are read.
        Assert.Equal(190, f.World.Physics.Space.ReportedPairs);
        Assert.Empty(f.Capture.At(LogLevel.Warning));
    }
}
