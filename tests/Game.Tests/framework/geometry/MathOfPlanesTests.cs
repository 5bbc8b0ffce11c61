/*
 * Pins down the plane geometry helpers: box corners, quick quad overlap, the strict
 * point-in-triangle test, and the carrying of four corners from one object's space into another's.
 * Expected corners are written out through Quad, which the second class borrows. A recurring
 * concern is the shared StandardSquare array: several tests read it through the helpers and then
 * ask StandardSquareIntact whether its corners still hold. The first class mostly feeds in plain
 * vectors and matrices, while OtherToLocalTests builds entities in a world of its own and goes
 * through their transforms and colliders.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public class MathOfPlanesTests
{
    /// <summary>
    /// Centre (0.5, 0.5) and size 1 give (0, 0), (0, 1), (1, 1), (1, 0), so index 0 is the minimum
    /// corner and index 2 the maximum.
    /// </summary>
    private static readonly Vector2[] UnitBox = MathOfPlanes.BoxCorners(new Vector2(0.5f, 0.5f), Vector2.One);

    /// <summary>
    /// The first four quads each lie wholly beyond one side, which is what separates them. The
    /// touching case shares y = 1 with the box and still counts, so the comparison with a side has
    /// to be strict.
    /// </summary>
    public static TheoryData<string, Vector2[], bool> RectCases => new()
    {
        { "entirely above", Quad((0.2f, 1.1f), (0.2f, 2f), (0.8f, 2f), (0.8f, 1.1f)), false },
        { "entirely left", Quad((-2f, 0.2f), (-2f, 0.8f), (-0.1f, 0.8f), (-0.1f, 0.2f)), false },
        { "entirely right", Quad((1.1f, 0.2f), (1.1f, 0.8f), (2f, 0.8f), (2f, 0.2f)), false },
        { "entirely below", Quad((0.2f, -2f), (0.2f, -0.1f), (0.8f, -0.1f), (0.8f, -2f)), false },
        { "one point inside", Quad((0.5f, 0.5f), (0.5f, 3f), (3f, 3f), (3f, 0.5f)), true },
        { "enclosing the rectangle", Quad((-1f, -1f), (-1f, 2f), (2f, 2f), (2f, -1f)), true },
        { "touching the top side", Quad((0.2f, 1f), (0.2f, 2f), (0.8f, 2f), (0.8f, 1f)), true },
        // A diamond off the upper right corner: no side has all four points beyond it, so it counts.
        { "diamond diagonally off a corner", Quad((0.85f, 1.6f), (1.6f, 2.35f), (2.35f, 1.6f), (1.6f, 0.85f)), true },
    };

    /// <summary>
    /// The diamond shows the price of the quick test. Its lower left edge runs along x + y = 2.45
    /// while the box corner (1, 1) reaches just 2, so the shapes do not meet. Yet its smallest x
    /// and y are both 0.85, below 1, so no side of the box separates them and the result is true.
    /// </summary>
    [Theory]
    [MemberData(nameof(RectCases))]
    public void Quick_rectangle_overlap_separates_along_the_rectangles_own_axes(string name, Vector2[] remote, bool expected)
    {
        Assert.True(expected == MathOfPlanes.RectIntersectsRect(UnitBox, remote), name);
        // The two-corner overload takes the minimum and maximum corners and has to agree with the
        // four-corner form on every row.
        Assert.True(expected == MathOfPlanes.RectIntersectsRect(UnitBox[0], UnitBox[2], remote), name);
    }

    [Fact]
    public void Quick_overlap_against_the_unit_square_uses_its_corners()
    {
        // The one-argument form tests against the square centred on the origin, reaching from -0.5
        // to 0.5. A quad starting at 0.4 overlaps it and one starting at 0.6 does not; a square
        // from 0 to 1 would accept both.
        Assert.True(MathOfPlanes.RectIntersectsRect(Quad((0.4f, 0.4f), (0.4f, 1f), (1f, 1f), (1f, 0.4f))));
        Assert.False(MathOfPlanes.RectIntersectsRect(Quad((0.6f, 0f), (0.6f, 1f), (1f, 1f), (1f, 0f))));
    }

    [Fact]
    public void Box_corners_run_clockwise_from_the_minimum_corner()
    {
        // Half the size is (2, 1), so the minimum corner is (1 - 2, 2 - 1) = (-1, 1). The order
        // then goes up, right and down, and code that picks corners by index depends on it.
        var corners = MathOfPlanes.BoxCorners(new Vector2(1f, 2f), new Vector2(4f, 2f));
        Assert.Equal(Quad((-1f, 1f), (-1f, 3f), (3f, 3f), (3f, 1f)), corners);
    }

    /// <summary>
    /// Points on the outline are outside: (0.5, 0) lies on a leg, (0.5, 0.5) on the slanted side
    /// and (0, 0) on a vertex. Of these rows, (0.25, 0.25) alone is strictly within.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, true)]
    [InlineData(0.5f, 0f, false)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0f, 0f, false)]
    [InlineData(1f, 1f, false)]
    public void Point_in_triangle_is_strict(float x, float y, bool inside) =>
        Assert.Equal(inside, MathOfPlanes.PointInTri(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 1f), new Vector2(x, y)));

    [Fact]
    public void Transformed4_carries_corners_into_the_other_space()
    {
        // Other: moved by (10, 0) and mirrored in x; local: moved by (8, 1).
        var otherToWorld = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);
        // Corners go through otherToWorld first and then through this inverse. The first corner
        // (-0.5, -0.5) is mirrored to (0.5, -0.5), moved to (10.5, -0.5), and lands at (2.5, -1.5)
        // once (8, 1) is taken off.
        Matrix4x4.Invert(Matrix4x4.CreateTranslation(8f, 1f, 0f), out var worldToLocal);
        var result = new Vector2[4];

        OtherToLocal.Transformed4(otherToWorld, worldToLocal, MathOfPlanes.StandardSquare, result);

        Assert.Equal(Quad((2.5f, -1.5f), (2.5f, -0.5f), (1.5f, -0.5f), (1.5f, -1.5f)), result);
        Assert.True(MathOfPlanes.StandardSquareIntact);
    }

    [Fact]
    public void Transformed4_refuses_to_write_into_the_shared_square()
    {
        using var test = new TestWorld();
        // The shared square is passed as the destination here. The call must leave it unwritten
        // and report one error rather than throw, because other callers read the same array.
        OtherToLocal.Transformed4(Matrix4x4.CreateTranslation(5f, 5f, 0f), Matrix4x4.Identity, UnitBox, MathOfPlanes.StandardSquare);

        Assert.True(MathOfPlanes.StandardSquareIntact);
        Assert.Contains("refused", Assert.Single(test.Messages(LogLevel.Error)), System.StringComparison.Ordinal);
    }

    [Fact]
    public void Shared_square_survives_every_geometry_call_that_reads_it()
    {
        using var world = GameWorld.Create(new Brassholm.Engine.LogCapture());
        var scratch = new Vector2[4];
        OtherToLocal.Transformed4(Matrix4x4.CreateRotationZ(1f), Matrix4x4.CreateScale(3f), MathOfPlanes.StandardSquare, scratch);
        MathOfPlanes.RectIntersectsRect(MathOfPlanes.StandardSquare);
        MathOfIntersection.HasIntersection(MathOfPlanes.StandardSquare, MathOfPlanes.StandardSquare);
        MathOfIntersection.SutherlandHodgmanEdges(MathOfPlanes.StandardSquare, scratch, new System.Collections.Generic.List<Vector2>());

        Assert.True(MathOfPlanes.StandardSquareIntact);
        // Both reads must yield the same instance, not a copy, which is why a single stray write
        // would reach all its readers.
        Assert.Same(MathOfPlanes.StandardSquare, MathOfPlanes.StandardSquare);
    }

    /// <summary>
    /// Builds expected corners from tuples in the order given, so comparisons with it check the
    /// order of the corners as well as their positions.
    /// </summary>
    internal static Vector2[] Quad(params (float X, float Y)[] points)
    {
        var quad = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            quad[i] = new Vector2(points[i].X, points[i].Y);
        }

        return quad;
    }
}

/// <summary>
/// Runs the conversions on real entities. xUnit constructs the class anew for each test, so the
/// world made in the constructor belongs to one test and Dispose ends it.
/// </summary>
public sealed class OtherToLocalTests : System.IDisposable
{
    private readonly Brassholm.Engine.LogCapture log = new();
    private readonly Brassholm.Engine.World world;

    public OtherToLocalTests() => world = GameWorld.Create(log);

    public void Dispose() => world.Dispose();

    [Fact]
    public void Corners_of_a_mirrored_object_come_out_in_reversed_order_and_still_intersect()
    {
        var area = world.CreateEntity("Area");
        area.LocalPosition = new Vector3(2f, 0f, 0f);
        area.LocalScale = new Vector3(4f, 2f, 1f);
        var body = world.CreateEntity("Body");
        body.LocalPosition = new Vector3(3.5f, 0.5f, 0f);
        body.LocalScale = new Vector3(-1f, 1f, 1f);
        var carried = new Vector2[4];

        // The body's corner (-0.5, -0.5) is mirrored to (0.5, -0.5), moved to (4, 0), becomes (2,
        // 0) relative to the area, and (0.5, 0) after division by the area's scale (4, 2).
        OtherToLocal.Transformed4(body, area, MathOfPlanes.StandardSquare, carried);

        Assert.Equal(MathOfPlanesTests.Quad((0.5f, 0f), (0.5f, 0.5f), (0.25f, 0.5f), (0.25f, 0f)), carried);
        // The mirror turned the winding around, so the intersection must not depend on both quads
        // running the same way.
        Assert.True(MathOfIntersection.HasIntersection(MathOfPlanes.StandardSquare, carried));
        Assert.Equal(carried, OtherToLocal.Transformed1x1(body, area));
        Assert.True(MathOfPlanes.StandardSquareIntact);
    }

    [Fact]
    public void Box_vertices_come_from_the_objects_box_collider_and_fall_back_to_the_shared_square()
    {
        var boxed = world.CreateEntity("Boxed");
        var box = boxed.Add<Brassholm.Engine.BoxShape>();
        box.center = new Vector2(1f, 2f);
        box.size = new Vector2(4f, 2f);
        var holder = boxed.Add<RoutineHost>();
        var bare = world.CreateEntity("Bare").Add<RoutineHost>();

        var corners = MathOfPlanes.GetVertsFromBox(holder);

        Assert.Equal(MathOfPlanesTests.Quad((-1f, 1f), (-1f, 3f), (3f, 3f), (3f, 1f)), corners);
        // A collider yields a new array per call, whereas an object without one gets the shared
        // square itself. The result may therefore be written to in the first case but not in the
        // second.
        Assert.NotSame(corners, MathOfPlanes.GetVertsFromBox(holder));
        Assert.Same(MathOfPlanes.StandardSquare, MathOfPlanes.GetVertsFromBox(bare));
        Assert.Same(MathOfPlanes.GetVertsFromBox(bare), MathOfPlanes.GetVertsFromBox(bare));
    }

    [Fact]
    public void Lazy_forms_take_the_matrices_when_the_walk_begins()
    {
        var other = world.CreateEntity("Other");
        var local = world.CreateEntity("Local");
        var walk = OtherToLocal.Transformed3_1x1(other, local);
        // Moved after the call but before the first element is taken. The corner (-0.5, -0.5, 0)
        // comes out as (0.5, -0.5, 5), which shows that the position is read on enumeration and
        // that z is carried along.
        other.LocalPosition = new Vector3(1f, 0f, 5f);

        Assert.Equal(new Vector3(0.5f, -0.5f, 5f), System.Linq.Enumerable.First(walk));
    }
}

