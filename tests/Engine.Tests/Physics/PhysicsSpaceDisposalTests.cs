/*
 * Checks that disposing a physics world releases its native shapes and bodies, and that queries
 * made during the teardown see a consistent set of colliders. The first test builds the same busy
 * scene twice, reads the space's live counts before and after disposal and compares the two event
 * logs. The second puts a querying behavior on two stacked boxes that write into one shared list,
 * so the list also shows the order of destruction.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class PhysicsSpaceDisposalTests
{
    /// <summary>A world with resting and falling bodies, a trigger area heard by a listener, a hinge and a fixed joint.</summary>
    private static PhysicsFixture Build()
    {
        var f = new PhysicsFixture();
        f.Floor();
        for (var i = 0; i < 6; i++)
        {
            // Even boxes start at height 0.5, on the floor, and odd ones at 2.5, so some rest
            // while others fall. Box1 at x = -2.5 lies within the area's span of -3 to 3, while
            // Box0 at -4 starts outside it.
            f.Record(f.Box($"Box{i}", new Vector2((i * 1.5f) - 4, 0.5f + (i % 2 * 2))));
        }

        f.Record(f.StaticBox("Area", new Vector2(0, 1), new Vector2(6, 3), trigger: true));
        var swing = f.Box("Swing", new Vector2(6, 4));
        swing.Add<HingeJoint>().Anchor = new Vector2(0.5f, 0.5f);
        var pair = f.Box("Pair", new Vector2(8, 4));
        pair.Add<FixedJoint>().ConnectedBody = swing.Get<PhysicsBody>();
        var child = f.World.CreateEntity("Sensor", pair);
        var sensor = child.Add<BoxShape>();
        sensor.size = new Vector2(2, 2);
        sensor.trigger = true;
        return f;
    }

    [Fact]
    public void Disposing_a_world_frees_every_native_shape_and_body_and_the_next_world_plays_the_same()
    {
        List<string>? first = null;
        for (var run = 0; run < 2; run++)
        {
            var f = Build();
            f.World.RunFrames(60);
            // The space is kept in a local because its counts are read again after disposal, when
            // the world no longer has a space.
            var space = f.World.Physics.Space;
            // Floor, six boxes, area, swing, pair and sensor make 11 shapes; the six boxes, swing
            // and pair carry the 8 bodies.
            Assert.Equal(11, space.LiveShapes);
            Assert.Equal(8, space.LiveBodies);
            Assert.Contains("Area enter Box1", f.Events);
            Assert.Contains("Box0 begin Floor", f.Events);

            f.World.Dispose();
            f.World.Dispose();

            Assert.Equal(0, space.LiveShapes);
            Assert.Equal(0, space.LiveBodies);
            Assert.False(f.World.Physics.HasSpace);
            // The first run's events are copied as the baseline that the second run must match.
            first ??= [.. f.Events];
            Assert.Equal(first, f.Events);
        }
    }

    [Fact]
    public void A_destroy_hook_during_disposal_finds_only_the_colliders_still_registered()
    {
        var f = new PhysicsFixture();
        var found = new List<string>();
        f.Floor();
        f.Box("A", new Vector2(0, 0.5f)).Add<QueryOnDestroy>().Found = found;
        var b = f.Box("B", new Vector2(0, 1.5f));
        var query = b.Add<QueryOnDestroy>();
        query.Found = found;
        query.SpawnLate = true;
        f.World.RunFrames(3);
        var space = f.World.Physics.Space;

        // Roots go from the last: B finds A and the floor, and the collider it makes takes the number B's had, far
        // from where B's shape stood; A then finds the floor alone.
        f.World.Dispose();

        // Box queries list by id, so the floor, made first, leads; rays list by distance, so A's
        // higher top comes before the floor.
        Assert.Equal(["B: Floor, A", "B ray: A, Floor", "A: Floor", "A ray: Floor"], found);
        Assert.Equal(0, space.LiveShapes);
        Assert.Equal(0, space.LiveBodies);
    }

    private sealed class QueryOnDestroy : Behavior
    {
        public List<string> Found = [];
        public bool SpawnLate;

        protected internal override void OnDestroy()
        {
            if (SpawnLate)
            {
                var late = World.CreateEntity("Late");
                late.Position = new Vector3(50, 0, 0);
                late.Add<BoxShape>();
            }

            var colliders = new List<Collider>();
            // The box spans x from -2 to 2 and y from -1 to 3, so a shape left behind at B's old
            // place would show up, while the late box at x = 50 must not.
            World.Physics.CollidersInBox(new Vector2(0, 1), new Vector2(4, 4), 0, colliders);
            Found.Add($"{Entity.Name}: {string.Join(", ", colliders.Select(c => c.Entity.Name))}");
            var hits = new List<RayHit>();
            World.Physics.CastRayAll(new Vector2(0.1f, 5), new Vector2(0, -1), 10, hits);
            Found.Add($"{Entity.Name} ray: {string.Join(", ", hits.Select(h => h.Collider.Entity.Name))}");
        }
    }
}
