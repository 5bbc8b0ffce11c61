/*
 * Checks the clipping of one convex outline by another and the magnet overlaps computed from it,
 * mostly against a square from (0, 0) to (2, 2). HasIntersection leaves its polygon in the static
 * result list, so a test reads or copies it before the next call; other forms write to a given
 * list or work in a ClipScratch. The helpers at the end compare polygons by area or from a chosen
 * start point. Two tests repeat the work on threads without a world, to show that it needs none
 * and that threads don't disturb each other.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Threading;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Magnetism;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class MathOfIntersectionTests : IDisposable
{
    // A world as the game's callers have; the clipping itself needs none (see the test on two bare threads).
    private readonly World world = GameWorld.Create(new LogCapture());

    /// <summary>
    /// Side 2, listed clockwise with y up, so its signed area is -4. It is shared by the tests and
    /// must not be changed in place.
    /// </summary>
    private static readonly Vector2[] Clip = MathOfPlanesTests.Quad((0f, 0f), (0f, 2f), (2f, 2f), (2f, 0f));

    [Fact]
    public void Overlapping_corner_square_is_clipped_edge_by_edge_into_its_own_order()
    {
        var subject = MathOfPlanesTests.Quad((1f, 1f), (1f, 3f), (3f, 3f), (3f, 1f));

        Assert.True(MathOfIntersection.HasIntersection(Clip, subject));
        // The start point counts here. Cutting at x = 2 walks from (3, 1) to (1, 1) first, so the
        // crossing (2, 1) comes before (1, 1); then follow (1, 2) and (2, 2).
        Assert.Equal(MathOfPlanesTests.Quad((2f, 1f), (1f, 1f), (1f, 2f), (2f, 2f)), MathOfIntersection.result);
    }

    [Fact]
    public void Clipping_allocates_nothing_once_its_lists_have_grown()
    {
        var subject = MathOfPlanesTests.Quad((1f, 0.5f), (1f, 1.5f), (3f, 1.5f), (3f, 0.5f));
        var clip3 = new[] { new Vector3(0f, 0f, 1f), new Vector3(0f, 2f, 1f), new Vector3(2f, 2f, 1f), new Vector3(2f, 0f, 1f) };
        var output = new List<Vector2>(8);
        // Both overloads run once before measuring, so that the growth of their lists isn't
        // counted.
        MathOfIntersection.SutherlandHodgmanEdges(Clip, subject, output);
        MathOfIntersection.SutherlandHodgmanEdges(clip3, subject, output);

        var least = Allocation.LeastOfThree(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                MathOfIntersection.HasIntersection(Clip, subject);
                MathOfIntersection.SutherlandHodgmanEdges(clip3, subject, output);
            }
        });

        Assert.Equal(0, least);
    }

    [Fact]
    public void Subject_inside_comes_back_unchanged()
    {
        var inside = MathOfPlanesTests.Quad((0.5f, 0.5f), (0.5f, 1.5f), (1.5f, 1.5f), (1.5f, 0.5f));

        Assert.True(MathOfIntersection.HasIntersection(Clip, inside));
        // No corner is recomputed, so the points match exactly and in the same order from the same
        // start.
        Assert.Equal(inside, MathOfIntersection.result);
    }

    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(0f, 2f)]
    [InlineData(-2f, 0f)]
    [InlineData(0f, -2f)]
    [InlineData(2f, 2f)]
    public void Outlines_touching_along_an_edge_or_corner_do_not_intersect(float dx, float dy)
    {
        // Moved by a full side, the square shares just an edge, or for (2, 2) just the corner. The
        // overlap has no area, and the list must be empty too, not hold a flat polygon.
        var neighbour = Shift(Clip, dx, dy);

        Assert.False(MathOfIntersection.HasIntersection(Clip, neighbour));
        Assert.Empty(MathOfIntersection.result);
    }

    [Fact]
    public void Subject_far_outside_gives_nothing() =>
        Assert.False(MathOfIntersection.HasIntersection(Clip, Shift(Clip, 5f, 5f)));

    [Fact]
    public void Subject_crossing_one_side_gains_two_points_on_that_side()
    {
        // The edges at y = 1.5 and y = 0.5 cross x = 2 and give (2, 1.5) and (2, 0.5), which
        // replace the two corners at x = 3.
        var crossing = MathOfPlanesTests.Quad((1f, 0.5f), (1f, 1.5f), (3f, 1.5f), (3f, 0.5f));

        Assert.True(MathOfIntersection.HasIntersection(Clip, crossing));

        Assert.Equal(
            MathOfPlanesTests.Quad((1f, 0.5f), (1f, 1.5f), (2f, 1.5f), (2f, 0.5f)),
            Rotated(MathOfIntersection.result, new Vector2(1f, 0.5f)));
    }

    [Fact]
    public void Subject_in_reversed_order_from_a_mirrored_object_clips_to_the_same_region_in_its_own_order()
    {
        // Corners of a box carried through a negative x scale come out counter-clockwise.
        var mirrored = MathOfPlanesTests.Quad((3f, 0.5f), (3f, 1.5f), (1f, 1.5f), (1f, 0.5f));

        Assert.True(MathOfIntersection.HasIntersection(Clip, mirrored));

        Assert.Equal(
            MathOfPlanesTests.Quad((2f, 0.5f), (2f, 1.5f), (1f, 1.5f), (1f, 0.5f)),
            Rotated(MathOfIntersection.result, new Vector2(2f, 0.5f)));
        // Positive means counter-clockwise: the result follows the subject's order, not that of
        // the clockwise clip.
        Assert.True(Area(MathOfIntersection.result) > 0f);
    }

    [Fact]
    public void Clip_outline_in_reversed_order_clips_the_same_region()
    {
        var reversedClip = MathOfPlanesTests.Quad((2f, 0f), (2f, 2f), (0f, 2f), (0f, 0f));
        var crossing = MathOfPlanesTests.Quad((1f, 0.5f), (1f, 1.5f), (3f, 1.5f), (3f, 0.5f));

        Assert.True(MathOfIntersection.HasIntersection(reversedClip, crossing));
        // The overlap spans x 1 to 2 and y 0.5 to 1.5, so its area is 1. The minus sign is there
        // because the clockwise subject keeps its order although the clip is reversed.
        Assert.Equal(1f, -Area(MathOfIntersection.result), 5);
        // Touching along x = 2 still counts as apart when the clip runs the other way.
        Assert.False(MathOfIntersection.HasIntersection(reversedClip, Shift(Clip, 2f, 0f)));
    }

    [Fact]
    public void Rotated_diamond_over_a_corner_is_clipped_to_the_corner_triangle()
    {
        // Diamond centred on the clip's upper right corner: the overlap is the quarter inside.
        var diamond = MathOfPlanesTests.Quad((1f, 2f), (2f, 3f), (3f, 2f), (2f, 1f));

        Assert.True(MathOfIntersection.HasIntersection(Clip, diamond));
        // The diamond has half-diagonals of 1 and so an area of 2; a quarter of it is the triangle
        // (1, 2), (2, 2), (2, 1) with area 0.5.
        Assert.Equal(0.5f, -Area(MathOfIntersection.result), 5);
    }

    [Fact]
    public void Diamond_off_a_corner_that_the_quick_test_accepts_does_not_intersect()
    {
        var unit = MathOfPlanesTests.Quad((0f, 0f), (0f, 1f), (1f, 1f), (1f, 0f));
        // Centred on (1.6, 1.6) with half-diagonals of 0.75. The bounding boxes overlap from 0.85
        // to 1 on both axes, but the diamond's near side is the line x + y = 2.45, and the
        // square's corner (1, 1) reaches only 2. The quick test is therefore no proof of overlap;
        // the clipping decides.
        var diamond = MathOfPlanesTests.Quad((0.85f, 1.6f), (1.6f, 2.35f), (2.35f, 1.6f), (1.6f, 0.85f));

        Assert.True(MathOfPlanes.RectIntersectsRect(unit, diamond));
        Assert.False(MathOfIntersection.HasIntersection(unit, diamond));
    }

    [Fact]
    public void Three_dimensional_clip_corners_ignore_their_depth()
    {
        var clip3 = new[] { new Vector3(0f, 0f, 7f), new Vector3(0f, 2f, -3f), new Vector3(2f, 2f, 100f), new Vector3(2f, 0f, 0f) };
        var crossing = MathOfPlanesTests.Quad((1f, 0.5f), (1f, 1.5f), (3f, 1.5f), (3f, 0.5f));
        // Starts with a stale point to show that the call clears the output: if it stayed, the
        // count would be 5.
        var output = new List<Vector2> { new(9f, 9f) };

        MathOfIntersection.SutherlandHodgmanEdges(clip3, crossing, output);
        // Copied because the next call refills the same list.
        var flat = new List<Vector2>(output);
        MathOfIntersection.SutherlandHodgmanEdges(Clip, crossing, output);

        Assert.Equal(output, flat);
        Assert.Equal(4, flat.Count);
    }

    [Fact]
    public void Result_list_may_be_clipped_again()
    {
        MathOfIntersection.HasIntersection(Clip, MathOfPlanesTests.Quad((1f, 1f), (1f, 3f), (3f, 3f), (3f, 1f)));
        var smaller = MathOfPlanesTests.Quad((0f, 0f), (0f, 1.5f), (1.5f, 1.5f), (1.5f, 0f));

        // The list is the subject here and also receives the answer, so it must be read before it
        // is overwritten. The square from 1 to 2 is cut at 1.5, which leaves 0.5 × 0.5 = 0.25.
        Assert.True(MathOfIntersection.HasIntersection(smaller, MathOfIntersection.result));
        Assert.Equal(0.25f, -Area(MathOfIntersection.result), 5);
    }

    [Fact]
    public void Clipping_with_the_result_list_as_the_output_keeps_the_polygon()
    {
        var crossing = MathOfPlanesTests.Quad((1f, 0.5f), (1f, 1.5f), (3f, 1.5f), (3f, 0.5f));
        // The output is the class's own result list, so clearing or copying between the two must
        // not lose the polygon. The overload for three-dimensional corners is checked apart below.
        MathOfIntersection.SutherlandHodgmanEdges(Clip, crossing, MathOfIntersection.result);
        Assert.Equal(1f, -Area(MathOfIntersection.result), 5);
        MathOfIntersection.SutherlandHodgmanEdges(new Vector3[] { new(0f, 0f, 0f), new(0f, 2f, 0f), new(2f, 2f, 0f), new(2f, 0f, 0f) }, crossing, MathOfIntersection.result);
        Assert.Equal(4, MathOfIntersection.result.Count);
    }

    [Fact]
    public void Intersection_of_two_lines_is_their_crossing_point()
    {
        // Each pair of points gives one line: y = x and x + y = 2 meet at (1, 1).
        var point = MathOfIntersection.ComputeIntersection(new Vector2(0f, 0f), new Vector2(2f, 2f), new Vector2(0f, 2f), new Vector2(2f, 0f));
        Assert.Equal(new Vector2(1f, 1f), point);
        // X1 · Y2 - Y1 · X2, here 1 · -2 - 0 · 1 = -2.
        Assert.Equal(-2f, MathOfIntersection.Cross2D(new Vector2(1f, 0f), new Vector2(1f, -2f)));
    }

    [Fact]
    public void Clipping_and_the_overlap_of_magnets_run_on_two_bare_threads_at_once_and_agree_with_this_thread()
    {
        // A mix of corner overlap, diamond, full containment, side crossing, slanted outline and
        // no overlap, so that polygons mixed up between threads would show in the numbers.
        Vector2[][] subjects =
        [
            MathOfPlanesTests.Quad((1f, 1f), (1f, 3f), (3f, 3f), (3f, 1f)),
            MathOfPlanesTests.Quad((1f, 2f), (2f, 3f), (3f, 2f), (2f, 1f)),
            MathOfPlanesTests.Quad((0.5f, 0.5f), (0.5f, 1.5f), (1.5f, 1.5f), (1.5f, 0.5f)),
            MathOfPlanesTests.Quad((1f, 0.5f), (1f, 1.5f), (3f, 1.5f), (3f, 0.5f)),
            MathOfPlanesTests.Quad((-0.7f, 0.3f), (0.9f, 2.6f), (2.4f, 1.1f), (0.4f, -0.8f)),
            Shift(Clip, 5f, 5f),
        ];
        // Computed before the threads start. The same arithmetic must give the same floats, so
        // later comparisons are exact.
        var expected = Overlaps(subjects, scratch: null);
        var runs = new float[2][][];
        var failures = new Exception?[2];
        var worlds = new World?[2];
        // Releases both threads together, so that their rounds overlap in time.
        using var start = new Barrier(2);
        var threads = new Thread[2];
        for (var t = 0; t < threads.Length; t++)
        {
            // The closure needs a copy of its own, because the loop variable is shared and changes
            // while the threads run.
            var index = t;
            threads[t] = new Thread(() =>
            {
                try
                {
                    // Recorded here and asserted on the test's thread below.
                    worlds[index] = World.Current;
                    start.SignalAndWait();

                    // Many rounds, so that lists shared between the threads would mix their polygons in some of them.
                    var rounds = new float[500][];
                    for (var round = 0; round < rounds.Length; round++)
                    {
                        rounds[round] = Overlaps(subjects, scratch: null);
                    }

                    runs[index] = rounds;
                }
                catch (Exception ex)
                {
                    // Kept for the test's thread, because an exception that escapes a thread would
                    // end the process.
                    failures[index] = ex;
                }
            });
            threads[t].Start();
        }

        foreach (var thread in threads)
        {
            // The arrays may be read only after both threads have finished.
            thread.Join();
        }

        // Checked first, since a thread that failed leaves its entry in runs null and would hide
        // the cause.
        Assert.Equal([null, null], failures);
        Assert.Equal([null, null], worlds);
        Assert.All(runs, rounds => Assert.All(rounds, round => Assert.Equal(expected, round)));
        // A scratch passed in must give the same numbers as the named forms without one.
        Assert.Equal(expected, Overlaps(subjects, new ClipScratch()));
    }

    [Fact]
    public void Named_forms_give_their_values_on_a_thread_with_no_world()
    {
        var corner = MathOfPlanesTests.Quad((1f, 1f), (1f, 3f), (3f, 3f), (3f, 1f));
        var deepClip = new[] { new Vector3(0f, 0f, 5f), new Vector3(0f, 2f, -1f), new Vector3(2f, 2f, 40f), new Vector3(2f, 0f, 0f) };
        var clipped = MathOfPlanesTests.Quad((2f, 1f), (1f, 1f), (1f, 2f), (2f, 2f));

        var values = OnBareThread(() =>
        {
            var output = new List<Vector2>();
            MathOfIntersection.SutherlandHodgmanEdgesToResult(Clip, corner);
            // Copied at once, because the next call overwrites the list.
            var toResult = MathOfIntersection.result.ToArray();
            MathOfIntersection.SutherlandHodgmanEdgesToResult(deepClip, corner);
            var deepToResult = MathOfIntersection.result.ToArray();
            MathOfIntersection.SutherlandHodgmanEdges(deepClip, corner, output);
            var deepEdges = output.ToArray();
            MathOfIntersection.SutherlandHodgmanEdges(Clip, corner, output);
            // Initializers run from top to bottom, and this order matters: Polygon must be copied
            // right after Overlap, before the next magnet call can refill the list.
            return new
            {
                Has = MathOfIntersection.HasIntersection(Clip, corner),
                Apart = MathOfIntersection.HasIntersection(Clip, Shift(Clip, 2f, 0f)),
                ToResult = toResult,
                DeepToResult = deepToResult,
                Edges = output.ToArray(),
                DeepEdges = deepEdges,
                Overlap = MathOfMagnets.AttractionOfIntersection(Clip, corner),
                Polygon = MathOfMagnets._iRes.ToArray(),
                DeepOverlap = MathOfMagnets.AttractionOfIntersection(deepClip, corner),
                Inside = MathOfMagnets.AttractionOfRectilinearIntersection(Clip, MathOfMagnetsTests.Square(0.5f, 0.5f, 1.5f, 1.5f)),
                Straddling = MathOfMagnets.AttractionOfRectilinearIntersection(Clip, MathOfMagnetsTests.Square(1f, 0.5f, 3f, 1.5f)),
                Above = MathOfMagnets.AttractionOfRectilinearIntersection(Clip, MathOfMagnetsTests.Square(0.5f, 2.5f, 1.5f, 3.5f)),
                Sum = MathOfMagnets.APlusABMagnitude(-5f, 0.1f, 5.001f),
                Margin = MathOfMagnets.sqrtLowMargin,
            };
        });

        Assert.True(values.Has);
        Assert.False(values.Apart);
        Assert.Equal(clipped, values.ToResult);
        Assert.Equal(clipped, values.DeepToResult);
        Assert.Equal(clipped, values.Edges);
        Assert.Equal(clipped, values.DeepEdges);
        // X and Y are the centroid and Z the area: the unit square from (1, 1) to (2, 2) gives
        // (1.5, 1.5, 1).
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), values.Overlap);
        Assert.Equal(clipped, values.Polygon);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), values.DeepOverlap);
        Assert.Equal(new Vector3(1f, 1f, 1f), values.Inside);
        // The part inside the clip spans x 1 to 2 and y 0.5 to 1.5, hence the centroid (1.5, 1)
        // and area 1.
        Assert.Equal(1.5f, values.Straddling.X, 5);
        Assert.Equal(1f, values.Straddling.Y, 5);
        Assert.Equal(1f, values.Straddling.Z, 5);
        // This square starts at y = 2.5, above the clip's top at 2; no overlap gives the zero
        // vector.
        Assert.Equal(Vector3.Zero, values.Above);
        Assert.Equal(0.001f, values.Sum, 6);
        Assert.Equal(0.5f, values.Margin);
    }

    // Runs the function on a new thread with no world current and returns its value, or rethrows its failure.
    private static T OnBareThread<T>(Func<T> function)
    {
        T value = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                // Asserted inside the try, so that a failure here is also carried back to the
                // caller.
                Assert.Null(World.Current);
                value = function();
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        });
        thread.Start();
        thread.Join();
        // A failure on the thread shows up as this failed assertion, with the exception as the
        // unexpected value, so a value is returned only when the function finished.
        Assert.Null(failure);
        return value;
    }

    // For each subject: the corners of its polygon clipped by the clip outline, whether the outlines overlap, the
    // centroid and area the magnets take from the overlap (full and rectilinear) and the polygon they read it from;
    // in the given scratch, or through the named forms without one.
    private static float[] Overlaps(Vector2[][] subjects, ClipScratch? scratch)
    {
        // One list for all subjects; each clipping call replaces its contents.
        var output = new List<Vector2>();
        var values = new List<float>();
        foreach (var subject in subjects)
        {
            if (scratch is null)
            {
                MathOfIntersection.SutherlandHodgmanEdges(Clip, subject, output);
            }
            else
            {
                MathOfIntersection.SutherlandHodgmanEdges(Clip, subject, output, scratch);
            }

            foreach (var corner in output)
            {
                values.Add(corner.X);
                values.Add(corner.Y);
            }

            var overlaps = scratch is null ? MathOfIntersection.HasIntersection(Clip, subject) : MathOfIntersection.HasIntersection(Clip, subject, scratch);
            var overlap = scratch is null ? MathOfMagnets.AttractionOfIntersection(Clip, subject) : MathOfMagnets.AttractionOfIntersection(Clip, subject, scratch);
            // Read between the two magnet calls, so that the count belongs to the full overlap and
            // not to the rectilinear one.
            var polygonCount = (scratch is null ? MathOfMagnets._iRes : scratch.result).Count;
            var rectilinear = scratch is null ? MathOfMagnets.AttractionOfRectilinearIntersection(Clip, subject) : MathOfMagnets.AttractionOfRectilinearIntersection(Clip, subject, scratch);
            // Nine numbers follow the corners, so a subject clipped to four points adds 8 + 9 = 17
            // values. Any difference in a corner or a count makes the flat arrays unequal.
            values.AddRange([output.Count, overlaps ? 1f : 0f, overlap.X, overlap.Y, overlap.Z, polygonCount, rectilinear.X, rectilinear.Y, rectilinear.Z]);
        }

        return [.. values];
    }

    private static Vector2[] Shift(Vector2[] quad, float dx, float dy)
    {
        // Builds a new array, so the shared Clip stays as it is.
        var shifted = new Vector2[quad.Length];
        for (var i = 0; i < quad.Length; i++)
        {
            shifted[i] = quad[i] + new Vector2(dx, dy);
        }

        return shifted;
    }

    // The polygon's points starting at the given one, for comparing polygons whose start point is arbitrary.
    private static Vector2[] Rotated(List<Vector2> polygon, Vector2 first)
    {
        // Looks for an exact match, so the chosen point must come out of the clipping without
        // rounding.
        var start = polygon.IndexOf(first);
        Assert.True(start >= 0, $"{first} not in the polygon");
        var rotated = new Vector2[polygon.Count];
        for (var i = 0; i < polygon.Count; i++)
        {
            // Wraps round the end: with start 3 of 4 points the order is 3, 0, 1, 2.
            rotated[i] = polygon[(start + i) % polygon.Count];
        }

        return rotated;
    }

    // Shoelace area: positive counter-clockwise, negative clockwise.
    private static float Area(List<Vector2> polygon)
    {
        var sum = 0f;
        for (var i = 0; i < polygon.Count; i++)
        {
            // The modulo joins the last point to the first and closes the outline. For Clip the
            // terms are 0, -4, -4 and 0, so the area is -4; an empty polygon gives 0.
            sum += MathOfIntersection.Cross2D(polygon[i], polygon[(i + 1) % polygon.Count]);
        }

        return sum / 2f;
    }

    /// <summary>
    /// xUnit calls this after each test, so a world never outlasts the instance that made it.
    /// </summary>
    public void Dispose() => world.Dispose();
}
