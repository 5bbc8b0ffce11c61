using System;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Plane geometry of outlines: the unit square, box corners, point-in-triangle and the quick rectangle overlap.</summary>
[InlineEnum("direction", "Top", "Left", "Right", "Bottom")]
public static partial class MathOfPlanes
{
    /// <summary>
    /// The unit square's corners (lower left, upper left, upper right, lower right), shared by every caller
    /// and never written into.
    /// </summary>
    public static readonly Vector2[] StandardSquare =
    [
        new(-0.5f, -0.5f),
        new(-0.5f, 0.5f),
        new(0.5f, 0.5f),
        new(0.5f, -0.5f),
    ];

    /// <summary>True while <see cref="StandardSquare"/> still holds its four corners.</summary>
    public static bool StandardSquareIntact =>
        StandardSquare.Length == 4
        && StandardSquare[0] == new Vector2(-0.5f, -0.5f)
        && StandardSquare[1] == new Vector2(-0.5f, 0.5f)
        && StandardSquare[2] == new Vector2(0.5f, 0.5f)
        && StandardSquare[3] == new Vector2(0.5f, -0.5f);

    /// <summary>Writes the corners of a box with the given centre and size into the first four places of <paramref name="corners"/>, as <see cref="BoxCorners(Vector2, Vector2)"/> orders them.</summary>
    public static void BoxCorners(Vector2 center, Vector2 size, Span<Vector2> corners)
    {
        var half = size * 0.5f;
        corners[0] = new(center.X - half.X, center.Y - half.Y);
        corners[1] = new(center.X - half.X, center.Y + half.Y);
        corners[2] = new(center.X + half.X, center.Y + half.Y);
        corners[3] = new(center.X + half.X, center.Y - half.Y);
    }

    /// <summary>The corners of a box with the given centre and size, lower left first, clockwise.</summary>
    public static Vector2[] BoxCorners(Vector2 center, Vector2 size)
    {
        var half = size * 0.5f;
        return
        [
            new(center.X - half.X, center.Y - half.Y),
            new(center.X - half.X, center.Y + half.Y),
            new(center.X + half.X, center.Y + half.Y),
            new(center.X + half.X, center.Y - half.Y),
        ];
    }

    /// <summary>
    /// The corners of the box collider on the component's object, in its local units (a new array each call); the
    /// shared <see cref="StandardSquare"/> itself when the object has no box collider, so callers must not write into it.
    /// </summary>
    public static Vector2[] GetVertsFromBox(Component component)
    {
        var box = component is { IsAlive: true } ? component.Entity.Get<BoxShape>() : null;
        return box is null ? StandardSquare : BoxCorners(box.center, box.size);
    }

    /// <summary>Whether the four points of <paramref name="remote"/> may overlap the axis-aligned rectangle <paramref name="local"/> (point 0 its minimum, point 2 its maximum).</summary>
    public static bool RectIntersectsRect(ReadOnlySpan<Vector2> local, ReadOnlySpan<Vector2> remote)
    {
        if (local.Length < 3)
        {
            GameLog.Error("RectIntersectsRect needs a rectangle of four corners");
            return false;
        }

        return RectIntersectsRect(local[0], local[2], remote);
    }

    /// <summary>The quick overlap of <paramref name="remote"/> with <see cref="StandardSquare"/>.</summary>
    public static bool RectIntersectsRect(ReadOnlySpan<Vector2> remote) => RectIntersectsRect(StandardSquare, remote);

    /// <summary>
    /// Whether the first four points of <paramref name="remote"/> fail to lie all beyond one side of the rectangle
    /// from <paramref name="localMin"/> to <paramref name="localMax"/>. Separates along the rectangle's axes only, so a
    /// rotated quad that misses a corner diagonally counts as overlapping.
    /// </summary>
    public static bool RectIntersectsRect(Vector2 localMin, Vector2 localMax, ReadOnlySpan<Vector2> remote)
    {
        if (remote.Length < 4)
        {
            GameLog.Error("RectIntersectsRect needs a remote outline of four corners");
            return false;
        }

        var beyondTop = true;
        var beyondLeft = true;
        var beyondRight = true;
        var beyondBottom = true;
        for (var i = 0; i < 4; i++)
        {
            var p = remote[i];
            beyondTop &= p.Y > localMax.Y;
            beyondLeft &= p.X < localMin.X;
            beyondRight &= p.X > localMax.X;
            beyondBottom &= p.Y < localMin.Y;
        }

        return !(beyondTop || beyondLeft || beyondRight || beyondBottom);
    }

    /// <summary>Whether <paramref name="p"/> lies strictly inside the triangle a, b, c (a point on an edge is outside).</summary>
    public static bool PointInTri(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        var e0 = b - c;
        var e1 = a - c;
        var e2 = p - c;
        var d00 = Vector2.Dot(e0, e0);
        var d01 = Vector2.Dot(e0, e1);
        var d02 = Vector2.Dot(e0, e2);
        var d11 = Vector2.Dot(e1, e1);
        var d12 = Vector2.Dot(e1, e2);
        var k = 1f / ((d00 * d11) - (d01 * d01));
        var u = ((d00 * d12) - (d01 * d02)) * k;
        var w = ((d02 * d11) - (d01 * d12)) * k;
        return u > 0f && w > 0f && u + w < 1f;
    }
}
