using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;
using Brassholm.Engine;
using Brassholm.Framework;
using Math = Brassholm.Framework.FastMath.Math;

namespace Brassholm.Magnetism;

/// <summary>
/// The magnetic maths: charge factors, the field of a uniformly charged rectangle and of a point, force limits and the
/// centroid and area of overlaps. Pure maths that runs on any thread: the overlap functions and the last margin use the
/// current world's scratch, or on a thread with no world the thread's own; given a <see cref="ClipScratch"/> the
/// overlaps work in that.
/// </summary>
[InlineEnum("direction", "Top", "Left", "Right", "Bottom")]
public static partial class MathOfMagnets
{
    // A point outside the rectangle on the line of one of its sides would give 0/0 in the logarithm ratios; the field
    // is continuous there, so that distance is taken as this small value instead.
    private const float OnSideLineDistance = 0.0001f;

    // Not game state: the scratch of maths on a thread with no world, which no other thread can reach.
    [ThreadStatic]
    private static Scratch? threadScratch;

    // Not game state either: the last margin is a by-product of the maths, kept per thread so that a call reaches no world.
    [ThreadStatic]
    private static float threadMargin;

    /// <summary>The margin used by the last <see cref="APlusABMagnitude"/> call on this thread.</summary>
    public static float sqrtLowMargin
    {
        get => threadMargin;
        set => threadMargin = value;
    }

    /// <summary>Receives the clipped overlap polygon of the current world, or of this thread when no world is current.</summary>
    public static List<Vector2> _iRes => Statics.iRes;

    private static Scratch Statics => World.Current is { } world ? WorldSlot<Scratch>.Of(world) : threadScratch ??= new Scratch();

    /// <summary>0 when either charge is neutral, −1 when they are equal (repulsion), +1 otherwise (attraction).</summary>
    public static float ChargeFactor(Charge a, Charge b)
    {
        if (a == Charge.Neutral || b == Charge.Neutral)
        {
            return 0f;
        }

        return a == b ? -1f : 1f;
    }

    /// <summary>The charge an object takes when it is charged by <paramref name="source"/>: always the source's.</summary>
    public static Charge ChargeWith(Charge affected, Charge source) => source;

    /// <summary>The rectangle's lower left corner seen from the point.</summary>
    public static Vector2 _relativeBottomLeft(Vector2 point, Vector2 center, Vector2 dimensions) =>
        new(center.X - (dimensions.X / 2f) - point.X, center.Y - (dimensions.Y / 2f) - point.Y);

    /// <summary>The rectangle's upper right corner seen from the point.</summary>
    public static Vector2 _relativeTopRight(Vector2 point, Vector2 center, Vector2 dimensions) =>
        new(center.X + (dimensions.X / 2f) - point.X, center.Y + (dimensions.Y / 2f) - point.Y);

    /// <summary>a + √(a² + b²) (<paramref name="abRoot"/> being that root), without cancellation when a is negative and b small.</summary>
    public static float APlusABMagnitude(in float a, in float b, in float abRoot)
    {
        sqrtLowMargin = a / -10f;
        return APlusAB(a, b, abRoot);
    }

