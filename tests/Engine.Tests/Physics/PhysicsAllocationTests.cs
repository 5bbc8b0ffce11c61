/*
 * Checks that physics allocates no managed memory once a scene is running. Each test builds its
 * scene, runs 120 frames so that first-time work and buffer growth are over, and then expects
 * AllocationCounter.Measure to return 0 for further steps or frames. Scene building has to stay
 * outside the measured call, and the behaviors attached to entities do their work inside it. Where
 * a scene could pass by doing nothing, later checks look at counters, query results or warnings to
 * show that the work took place.
 */
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class PhysicsAllocationTests
{
    /// <summary>
    /// Asks for stay reports of both kinds, so they have to be delivered during the measured steps.
    /// It merely counts, which allocates nothing itself.
    /// </summary>
    private sealed class Listener : Behavior
    {
        public int Count;

        protected internal override void OnContactStay(ContactReport report) => Count++;

        protected internal override void OnTriggerStay(TriggerReport report) => Count++;
    }

    [Fact]
    public void Resting_boxes_with_reports_allocate_nothing_per_step()
    {
        using var f = new PhysicsFixture();
        f.Floor().Add<Listener>();
        for (var i = 0; i < 60; i++)
        {
            // Three rows of twenty, as i / 20 is a whole-number division: box 59 is in column 19
            // and row 2, at (9.9, 2.6). The rows start slightly apart and settle during the
            // warm-up.
            f.Box("B", new Vector2((i % 20 * 1.1f) - 11, 0.5f + (i / 20 * 1.05f))).Add<Listener>();
        }

        f.StaticBox("Area", new Vector2(0, 1), new Vector2(3, 4), trigger: true).Add<Listener>();
        f.World.RunFrames(120);
        var allocated = AllocationCounter.Measure(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                // Calls the step directly, so the rest of the frame stays out of the measurement.
                f.World.Physics.Step();
            }
        });

        Assert.Equal(0, allocated);
    }

    /// <summary>Queries the space between frame phases, while interpolated bodies show poses between steps.</summary>
    private sealed class FrameQuery : Behavior
    {
        protected internal override void OnStep() => World.Physics.CastRay(new Vector2(-30, 0.2f), Vector2.UnitX, 60, out _);
    }

    [Fact]
    public void Interpolated_bodies_moving_and_turning_between_steps_allocate_nothing_per_frame()
    {
        using var f = new PhysicsFixture(16_666_667);
        f.Floor();
        for (var i = 0; i < 60; i++)
        {
            // A turning unit box reaches about 0.71 from its centre, so neighbours 1.5 apart do
            // not touch, and with equal velocities they keep that distance. Every third box is
            // kinematic, so both kinds of moving body are covered.
            var body = f.Box("B", new Vector2((i % 20 * 1.5f) - 15, 3 + (i / 20 * 2f)), i % 3 == 0 ? BodyKind.Kinematic : BodyKind.Dynamic, gravity: false).Get<PhysicsBody>()!;
            body.Velocity = new Vector2(0.5f, 0);
            body.AngularVelocity = 1;
        }

        f.World.CreateEntity("Query").Add<FrameQuery>();
        f.World.RunFrames(120);
        var allocated = AllocationCounter.Measure(() => f.World.RunFrames(600));

        Assert.Equal(0, allocated);
        // Shows that all sixty bodies really were interpolated while the frames were measured.
        Assert.Equal(60, f.World.Physics.InterpolatedCount);
    }

    /// <summary>Each fixed step: forces of every kind, a kind switch, and every query into reused buffers.</summary>
    private sealed class Busy : Behavior
    {
        /// <summary>
        /// Kept for the life of the behavior and passed to each query, so no step needs a new list.
        /// The test reads both afterwards to see that something was found.
        /// </summary>
        public readonly List<Collider> Found = new(16);
        public readonly List<RayHit> Hits = new(16);
        public PhysicsBody? Switching;
        private int steps;

        protected internal override void OnFixedStep()
        {
            var body = Entity.Get<PhysicsBody>()!;
            body.AddExplosionForce(5, new Vector2(0, -1), 10);
            // The edge case of an explosion: its centre lies on the body's centre of mass and its
            // radius is 0, so there is neither a distance nor a direction to work with.
            body.AddExplosionForce(1, body.WorldCenterOfMass, 0, ForceMode.Impulse);
            body.AddForce(new Vector2(0, 1), ForceMode.Acceleration, localAxes: true);
            body.AddForceAtPoint(new Vector2(1, 0), body.WorldCenterOfMass + Vector2.UnitY, ForceMode.Force, localAxes: true);
            // Every tenth step, so the 200 measured frames include about twenty switches, in both
            // directions. Without a body to switch, this part is left out.
            if (++steps % 10 == 0 && Switching is { } other)
            {
                other.Kind = other.Kind == BodyKind.Dynamic ? BodyKind.Kinematic : BodyKind.Dynamic;
            }

            var physics = World.Physics;
            physics.CollidersInCircle(Vector2.Zero, 3, Found);
            physics.CollidersInBox(Vector2.Zero, new Vector2(6, 2), 30, Found, layerMask: 1, includeTriggers: false);
            physics.CastRayAll(new Vector2(0, 10), new Vector2(0, -1), float.PositiveInfinity, Hits);
            physics.CastRay(new Vector2(-10, 0.2f), Vector2.UnitX, 20, out _);
        }
    }

    [Fact]
    public void Joints_shapes_forces_kind_switches_and_queries_allocate_nothing_per_step()
    {
        using var f = new PhysicsFixture();
        var ground = f.World.CreateEntity("Ground").Add<EdgeShape>();
        ground.points = [new Vector2(-20, 0), new Vector2(20, 0)];
        ground.radius = 0.1f;

        var hinged = f.Box("Hinged", new Vector2(-4, 3));
        var hinge = hinged.Add<HingeJoint>();
        hinge.Anchor = new Vector2(0.5f, 0.5f);
        hinge.UseLimits = true;
        hinge.UpperAngle = 60;
        // High enough not to be reached, so the limit is set while the hinge survives; the check
        // on IsAlive below relies on that.
        hinge.BreakTorque = 1e6f;

        var slid = f.Box("Slid", new Vector2(-2, 3));
        slid.Add<SliderJoint>().Axis = new Vector2(1, 1);
        var spring = slid.Add<SpringJoint>();
        // The spring joins two dynamic bodies, and Slid carries a slider as well, so one body has
        // two joints at once.
        spring.ConnectedBody = hinged.Get<PhysicsBody>();
        spring.Damping = 1;

        var meshBody = f.Box("Mesh", new Vector2(0, 2));
        // Removes the box that f.Box adds, leaving the mesh on the child as the body's shape.
        meshBody.Get<BoxShape>()!.DestroyImmediate();
        var child = f.World.CreateEntity("MeshPart");
        child.SetParent(meshBody, keepWorldPose: false);
        // A negative X scale mirrors the mesh, which turns its counter-clockwise triangles
        // clockwise in the world.
        child.LocalScale = new Vector3(-1, 1, 1);
        var mesh = child.Add<MeshShape>();
        mesh.vertices = [new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1)];
        mesh.triangles = [0, 1, 2, 1, 3, 2];
        var busy = meshBody.Add<Busy>();

        var wheel = f.Box("Wheel", new Vector2(2, 2));
        wheel.Get<BoxShape>()!.DestroyImmediate();
        // Uneven and mirrored at once, which a circle cannot follow exactly as a circle.
        wheel.LocalScale = new Vector3(2, -1, 1);
        wheel.Add<CircleShape>();
        var wedge = f.Box("Wedge", new Vector2(4, 2));
        wedge.Get<BoxShape>()!.DestroyImmediate();
        wedge.LocalScale = new Vector3(-1, 1, 1);
        wedge.Add<PolygonShape>().points = [new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1)];
        // Set here because the wedge is made after the behavior. Its polygon shape goes through
        // each kind switch with it.
        busy.Switching = wedge.Get<PhysicsBody>();
        f.StaticBox("Area", new Vector2(0, 1), new Vector2(3, 4), trigger: true);

        f.World.RunFrames(120);
        var allocated = AllocationCounter.Measure(() => f.World.RunFrames(200));
        Assert.Equal(0, allocated);
        // Guards against an empty measurement: the hinge must have held and the queries must have
        // found something.
        Assert.True(hinge.IsAlive && busy.Hits.Count > 0 && busy.Found.Count > 0);
        Assert.Empty(f.Capture.At(LogLevel.Warning));
    }

    /// <summary>Switches each of its colliders off and on again, one every few fixed steps.</summary>
    private sealed class Switcher : Behavior
    {
        public readonly List<Collider> Colliders = [];
        private int steps;

        protected internal override void OnFixedStep()
        {
            if (++steps % 3 == 0)
            {
                // The division moves on by one each time: step 3 takes index 1, step 6 index 2,
                // step 9 index 0. With three colliders each one changes every ninth step, so their
                // off times overlap and shift against each other.
                var collider = Colliders[steps / 3 % Colliders.Count];
                collider.Enabled = !collider.Enabled;
            }
        }
    }

    [Fact]
    public void Switching_colliders_off_and_on_allocates_nothing()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var box = f.Box("B", new Vector2(0, 0.5f));
        box.Add<Listener>();
        var area = f.StaticBox("Area", new Vector2(0, 1), new Vector2(3, 4), trigger: true);
        area.Add<Listener>();
        var wheel = f.Box("Wheel", new Vector2(2, 0.5f));
        wheel.Get<BoxShape>()!.DestroyImmediate();
        wheel.Add<CircleShape>();
        var switcher = f.World.CreateEntity("Switcher").Add<Switcher>();
        switcher.Colliders.AddRange([box.Get<BoxShape>()!, area.Get<BoxShape>()!, wheel.Get<CircleShape>()!]);

        f.World.RunFrames(120);
        var allocated = AllocationCounter.Measure(() => f.World.RunFrames(120));
        Assert.Equal(0, allocated);
        // Reports must have reached both listeners, so contact and trigger pairs did form despite
        // the switching.
        Assert.True(box.Get<Listener>()!.Count > 0 && area.Get<Listener>()!.Count > 0);
        Assert.Empty(f.Capture.At(LogLevel.Warning));
    }

    /// <summary>Switches its objects off and on again, one every few fixed steps.</summary>
    private sealed class ObjectSwitcher : Behavior
    {
        public readonly List<Entity> Objects = [];
        private int steps;

        protected internal override void OnFixedStep()
        {
            if (++steps % 3 == 0)
            {
                // Takes the objects in turn in the same way as Switcher, but acts on whole
                // entities, so bodies leave and re-enter the simulation along with their
                // colliders.
                var e = Objects[steps / 3 % Objects.Count];
                e.SetActive(!e.ActiveSelf);
            }
        }
    }

    [Fact]
    public void Switching_bodies_off_and_on_allocates_nothing_and_each_comes_back_at_rest_with_its_settings()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var falling = f.Box("Falling", new Vector2(0, 8));
        var heavy = falling.Get<PhysicsBody>()!;
        // Mass and drag are given values of their own so that a body rebuilt with other settings
        // can be told apart.
        heavy.Mass = 3;
        heavy.Drag = 0.5f;
        var floating = f.Box("Floating", new Vector2(3, 4), gravity: false);
        var pushed = f.Box("Pushed", new Vector2(-3, 0.5f), kind: BodyKind.Kinematic);
        var switcher = f.World.CreateEntity("Switcher").Add<ObjectSwitcher>();
        switcher.Objects.AddRange([falling, floating, pushed]);

        f.World.RunFrames(120);
        var allocated = AllocationCounter.Measure(() => f.World.RunFrames(120));
        Assert.Equal(0, allocated);

        // Back in the simulation: at rest where its object is, with the mass, drag and gravity it had.
        f.World.Destroy(switcher.Entity);
        // With the switcher destroyed, this frame ends the toggling, so the states set by hand
        // below stay as they are.
        f.World.RunFrame();
        // The switcher may have left either object on or off. Switching both off and running a
        // frame gives them the same start before they come back.
        falling.SetActive(false);
        floating.SetActive(false);
        f.World.RunFrame();
        // Moved while it is out of the simulation, so the body has to pick up the new pose when it
        // returns.
        falling.Position = new Vector3(0, 6, 0);
        falling.SetActive(true);
        floating.SetActive(true);
        f.World.RunFrame();
        Assert.Equal(3, heavy.Mass);
        // From rest, one step of gravity lowers it by 9.81 · 0.02² ≈ 0.004 m, to about 5.996. A
        // fall speed kept from before, if above 1 m/s, would take it more than 0.02 m down and out
        // of the range.
        Assert.InRange(falling.Position.Y, 5.98f, 6f);
        Assert.Equal(4f, floating.Position.Y, 5);
        Assert.Empty(f.Capture.At(LogLevel.Warning));
    }
}
