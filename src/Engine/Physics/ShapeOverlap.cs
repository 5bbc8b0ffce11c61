using System;

namespace Brassholm.Engine;

/// <summary>Kinds of native shape parts a collider is made of.</summary>
internal enum PartKind : byte
{
    Polygon,
    Circle,
    Segment,
}

/// <summary>
/// A convex part in world space: a counter-clockwise polygon, a circle (one point and a radius) or a segment with a
/// radius (two points). Points live in an array owned by the caller.
/// </summary>
internal readonly struct ConvexPart
{
    public readonly PartKind Kind;
    public readonly PlaneVector[] Points;
    public readonly int First;
    public readonly int Count;
    public readonly double Radius;

    public ConvexPart(PartKind kind, PlaneVector[] points, int first, int count, double radius)
    {
        Kind = kind;
        Points = points;
        First = first;
        Count = count;
        Radius = radius;
    }

    public ReadOnlySpan<PlaneVector> Span => Points.AsSpan(First, Count);
}

/// <summary>
/// Overlap of convex parts by shared interior area: parts that only touch do not overlap, and a part without area
/// (a segment of radius 0) overlaps nothing.
/// </summary>
internal static class ShapeOverlap
{
    /// <summary>Distances within this tolerance count as touching, so rounding never turns touching into overlap.</summary>
    public const double Tolerance = 1e-7;

    public static bool Overlaps(in ConvexPart a, in ConvexPart b)
    {
        if ((a.Kind == PartKind.Segment && a.Radius <= 0) || (b.Kind == PartKind.Segment && b.Radius <= 0))
        {
            return false;
        }

        if (a.Kind == PartKind.Polygon && b.Kind == PartKind.Polygon)
        {
            return PolygonsOverlap(a.Span, b.Span);
        }

        if (a.Kind == PartKind.Polygon)
        {
            return PolygonDistance(a.Span, b.Span) < b.Radius - Tolerance;
        }

        if (b.Kind == PartKind.Polygon)
        {
            return PolygonDistance(b.Span, a.Span) < a.Radius - Tolerance;
        }

        return CoreDistance(a.Span, b.Span) < a.Radius + b.Radius - Tolerance;
    }

    /// <summary>True if the point lies strictly inside the part.</summary>
    public static bool Contains(in ConvexPart part, PlaneVector point)
    {
        var span = part.Span;
        if (part.Kind == PartKind.Polygon)
        {
            return InsideBy(span, point) > Tolerance;
        }

        return CoreDistance(span, [point]) < part.Radius - Tolerance;
    }

    /// <summary>Smallest depth of the point inside the polygon (negative outside).</summary>
    private static double InsideBy(ReadOnlySpan<PlaneVector> polygon, PlaneVector point)
    {
        var depth = double.PositiveInfinity;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[i + 1 == polygon.Length ? 0 : i + 1];
            var normal = OutwardNormal(a, b);
            depth = Math.Min(depth, -PlaneVector.Dot(point - a, normal));
        }

