/*
 * Checks the magnet maths against geometry that can be worked out by hand: the sign between two
 * charges, the fields of a rectangle and of a point, their upper limits, and the overlap of two
 * quads. Overlap results are vectors with the centroid in X and Y and a signed area in Z. The sign
 * follows the order in which the subject's corners are listed, so the Square and Mirrored helpers
 * fix that order for the tests.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Framework;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class MathOfMagnetsTests : IDisposable
{
    // The overlap maths and the force margin live in the current world.
    private readonly World world = GameWorld.Create(new LogCapture());

    /// <summary>
    /// Expected field values are rounded to a few decimals, so results are compared within an
    /// absolute difference of 0.001.
    /// </summary>
    private const float Tolerance = 1e-3f;
    private static readonly Vector2 TwoByTwo = new(2f, 2f);

    [Theory]
    [InlineData(Charge.Positive, Charge.Negative, 1f)]
    [InlineData(Charge.Negative, Charge.Positive, 1f)]
    [InlineData(Charge.Negative, Charge.Negative, -1f)]
    [InlineData(Charge.Positive, Charge.Positive, -1f)]
    [InlineData(Charge.Neutral, Charge.Positive, 0f)]
    [InlineData(Charge.Negative, Charge.Neutral, 0f)]
    [InlineData(Charge.Neutral, Charge.Neutral, 0f)]
    public void Charge_factor_attracts_unlike_repels_like_and_ignores_neutral(Charge a, Charge b, float expected) =>
        Assert.Equal(expected, MathOfMagnets.ChargeFactor(a, b));

    /// <summary>
    /// The affected charge has no influence on the result: even a neutral source replaces a
    /// negative charge with neutral.
    /// </summary>
    [Theory]
    [InlineData(Charge.Positive, Charge.Negative)]
    [InlineData(Charge.Negative, Charge.Neutral)]
    [InlineData(Charge.Neutral, Charge.Positive)]
    public void Charging_always_gives_the_source_charge(Charge affected, Charge source) =>
        Assert.Equal(source, MathOfMagnets.ChargeWith(affected, source));

    /// <summary>
    /// The rectangle spans -1 to 1 on both axes. A point on its left gets a positive X and one on
    /// its right the same value negated. The point (-1, 2) lies on the extended line of the left
    /// side, where the result still has to be finite.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f, 0.2030f, 0f)]
    [InlineData(0f, -3f, 0f, 0.2030f)]
    [InlineData(3f, 0f, -0.2030f, 0f)]
    [InlineData(30f, 0f, -0.0019f, 0f)]
    [InlineData(-1f, 2f, 0.167f, -0.355f)]
    [InlineData(3f, 1f, -0.174f, -0.057f)]
    public void Field_of_a_rectangle_points_towards_it_and_stays_finite_off_its_outline(float px, float py, float ex, float ey)
    {
        var field = MathOfMagnets.AttractionOfBody(new Vector2(px, py), Vector2.Zero, TwoByTwo);

        Assert.Equal(ex, field.X, Tolerance);
        Assert.Equal(ey, field.Y, Tolerance);
    }

    [Fact]
    public void Far_field_takes_the_cancellation_free_branch_and_varies_smoothly()
    {
        var near = MathOfMagnets.AttractionOfBody(new Vector2(29.9f, 0f), Vector2.Zero, TwoByTwo).X;
        var at = MathOfMagnets.AttractionOfBody(new Vector2(30f, 0f), Vector2.Zero, TwoByTwo).X;
        var far = MathOfMagnets.AttractionOfBody(new Vector2(30.1f, 0f), Vector2.Zero, TwoByTwo).X;

        Assert.True(MathOfMagnets.sqrtLowMargin > 0f);
        // The X values are negative because the field points back to the origin. Rising towards
        // zero from 29.9 to 30.1 means that the pull weakens with distance and does not jump
        // around 30.
        Assert.True(near < at && at < far && far < 0f);
    }

    [Fact]
    public void Rectangle_force_limit_is_the_field_at_the_middle_of_a_side_moved_out_by_the_margin()
    {
        // The middle of a side lies 1 from the centre and the margin adds 2, so the limit equals
        // the field at distance 3, the same 0.2030 as in the rows above.
        var limit = MathOfMagnets.StrongestAttractionStrengthNearBody(TwoByTwo, new Vector2(2f, 2f));

        Assert.Equal(0.2030f, limit, Tolerance);
    }

    [Fact]
    public void Point_field_is_inverse_square_and_its_limit_is_one_over_the_distance_squared()
    {
        // The points are 2 apart along y, so the field is 1 / 2² = 0.25 upwards. The limit at
        // distance 0.5 is 1 / 0.5² = 4.
        var field = MathOfMagnets.AttractionOfPoint(new Vector2(1f, 1f), new Vector2(1f, 3f));

        Assert.Equal(new Vector2(0f, 0.25f), field);
        Assert.Equal(4f, MathOfMagnets.StrongestAttractionStrengthNearPoint(0.5f));
    }

    /// <summary>
    /// In the straddling row the second square is cut at x = 2, leaving x from 1 to 2 and y from
    /// 0.5 to 1.5: centroid (1.5, 1) and area 1. Without overlap the centroid is zero too, and a
    /// covering square yields the whole first square with area 4.
    /// </summary>
    [Theory]
    [InlineData("inside", 0.5f, 0.5f, 1.5f, 1.5f, 1f, 1f, 1f)]
    [InlineData("above", 0.5f, 2.5f, 1.5f, 3.5f, 0f, 0f, 0f)]
    [InlineData("straddling", 1f, 0.5f, 3f, 1.5f, 1.5f, 1f, 1f)]
    [InlineData("covering", -1f, -1f, 3f, 3f, 1f, 1f, 4f)]
    public void Rectilinear_overlap_gives_centroid_and_area(string _, float x0, float y0, float x1, float y1, float cx, float cy, float area)
    {
        var result = MathOfMagnets.AttractionOfRectilinearIntersection(Square(0f, 0f, 2f, 2f), Square(x0, y0, x1, y1));

        Assert.Equal(cx, result.X, Tolerance);
        Assert.Equal(cy, result.Y, Tolerance);
        Assert.Equal(area, result.Z, Tolerance);
    }

    [Fact]
    public void Overlap_of_a_corner_square_gives_its_centroid_and_an_area_signed_by_the_subject_order()
    {
        var subject = MathOfPlanesTests.Quad((1f, 1f), (1f, 3f), (3f, 3f), (3f, 1f));
        var reversed = MathOfPlanesTests.Quad((3f, 1f), (3f, 3f), (1f, 3f), (1f, 1f));

        // The squares share the region from 1 to 2 on both axes, with centroid (1.5, 1.5) and area
        // 1. Listing the subject's corners backwards flips the sign of the area but leaves the
        // centroid alone.
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), MathOfMagnets.AttractionOfIntersection(Square(0f, 0f, 2f, 2f), subject));
        Assert.Equal(new Vector3(1.5f, 1.5f, -1f), MathOfMagnets.AttractionOfIntersection(Square(0f, 0f, 2f, 2f), reversed));
    }

    /// <summary>
    /// The first two offsets make the squares share just an edge and the third separates them. A
    /// shared edge has no area, so it must give the same zero vector as no contact.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(0f, 2f)]
    [InlineData(5f, -4f)]
    public void Touching_or_disjoint_quads_give_no_attraction(float dx, float dy)
    {
        var neighbour = Square(dx, dy, dx + 2f, dy + 2f);

        Assert.Equal(Vector3.Zero, MathOfMagnets.AttractionOfIntersection(Square(0f, 0f, 2f, 2f), neighbour));
    }

    [Fact]
    public void Depth_of_three_dimensional_clip_corners_has_no_effect_on_the_attraction()
    {
        var subject = MathOfPlanesTests.Quad((1f, 1f), (1f, 3f), (3f, 3f), (3f, 1f));
        // In x and y these are the corners of the plain clip square; only the depths vary, so both
        // calls must give equal results.
        var deep = new[] { new Vector3(0f, 0f, 5f), new Vector3(0f, 2f, -1f), new Vector3(2f, 2f, 40f), new Vector3(2f, 0f, 0f) };

        Assert.Equal(MathOfMagnets.AttractionOfIntersection(Square(0f, 0f, 2f, 2f), subject), MathOfMagnets.AttractionOfIntersection(deep, subject));
    }

    [Fact]
    public void Mirrored_quads_give_a_negative_area_inside_and_straddling()
    {
        var local = Square(0f, 0f, 2f, 2f);
        var inside = MathOfMagnets.AttractionOfRectilinearIntersection(local, Mirrored(Square(0.5f, 0.5f, 1.5f, 1.5f)));
        var straddling = MathOfMagnets.AttractionOfRectilinearIntersection(local, Mirrored(Square(1f, 0.5f, 3f, 1.5f)));

        // The centroid is the same as for the unmirrored square, so the negative area has to be
        // divided out of it again.
        Assert.Equal(new Vector3(1f, 1f, -1f), inside);
        Assert.Equal(1.5f, straddling.X, Tolerance);
        Assert.Equal(-1f, straddling.Z, Tolerance);
    }

    [Fact]
    public void Clipped_overlap_of_a_rotated_quad_matches_its_exact_area()
    {
        // A diamond with its corners on the rectangle's sides: half the rectangle's area, centred.
        var diamond = MathOfPlanesTests.Quad((0f, 1f), (1f, 2f), (2f, 1f), (1f, 0f));
        // The clip square reaches 0.01 beyond 0 to 2 on each side, so no diamond corner lies
        // exactly on a clip edge. Two diagonals of length 2 give the area 2 × 2 / 2 = 2.
        var result = MathOfMagnets.AttractionOfIntersection(Square(-0.01f, -0.01f, 2.01f, 2.01f), diamond);

        Assert.Equal(1f, result.X, Tolerance);
        Assert.Equal(1f, result.Y, Tolerance);
        Assert.Equal(2f, result.Z, Tolerance);
    }

    /// <summary>
    /// Lists the corners clockwise from the lower left, the order that gives a positive area when
    /// the quad is the subject of an overlap.
    /// </summary>
    internal static Vector2[] Square(float x0, float y0, float x1, float y1) =>
        MathOfPlanesTests.Quad((x0, y0), (x0, y1), (x1, y1), (x1, y0));

    /// <summary>
    /// Keeps the same outline but reverses the corner order, which turns the area negative.
    /// </summary>
    private static Vector2[] Mirrored(Vector2[] quad) => [quad[3], quad[2], quad[1], quad[0]];

    public void Dispose() => world.Dispose();
}
