/*
 * Checks that each collider shape covers the right area and has the right mass centre under scale,
 * mirroring, radius and bad input. Some tests probe points around a shape with a tiny overlap
 * query, others let a body fall and compare its resting height with the one expected. Scales with
 * a negative axis recur because mirroring reverses the winding of points, which must not turn a
 * shape inside out.
 */
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class ShapeTests
{
    /// <summary>
    /// A circle of radius 0.001 serves as a point probe. Points closer than that to an edge count
    /// as covered, so the tests probe at least 0.01 away from one.
    /// </summary>
    private static bool Covers(PhysicsFixture f, float x, float y) =>
        f.World.Physics.CollidersInCircle(new Vector2(x, y), 0.001f, new List<Collider>()) > 0;

    /// <summary>A static object under a parent with the given scale; the shape goes on the child.</summary>
    private static Entity Scaled(PhysicsFixture f, Vector3 scale)
    {
        var parent = f.World.CreateEntity("Parent");
        parent.LocalScale = scale;
        var child = f.World.CreateEntity("Shape");
        // The child keeps its local pose instead of its world pose, so the parent's scale carries
        // over to the shape.
        child.SetParent(parent, keepWorldPose: false);
        return child;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void A_box_rests_on_an_edge_chain_lifted_by_its_radius(float radius)
    {
        using var f = new PhysicsFixture();
        var ground = f.World.CreateEntity("Ground");
        var edge = ground.Add<EdgeShape>();
        edge.points = [new Vector2(-5, 0), new Vector2(5, 0), new Vector2(10, 5)];
        edge.radius = radius;
        var box = f.Box("Box", new Vector2(0, 2));
        f.World.RunFrames(150);
        // The centre rests at half the box's height plus the chain's radius, less 0.005 of
        // sinking: 0.495 for radius 0 and 0.745 for 0.25.
        Assert.Equal(0.5f + radius - 0.005f, box.Position.Y, 0.01f);
        Assert.Empty(f.Capture.At(LogLevel.Warning));
    }

    [Fact]
    public void A_negative_edge_radius_is_taken_as_zero_with_a_warning()
    {
        using var f = new PhysicsFixture();
        var edge = f.World.CreateEntity("Ground").Add<EdgeShape>();
        edge.points = [new Vector2(-5, 0), new Vector2(5, 0)];
        edge.radius = -1;
        var box = f.Box("Box", new Vector2(0, 2));
        f.World.RunFrames(150);
        // The same height as for a radius of zero.
        Assert.Equal(0.495f, box.Position.Y, 0.01f);
        Assert.Single(f.Capture.At(LogLevel.Warning));
    }

    /// <summary>
    /// The one triangle fills the square's lower left half, where x + y is at most 2. The point
    /// (1.5, 1.5) sums to 3 and is missed, but the hull covers it, because it takes in the corner
    /// (2, 2) that no triangle uses. A scale of -1 moves the covered area to negative x.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.5f, 0.5f, true)]
    [InlineData(false, 1f, 1.5f, 1.5f, false)]
    [InlineData(true, 1f, 1.5f, 1.5f, true)]
    [InlineData(false, -1f, -0.5f, 0.5f, true)]
    [InlineData(false, -1f, 0.5f, 0.5f, false)]
    [InlineData(true, -1f, -1.5f, 1.5f, true)]
    public void A_mesh_covers_its_triangles_or_their_hull_also_when_mirrored(bool convex, float scaleX, float x, float y, bool covered)
    {
        using var f = new PhysicsFixture();
        var mesh = Scaled(f, new Vector3(scaleX, 1, 1)).Add<MeshShape>();
        mesh.vertices = [new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 2), new Vector2(0, 2)];
        mesh.triangles = [0, 1, 3];
        mesh.convex = convex;
        Assert.Equal(covered, Covers(f, x, y));
    }

    /// <summary>
    /// The triangle's centre is (0 + 2 + 0) / 3 = 2/3 on both axes, the hull's is the square's
    /// centre at 1. Mirroring changes the sign of x alone.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 2 / 3f)]
    [InlineData(true, 1f, 1f)]
    [InlineData(false, -1f, 2 / 3f)]
    public void A_mesh_body_takes_its_centre_of_mass_from_its_triangles_or_hull(bool convex, float scaleX, float centre)
    {
        using var f = new PhysicsFixture();
        var e = f.World.CreateEntity("Mesh");
        e.LocalScale = new Vector3(scaleX, 1, 1);
        var body = e.Add<PhysicsBody>();
        body.UseGravity = false;
        var mesh = e.Add<MeshShape>();
        mesh.vertices = [new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 2), new Vector2(0, 2)];
        mesh.triangles = [0, 1, 3, 0, 1, 7];
        mesh.convex = convex;
        f.World.RunFrames(2);
        Assert.Equal(centre * scaleX, body.WorldCenterOfMass.X, 4);
        Assert.Equal(centre, body.WorldCenterOfMass.Y, 4);

        // The second triangle's index is out of range: skipped with one warning.
        Assert.Equal(convex ? 0 : 1, f.Capture.At(LogLevel.Warning).Count);
    }

    /// <summary>
    /// The radius is 0.5 times the larger of |sx| and |sy|: a scale of (-3, 2) gives 1.5, and a z
    /// scale of 5 changes nothing. Probing along both axes shows that the circle stays round under
    /// uneven scale.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f, 1f)]
    [InlineData(-3f, 2f, 1f, 1.5f)]
    [InlineData(0.5f, -0.25f, 1f, 0.25f)]
    [InlineData(1f, 1f, 5f, 0.5f)]
    public void A_circle_radius_grows_with_the_larger_absolute_world_scale_in_x_and_y(float sx, float sy, float sz, float radius)
    {
        using var f = new PhysicsFixture();
        Scaled(f, new Vector3(sx, sy, sz)).Add<CircleShape>();
        Assert.True(Covers(f, 0, radius - 0.01f));
        Assert.False(Covers(f, 0, radius + 0.01f));
        Assert.True(Covers(f, radius - 0.01f, 0));
        Assert.False(Covers(f, radius + 0.01f, 0));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, -1f)]
    [InlineData(-1f, -1f)]
    public void A_mirrored_polygon_keeps_its_winding_its_centre_of_mass_and_lands(float sx, float sy)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var e = f.World.CreateEntity("Wedge");
        e.Position = new Vector3(0, 2, 0);
        e.LocalScale = new Vector3(sx, sy, 1);
        var body = e.Add<PhysicsBody>();
        // Without rotation the wedge keeps its pose, so its lowest point can be told from the
        // entity's position at the end.
        body.FreezeRotation = true;
        e.Add<PolygonShape>().points = [new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1)];
        f.World.RunFrame();
        Assert.Equal(sx / 3, body.WorldCenterOfMass.X, 4);
        Assert.True(Covers(f, sx * 0.2f, 2 + (sy * 0.2f)));
        Assert.False(Covers(f, -sx * 0.2f, 2 + (sy * 0.2f)));

        // Hit from above, the wedge's top has an outward normal.
        Assert.True(f.World.Physics.CastRay(new Vector2(sx * 0.1f, 10), new Vector2(0, -1), 20, out var hit));
        Assert.Same(e.Get<PolygonShape>(), hit.Collider);
        // Unflipped, the ray meets the slanted side, whose normal has y = 0.707; flipped in y it
        // meets the flat side, with y = 1. Reversed winding would give a negative y.
        Assert.True(hit.Normal.Y > 0.5f, $"normal {hit.Normal}");

        f.World.RunFrames(150);
        // Flipped in y, the wedge hangs one unit below its entity's position.
        var lowest = sy > 0 ? e.Position.Y : e.Position.Y - 1;
        Assert.Equal(-0.005f, lowest, 0.01f);
    }
}
