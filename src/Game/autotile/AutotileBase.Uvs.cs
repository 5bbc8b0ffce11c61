/*
 * Supplies the constant quad geometry of tile pieces and computes texture coordinates to match it.
 * A quad owns six vertices in one fixed corner order, which the vertex tables, the coordinate
 * lists and TileSlice share, so a change of order in one must be made in the others. TileUVs works
 * on the tile's atlas rectangle: it finds which atlas axis and end the cut keeps, trims the
 * opposite edge, mirrors by swapping edges, and finally deals the corners out to the vertices by
 * rotation.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Brassholm.Autotiling;

/// <summary>The fixed quad tables and the texture coordinates of tiles.</summary>
public abstract partial class AutotileBase
{
    /// <summary>One quad as two triangles of their own vertices: bottom-left, top-left, top-right, top-right, bottom-right, bottom-left.</summary>
    public static IReadOnlyList<Vector3> singleVertices { get; } = Array.AsReadOnly<Vector3>(
    [
        new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0),
    ]);

    /// <summary>The left half, then the right half.</summary>
    public static IReadOnlyList<Vector3> doubleHorizontalVertices { get; } = Array.AsReadOnly<Vector3>(
    [
        new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0, 0.5f, 0), new(0, 0.5f, 0), new(0, -0.5f, 0), new(-0.5f, -0.5f, 0),
        new(0, -0.5f, 0), new(0, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(0, -0.5f, 0),
    ]);

    /// <summary>The lower half, then the upper half.</summary>
    public static IReadOnlyList<Vector3> doubleVerticalVertices { get; } = Array.AsReadOnly<Vector3>(
    [
        new(-0.5f, -0.5f, 0), new(-0.5f, 0, 0), new(0.5f, 0, 0), new(0.5f, 0, 0), new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0),
        new(-0.5f, 0, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, 0, 0), new(-0.5f, 0, 0),
    ]);

    /// <summary>
    /// Six indices per quad, counting up, because no two triangles share a vertex.
    /// </summary>
    public static IReadOnlyList<int> singleTriangles { get; } = Ascending(6);

    public static IReadOnlyList<int> doubleTriangles { get; } = Ascending(12);

    public static IReadOnlyList<int> tripleTriangles { get; } = Ascending(18);

    /// <summary>The texture coordinates of the whole tile.</summary>
    public static List<Vector2> TileUVs(Tile tile, Vector2 margin) => TileUVs(tile, 1, TileDirection.Horizontal, margin);

    /// <summary>
    /// The texture coordinates of the part of a tile that covers <paramref name="fraction"/> of a quad cut along
    /// <paramref name="direction"/>, inset by the margin on every side, for the quad's six vertices in table order.
    /// </summary>
    public static List<Vector2> TileUVs(Tile tile, float fraction, TileDirection direction, Vector2 margin)
    {
        var a = tile.atlasLocation;
        float xMin = a.x, xMax = a.x + a.width, yMin = a.y, yMax = a.y + a.height;
        float mx = margin.X, my = margin.Y, f = fraction;
        var quarter = tile.rotated && tile.rotation is TileRotation.CW or TileRotation.CCW;
        var turnedBack = tile.rotated && tile.rotation is TileRotation.CCW or TileRotation._180;
        // A quarter turn lays the atlas y axis along the quad's x axis, so a horizontal cut then
        // trims v instead of u; a half turn leaves the axes alone.
        var alongX = (direction == TileDirection.Horizontal) != quarter;
        var flipAlong = tile.flipped
            && ((tile.direction == TileFlipDirection.Horizontal && alongX) || (tile.direction == TileFlipDirection.Vertical && !alongX));
        // Each of the two moves the kept part to the other end, so together they cancel. At
        // fraction 1 both ends yield the same full rectangle.
        var fromFarEnd = turnedBack ^ flipAlong;

        float uLeft = xMin + mx, uRight = xMax - mx, vBottom = yMin + my, vTop = yMax - my;
        if (alongX)
        {
            if (fromFarEnd)
            {
                // Keeps the part next to xMax: for x from 0 to 0.5, fraction 0.25 and no margin, u
                // runs from 0.375 to 0.5, while the other branch gives 0 to 0.125.
                uLeft = mx + (f * xMin) + ((1 - f) * xMax);
            }
            else
            {
                uRight = ((1 - f) * (xMin + mx)) + (f * xMax) - mx;
            }
        }
        else if (fromFarEnd)
        {
            vBottom = my + (f * yMin) + ((1 - f) * yMax);
        }
        else
        {
            vTop = ((1 - f) * (yMin + my)) + (f * yMax) - my;
        }

        // Swapping waits until after the cut, since the trim formulas take left and bottom as the
        // lower edges; the kept range stays and only runs backwards.
        if (tile.flipped)
        {
            if (tile.direction is TileFlipDirection.Horizontal or TileFlipDirection.Both)
            {
                (uLeft, uRight) = (uRight, uLeft);
            }

            if (tile.direction is TileFlipDirection.Vertical or TileFlipDirection.Both)
            {
                (vBottom, vTop) = (vTop, vBottom);
            }
        }

        var bl = new Vector2(uLeft, vBottom);
        var tl = new Vector2(uLeft, vTop);
        var tr = new Vector2(uRight, vTop);
        var br = new Vector2(uRight, vBottom);
        if (!tile.rotated)
        {
            return [bl, tl, tr, tr, br, bl];
        }

        // The quad's bottom-left vertex takes the rectangle's top-left corner for CW, its
        // bottom-right for CCW and its top-right otherwise; the rest follow in the same cyclic
        // order.
        return tile.rotation switch
        {
            TileRotation.CW => [tl, tr, br, br, bl, tl],
            TileRotation.CCW => [br, bl, tl, tl, tr, br],
            _ => [tr, br, bl, bl, tl, tr],
        };
    }

    private static IReadOnlyList<int> Ascending(int count)
    {
        var indices = new int[count];
        for (var i = 0; i < count; i++)
        {
            indices[i] = i;
        }

        // The tables are static and shared, so the wrapper keeps callers from changing them.
        return Array.AsReadOnly(indices);
    }
}