        return depth;
    }

    private static PlaneVector OutwardNormal(PlaneVector a, PlaneVector b)
    {
        var edge = b - a;
        var length = edge.Length;
        return length > 0 ? new PlaneVector(edge.Y / length, -edge.X / length) : default;
    }

    private static bool PolygonsOverlap(ReadOnlySpan<PlaneVector> a, ReadOnlySpan<PlaneVector> b) =>
        !HasSeparatingEdge(a, b, Tolerance) && !HasSeparatingEdge(b, a, Tolerance);

    /// <summary>
    /// <see cref="Overlaps"/> for two polygons whose edges were worked out before by <see cref="Edges"/>: the same
    /// answer, without finding each edge's normal again for every pair.
    /// </summary>
    public static bool PolygonsOverlap(
        ReadOnlySpan<PlaneVector> a, ReadOnlySpan<PlaneVector> aNormals, ReadOnlySpan<double> aLevels,
        ReadOnlySpan<PlaneVector> b, ReadOnlySpan<PlaneVector> bNormals, ReadOnlySpan<double> bLevels) =>
        !HasSeparatingEdge(aNormals, aLevels, b, Tolerance) && !HasSeparatingEdge(bNormals, bLevels, a, Tolerance);

    /// <summary>Each edge's outward unit normal and its level, the normal's dot product with the edge's start.</summary>
    public static void Edges(ReadOnlySpan<PlaneVector> polygon, Span<PlaneVector> normals, Span<double> levels)
    {
        for (var i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var normal = OutwardNormal(p, polygon[i + 1 == polygon.Length ? 0 : i + 1]);
            normals[i] = normal;
            levels[i] = PlaneVector.Dot(p, normal);
        }
    }

    private static bool HasSeparatingEdge(ReadOnlySpan<PlaneVector> normals, ReadOnlySpan<double> levels, ReadOnlySpan<PlaneVector> b, double margin)
    {
        for (var i = 0; i < normals.Length; i++)
        {
            var normal = normals[i];
            if (normal == default)
            {
                continue;
            }

            // The edge separates if no point of b lies below its level less the margin: the first point that does
            // settles it (the points are finite, so this is the test on their least projection).
            var limit = levels[i] - margin;
            var separates = true;
            foreach (var q in b)
            {
                if (PlaneVector.Dot(q, normal) < limit)
                {
                    separates = false;
                    break;
                }
            }

            if (separates)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True if an edge normal of <paramref name="a"/> separates the sets, or leaves less than the margin.</summary>
    private static bool HasSeparatingEdge(ReadOnlySpan<PlaneVector> a, ReadOnlySpan<PlaneVector> b, double margin)
    {
        for (var i = 0; i < a.Length; i++)
        {
            var p = a[i];
            var normal = OutwardNormal(p, a[i + 1 == a.Length ? 0 : i + 1]);
            if (normal == default)
            {
                continue;
            }

            var limit = PlaneVector.Dot(p, normal);
            var least = double.PositiveInfinity;
            foreach (var q in b)
            {
                least = Math.Min(least, PlaneVector.Dot(q, normal));
            }

            if (least >= limit - margin)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Distance from a polygon to a point set of one or two points (0 when they meet; negative depth for a single
    /// point inside).
    /// </summary>
    private static double PolygonDistance(ReadOnlySpan<PlaneVector> polygon, ReadOnlySpan<PlaneVector> core)
    {
        if (core.Length == 1)
        {
            var depth = InsideBy(polygon, core[0]);
            if (depth >= 0)
            {
                return -depth;
            }
        }
        else if (!HasSeparatingEdge(polygon, core, 0) && !SegmentSeparates(core[0], core[1], polygon))
        {
            return 0;
        }

        var best = double.PositiveInfinity;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[i + 1 == polygon.Length ? 0 : i + 1];
            foreach (var q in core)
            {
                best = Math.Min(best, PointSegmentDistance(q, a, b));
            }

            if (core.Length == 2)
            {
                best = Math.Min(best, PointSegmentDistance(a, core[0], core[1]));
            }
        }

        return best;
    }

    private static bool SegmentSeparates(PlaneVector a, PlaneVector b, ReadOnlySpan<PlaneVector> polygon)
    {
        var normal = OutwardNormal(a, b);
        if (normal == default)
        {
            return false;
        }

        var level = PlaneVector.Dot(a, normal);
        var low = double.PositiveInfinity;
        var high = double.NegativeInfinity;
        foreach (var q in polygon)
        {
            var d = PlaneVector.Dot(q, normal);
            low = Math.Min(low, d);
            high = Math.Max(high, d);
        }

        return low > level || high < level;
    }

    /// <summary>Distance between two cores of one or two points each (a point or a segment).</summary>
    private static double CoreDistance(ReadOnlySpan<PlaneVector> a, ReadOnlySpan<PlaneVector> b)
    {
        if (a.Length == 1 && b.Length == 1)
        {
            return (a[0] - b[0]).Length;
        }

        if (a.Length == 1)
        {
            return PointSegmentDistance(a[0], b[0], b[1]);
        }

        if (b.Length == 1)
        {
            return PointSegmentDistance(b[0], a[0], a[1]);
        }

        if (SegmentsCross(a[0], a[1], b[0], b[1]))
        {
            return 0;
        }

        return Math.Min(
            Math.Min(PointSegmentDistance(a[0], b[0], b[1]), PointSegmentDistance(a[1], b[0], b[1])),
            Math.Min(PointSegmentDistance(b[0], a[0], a[1]), PointSegmentDistance(b[1], a[0], a[1])));
    }

    private static bool SegmentsCross(PlaneVector a, PlaneVector b, PlaneVector c, PlaneVector d)
    {
        var d1 = PlaneVector.Cross(b - a, c - a);
        var d2 = PlaneVector.Cross(b - a, d - a);
        var d3 = PlaneVector.Cross(d - c, a - c);
        var d4 = PlaneVector.Cross(d - c, b - c);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    public static double PointSegmentDistance(PlaneVector p, PlaneVector a, PlaneVector b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared;
        var t = lengthSquared > 0 ? Math.Clamp(PlaneVector.Dot(p - a, ab) / lengthSquared, 0, 1) : 0;
        return (p - (a + (ab * t))).Length;
    }

    /// <summary>Signed area of a polygon (positive when counter-clockwise).</summary>
    public static double SignedArea(ReadOnlySpan<PlaneVector> polygon)
    {
        var sum = 0.0;
        for (var i = 0; i < polygon.Length; i++)
        {
            sum += PlaneVector.Cross(polygon[i], polygon[(i + 1) % polygon.Length]);
        }

        return sum / 2;
    }
}