    /// <summary>The field at <paramref name="point"/> of the uniformly charged rectangle of size <paramref name="dimensions"/> centred on <paramref name="center"/>; it points towards the rectangle.</summary>
    public static Vector2 AttractionOfBody(Vector2 point, Vector2 center, Vector2 dimensions)
    {
        var bottomLeft = _relativeBottomLeft(point, center, dimensions);
        var topRight = _relativeTopRight(point, center, dimensions);
        var x1 = bottomLeft.X;
        var y1 = bottomLeft.Y;
        var x2 = topRight.X;
        var y2 = topRight.Y;
        var outside = x1 > 0f || x2 < 0f || y1 > 0f || y2 < 0f;
        if (outside)
        {
            x1 = OffSideLine(x1);
            y1 = OffSideLine(y1);
            x2 = OffSideLine(x2);
            y2 = OffSideLine(y2);
        }

        var rBL = Math.Frsqrte2((x1 * x1) + (y1 * y1));
        var rTL = Math.Frsqrte2((x1 * x1) + (y2 * y2));
        var rBR = Math.Frsqrte2((x2 * x2) + (y1 * y1));
        var rTR = Math.Frsqrte2((x2 * x2) + (y2 * y2));

        var e = APlusAB(y2, x1, rTL);
        var f = APlusAB(y1, x2, rBR);
        var g = APlusAB(y1, x1, rBL);
        var h = APlusAB(y2, x2, rTR);
        var l = APlusAB(x2, y1, rBR);
        var m = APlusAB(x1, y2, rTL);
        var o = APlusAB(x1, y1, rBL);
        var t = APlusAB(x2, y2, rTR);

        // The eight sums record one margin, that of the last, instead of reaching the scratch eight times.
        sqrtLowMargin = x2 / -10f;
        return new Vector2(MathF.Log10(e * f / (g * h)), MathF.Log10(l * m / (o * t)));
    }

    /// <summary>The length of <see cref="AttractionOfBody"/>.</summary>
    public static float AttractionStrengthOfBody(Vector2 point, Vector2 center, Vector2 dimensions) =>
        AttractionOfBody(point, center, dimensions).Length();

    /// <summary>The force limit of a rectangle body: the stronger field at the middle of its left and bottom sides, moved out by the margin.</summary>
    public static float StrongestAttractionStrengthNearBody(Vector2 dimensions, Vector2 margin)
    {
        var h = (dimensions / 2f) + margin;
        var s1 = AttractionStrengthOfBody(new Vector2(-h.X, 0f), Vector2.Zero, dimensions);
        var s2 = AttractionStrengthOfBody(new Vector2(0f, -h.Y), Vector2.Zero, dimensions);
        return MathF.Max(s1, s2);
    }

    /// <summary>The inverse-square field at <paramref name="a"/> pointing towards <paramref name="b"/>: (b − a) / |b − a|³.</summary>
    public static Vector2 AttractionOfPoint(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var lengthSquared = ((double)d.X * d.X) + ((double)d.Y * d.Y);
        var cube = (float)(lengthSquared * double.Sqrt(lengthSquared));
        return d / cube;
    }

    /// <summary>The force limit of a point pair at the given distance: 1 / distance².</summary>
    public static float StrongestAttractionStrengthNearPoint(float minimal_distance) => 1f / (minimal_distance * minimal_distance);

    /// <summary>
    /// Centroid (x, y) and signed area (z) of the overlap of the quad <paramref name="remote"/> with the axis-aligned
    /// rectangle <paramref name="local"/> (point 0 its minimum, point 2 its maximum corner); clips only when the quad
    /// straddles a side. A mirrored quad gives a negative area.
    /// </summary>
    public static Vector3 AttractionOfRectilinearIntersection(ReadOnlySpan<Vector2> local, ReadOnlySpan<Vector2> remote) =>
        RectilinearIntersection(local, remote, null);

    /// <summary>The form of <see cref="AttractionOfRectilinearIntersection(ReadOnlySpan{Vector2}, ReadOnlySpan{Vector2})"/> that clips in <paramref name="scratch"/>.</summary>
    public static Vector3 AttractionOfRectilinearIntersection(ReadOnlySpan<Vector2> local, ReadOnlySpan<Vector2> remote, ClipScratch scratch) =>
        RectilinearIntersection(local, remote, scratch);

