/*
 * Pins down what overlap and ray queries return: which colliders count, in what order, and how
 * fresh their positions are. Each test places shapes at known coordinates, queries the world's
 * physics directly and compares entity names, counts or distances worked out by hand. Overlap
 * results come in id order, ray results by distance and then by id. Many checks run without a step
 * in between, because queries must reflect changes made since the last one.
 */
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class QueryTests
{
    private static List<string> Names(List<Collider> found) => found.ConvertAll(c => c.Entity.Name);

    /// <summary>
    /// The queried unit box reaches 0.5 along each axis, and the small box has a half size of 0.05.
    /// At x = 0.6 the small one starts at 0.55 and is missed, but at 45 degrees a corner of the
    /// query reaches 0.707 and finds it. At (0.6, 0.6) the turned box misses, since its side there
    /// runs along x + y = 0.707 and the small box begins at 1.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.6f, 0f, false)]
    [InlineData(45f, 0.6f, 0f, true)]
    [InlineData(45f, 0.6f, 0.6f, false)]
    [InlineData(0f, 0.5f, 0.5f, true)]
    public void A_box_query_turns_by_its_angle(float angle, float x, float y, bool found)
    {
        using var f = new PhysicsFixture();
        f.StaticBox("Small", new Vector2(x, y), new Vector2(0.1f, 0.1f));
        var results = new List<Collider>();
        Assert.Equal(found ? 1 : 0, f.World.Physics.CollidersInBox(Vector2.Zero, Vector2.One, angle, results));
    }

    [Theory]
    [InlineData(-1, true, "A B C T")]
    [InlineData(-1, false, "A B C")]
    [InlineData((1 << 3) | (1 << 5), true, "B C T")]
    [InlineData(1 << 5, false, "C")]
    [InlineData(0, true, "")]
    public void Queries_see_the_layers_in_their_mask_and_triggers_unless_excluded(int mask, bool triggers, string expected)
    {
        using var f = new PhysicsFixture();
        var settings = new PhysicsSettings();
        // Layers 3 and 5 are told not to meet, yet rows with both in the mask expect both B and C:
        // the mask alone picks the layers a query sees.
        settings.SetLayersMeet(3, 5, false);
        f.World.Physics.Configure(settings);
        f.StaticBox("A", new Vector2(-1.5f, 0), Vector2.One);
        f.StaticBox("B", new Vector2(-0.5f, 0), Vector2.One).Layer = 3;
        f.StaticBox("C", new Vector2(0.5f, 0), Vector2.One).Layer = 5;
        f.StaticBox("T", new Vector2(1.5f, 0), Vector2.One, trigger: true).Layer = 5;
        // This box and the inactive one sit at the origin, inside each query below, yet no row
        // expects them.
        f.StaticBox("Off", Vector2.Zero, Vector2.One).Get<BoxShape>()!.Enabled = false;
        var off = f.StaticBox("Inactive", Vector2.Zero, Vector2.One);
        off.SetActive(false);

        var found = new List<Collider>();
        var physics = f.World.Physics;
        physics.CollidersInBox(Vector2.Zero, new Vector2(4, 0.5f), 0, found, mask, triggers);
        Assert.Equal(expected, string.Join(' ', Names(found)));
        // The list still holds the previous result, so the names match only if a query replaces
        // the contents instead of adding to them.
        physics.CollidersInCircle(Vector2.Zero, 2, found, mask, triggers);
        Assert.Equal(expected, string.Join(' ', Names(found)));

        // A horizontal ray along the row meets them in id order, which is also their order by distance.
        var hits = new List<RayHit>();
        // The left faces of A, B, C and T lie at -2, -1, 0 and 1, so the distances are 3, 4, 5 and
        // 6.
        physics.CastRayAll(new Vector2(-5, 0.25f), Vector2.UnitX, 10, hits, mask, triggers);
        Assert.Equal(expected, string.Join(' ', hits.ConvertAll(h => h.Collider.Entity.Name)));
    }

    /// <summary>
    /// The ray falls from y = 20 at x = 0.1, and its first hit on each collider counts. The taller
    /// mesh triangle is crossed at 5 + 2 * 0.9 = 6.8, the other at 5.9. The three zigzag segments
    /// are crossed at 1.555, 1.645 and 1.755, so the top one gives the distance. The twins tie
    /// exactly, and the one made first wins.
    /// </summary>
    [Fact]
    public void All_hits_come_one_per_collider_nearest_first_then_by_id()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("Low", Vector2.Zero, Vector2.One);
        var zig = f.World.CreateEntity("Zig").Add<EdgeShape>();
        zig.points = [new Vector2(-1, 1.5f), new Vector2(1, 1.6f), new Vector2(-1, 1.7f), new Vector2(1, 1.8f)];
        f.StaticBox("TwinA", new Vector2(0, 3), Vector2.One);
        f.StaticBox("TwinB", new Vector2(0, 3), Vector2.One, trigger: true);
        var mesh = f.World.CreateEntity("Mesh").Add<MeshShape>();
        mesh.vertices = [new Vector2(-1, 5), new Vector2(1, 5), new Vector2(0, 6), new Vector2(0, 7)];
        mesh.triangles = [0, 1, 2, 0, 1, 3];

        var hits = new List<RayHit>();
        Assert.Equal(5, f.World.Physics.CastRayAll(new Vector2(0.1f, 20), new Vector2(0, -1), float.PositiveInfinity, hits));
        Assert.Equal(["Mesh", "TwinA", "TwinB", "Zig", "Low"], hits.ConvertAll(h => h.Collider.Entity.Name));
        Assert.Equal(20 - 6.8f, hits[0].Distance, 3);
        Assert.Equal(hits[1].Distance, hits[2].Distance);
        Assert.Equal(20 - 1.755f, hits[3].Distance, 3);
        Assert.Equal(19.5f, hits[4].Distance, 4);
        Assert.Equal(new Vector2(0.1f, 0.5f), hits[4].Point);
    }

    [Fact]
    public void Queries_see_colliders_made_since_the_last_step_and_static_ones_moved_since()
    {
        using var f = new PhysicsFixture();
        var box = f.StaticBox("Box", Vector2.Zero, Vector2.One);
        var found = new List<Collider>();
        Assert.Equal(1, f.World.Physics.CollidersInCircle(Vector2.Zero, 0.1f, found));
        f.World.RunFrame();
        // No step runs after this move, so both the miss at the origin and the hit at x = 5 depend
        // on the query picking up the new position itself.
        box.Position = new Vector3(5, 0, 0);
        Assert.Equal(0, f.World.Physics.CollidersInCircle(Vector2.Zero, 0.1f, found));
        Assert.True(f.World.Physics.CastRay(new Vector2(5, 5), new Vector2(0, -1), 10, out var hit));
        Assert.Equal(4.5f, hit.Distance, 4);
    }

    [Fact]
    public void Overlap_queries_list_a_collider_of_many_parts_once_and_see_moving_bodies_where_they_are_now()
    {
        using var f = new PhysicsFixture();
        var chain = f.World.CreateEntity("Chain").Add<EdgeShape>();
        chain.points = [new Vector2(-2, 0), new Vector2(-1, 0.2f), new Vector2(0, 0), new Vector2(1, 0.2f)];
        chain.radius = 0.1f;
        var body = f.Box("Body", new Vector2(0.5f, 1), gravity: false);
        f.World.RunFrame();
        var found = new List<Collider>();
        // The query box covers all three chain segments, so a count of two shows that they are
        // merged into one entry.
        Assert.Equal(["Chain", "Body"], Names(Found(f.World.Physics.CollidersInBox(new Vector2(0, 0.5f), new Vector2(6, 2), 0, found), found)));

        body.Position = new Vector3(20, 1, 0);
        Assert.Equal(["Chain"], Names(Found(f.World.Physics.CollidersInCircle(new Vector2(0.5f, 0.6f), 1, found), found)));
        Assert.Equal(["Body"], Names(Found(f.World.Physics.CollidersInCircle(new Vector2(20, 1), 0.2f, found), found)));
    }

    /// <summary>
    /// Checks that the number a query returned equals the length of the list it filled, then passes
    /// the list on so that the caller can compare names in the same expression.
    /// </summary>
    private static List<Collider> Found(int count, List<Collider> found)
    {
        Assert.Equal(count, found.Count);
        return found;
    }
}