    private static Vector3 RectilinearIntersection(ReadOnlySpan<Vector2> local, ReadOnlySpan<Vector2> remote, ClipScratch? scratch)
    {
        if (local.Length < 3 || remote.Length < 4)
        {
            // A thread with no world has no log to write to; the answer is no overlap all the same.
            if (World.Current is not null)
            {
                GameLog.Error("AttractionOfRectilinearIntersection needs a rectangle and a quad of four corners");
            }

            return Vector3.Zero;
        }

        var a = local[0].X;
        var b = local[0].Y;
        var c = local[2].X;
        var d = local[2].Y;
        Span<bool> beyond = [true, true, true, true];
        Span<bool> within = [true, true, true, true];
        for (var i = 0; i < 4; i++)
        {
            var p = remote[i];
            beyond[Top] &= d < p.Y;
            within[Top] &= p.Y < d;
            beyond[Left] &= p.X < a;
            within[Left] &= a < p.X;
            beyond[Right] &= c < p.X;
            within[Right] &= p.X < c;
            beyond[Bottom] &= p.Y < b;
            within[Bottom] &= b < p.Y;
        }

        for (var side = 0; side < numDirections; side++)
        {
            if (beyond[side])
            {
                return Vector3.Zero;
            }
        }

        for (var side = 0; side < numDirections; side++)
        {
            if (!within[side])
            {
                return scratch is null ? AttractionOfIntersection(local, remote) : AttractionOfIntersection(local, remote, scratch);
            }
        }

        var mean = (remote[0] + remote[1] + remote[2] + remote[3]) / 4f;
        var area = MathOfIntersection.Cross2D(remote[0] - remote[1], remote[2] - remote[1]);
        return new Vector3(mean, area);
    }

    /// <summary>Centroid (x, y) and signed area (z) of the overlap of <paramref name="remote"/> with the convex four-corner outline <paramref name="local"/>, by full clipping.</summary>
    public static Vector3 AttractionOfIntersection(ReadOnlySpan<Vector2> local, ReadOnlySpan<Vector2> remote)
    {
        var polygon = _iRes;
        MathOfIntersection.SutherlandHodgmanEdges(local, remote, polygon);
        return CentroidAndArea(polygon);
    }

    /// <summary>The form of <see cref="AttractionOfIntersection(ReadOnlySpan{Vector2}, ReadOnlySpan{Vector2})"/> that clips in <paramref name="scratch"/>.</summary>
    public static Vector3 AttractionOfIntersection(ReadOnlySpan<Vector2> local, ReadOnlySpan<Vector2> remote, ClipScratch scratch)
    {
        MathOfIntersection.SutherlandHodgmanEdgesToResult(local, remote, scratch);
        return CentroidAndArea(scratch.result);
    }

    /// <summary>The form of <see cref="AttractionOfIntersection(ReadOnlySpan{Vector2}, ReadOnlySpan{Vector2})"/> whose outline is given as 3D corners; their z is ignored.</summary>
    public static Vector3 AttractionOfIntersection(ReadOnlySpan<Vector3> local, ReadOnlySpan<Vector2> remote)
    {
        var polygon = _iRes;
        MathOfIntersection.SutherlandHodgmanEdges(local, remote, polygon);
        return CentroidAndArea(polygon);
    }

    // Area-weighted centroid of the triangle fan around the mean point, and half the summed cross products as area.
    private static Vector3 CentroidAndArea(List<Vector2> polygon)
    {
        if (polygon.Count == 0)
        {
            return Vector3.Zero;
        }

        var points = CollectionsMarshal.AsSpan(polygon);
        var m = Vector2.Zero;
        foreach (var p in points)
        {
            m += p;
        }

        m /= points.Length;
        var s = 0f;
        var w = Vector2.Zero;
        var prev = points[^1];
        foreach (var cur in points)
        {
            var u = MathOfIntersection.Cross2D(cur - m, prev - m);
            s += u;
            w += u * (cur + m + prev);
            prev = cur;
        }

        if (s == 0f)
        {
            return new Vector3(m, 0f);
        }

        return new Vector3(w / (3f * s), s / 2f);
    }

    private static float OffSideLine(float distance) => distance == 0f ? OnSideLineDistance : distance;

    private static float APlusAB(float a, float b, float abRoot)
    {
        var margin = a / -10f;
        if (!(a >= 0f) && b > -margin && b < margin)
        {
            return b * b / (-2f * a);
        }

        return a + abRoot;
    }

    private sealed class Scratch
    {
        public readonly List<Vector2> iRes = new(16);
    }
}
