/*
 * Builds the mesh and collision box of one static piece from the air around it and its links to
 * neighbours. Air flags and links are spelled into four-letter codes that pick the corner tiles,
 * while centre faces come from tables keyed by length. The horizontal, vertical and centric
 * layouts first set the tile mode and choose their connections, because the corner codes read
 * those links. The chosen tiles become lists of vertices and UVs in matching order, which Write
 * puts into the mesh, and AdjustBoxCollider then refits the box. ApplyScale decides which layout
 * runs.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Autotiling;

/// <summary>Corner codes, centre faces and the strip layout of a static piece, with its fitted collision box.</summary>
public partial class Autotile
{
    /// <summary>The letter of a left or right side: linked with air on both halves d, else by its air a, g, c or b.</summary>
    public static string getHorizontalConnectionClassification(Autotile? c, bool air_bottom_default, bool air_top_default) =>
        c.Exists() && air_bottom_default && air_top_default ? "d"
        : air_bottom_default && air_top_default ? "a" : air_top_default ? "g" : air_bottom_default ? "c" : "b";

    /// <summary>The letter of a top or bottom side: linked with air on both halves d, else by its air a, r, l or b.</summary>
    public static string getVerticalConnectionClassification(Autotile? c, bool air_left_default, bool air_right_default) =>
        c.Exists() && air_left_default && air_right_default ? "d"
        : air_left_default && air_right_default ? "a" : air_right_default ? "r" : air_left_default ? "l" : "b";

    /// <summary>
    /// Names the side where a left or right end meets the centre, from the air along the long
    /// edges: both d, below only c, above only g, none b. No link is consulted, so d here means
    /// just air on both edges, where the classification above gives a for an unlinked side.
    /// </summary>
    public string HFace() => _airInfo.down && _airInfo.up ? "d" : _airInfo.down ? "c" : _airInfo.up ? "g" : "b";

    /// <summary>
    /// The same for a bottom or top end: air on the left only gives l, on the right only r.
    /// getBottomCorner puts this letter first and getTopCorner third, in each case the side that
    /// faces the centre.
    /// </summary>
    public string VFace() => _airInfo.left && _airInfo.right ? "d" : _airInfo.left ? "l" : _airInfo.right ? "r" : "b";

    /// <summary>
    /// A code lists the sides in the order top, right, bottom, left. The right side of this end
    /// joins the centre, so HFace fills the second letter. With no links, and air at up, leftUp and
    /// leftDown but not at down, the letters are a, g, l, a and the key is agla.
    /// </summary>
    public Tile? getLeftCorner()
    {
        var a = _airInfo;
        return cornerByName(V(connections.upLeft, a.leftUp, a.up) + HFace() + V(connections.downLeft, a.leftDown, a.down) + H(connections.left, a.leftDown, a.leftUp));
    }

    /// <summary>
    /// The left side joins the centre here, so HFace comes last. The top and bottom take the plain
    /// up and down flags as their left half and the right-hand diagonals as their right half.
    /// </summary>
    public Tile? getRightCorner()
    {
        var a = _airInfo;
        return cornerByName(V(connections.upRight, a.up, a.rightUp) + H(connections.right, a.rightDown, a.rightUp) + V(connections.downRight, a.down, a.rightDown) + HFace());
    }

    /// <summary>
    /// VFace comes first because the top side joins the centre. On the left and right sides the
    /// diagonal flag is the lower half and the plain side flag the upper, since the strip goes on
    /// above this end.
    /// </summary>
    public Tile? getBottomCorner()
    {
        var a = _airInfo;
        return cornerByName(VFace() + H(connections.rightDown, a.rightDown, a.right) + V(connections.down, a.leftDown, a.rightDown) + H(connections.leftDown, a.leftDown, a.left));
    }

    /// <summary>
    /// The halves are the other way round from the bottom end: the plain side flag is the lower
    /// one. With no links, and air only at left, leftUp and leftDown, the letters are l, b, l, a
    /// and the key is lbla.
    /// </summary>
    public Tile? getTopCorner()
    {
        var a = _airInfo;
        return cornerByName(V(connections.up, a.leftUp, a.rightUp) + H(connections.rightUp, a.right, a.rightUp) + VFace() + H(connections.leftUp, a.left, a.leftUp));
    }

    /// <summary>
    /// A single square has no centre to join, so its four sides are classified from the links and
    /// the diagonal flags alone; the plain up, down, left and right flags are not read.
    /// </summary>
    public Tile? getCentricCorner()
    {
        var a = _airInfo;
        return cornerByName(V(connections.up, a.leftUp, a.rightUp) + H(connections.right, a.rightDown, a.rightUp) + V(connections.down, a.leftDown, a.rightDown) + H(connections.left, a.leftDown, a.leftUp));
    }

    /// <summary>The corner tile of a code in the piece's set, its <c>unknown</c> tile for a code the table lacks; nothing without a set.</summary>
    public Tile? cornerByName(string key) => Set() is { } set ? set.corners[key] ?? set.corners.unknown : null;

    /// <summary>
    /// True for a buried piece. The plain side flags count only along the axis of the current
    /// tileMode, so the same air can give another answer after a mode change; in other modes the
    /// four diagonal flags decide alone.
    /// </summary>
    public bool IsNoneTile()
    {
        var a = _airInfo;
        if ((tileMode == TileMode.Horizontal && (a.up || a.down)) || (tileMode == TileMode.Vertical && (a.left || a.right)))
        {
            return false;
        }

        return !(a.leftUp || a.rightUp || a.leftDown || a.rightDown);
    }

    /// <summary>Half a texel of the set's texture under <see cref="UVMarginMode.HalfPixel"/>, else none; nothing without a set.</summary>
    public Vector2? uvMargin
    {
        // Null means that there is no set, and the layout methods take it as the sign to write no
        // mesh. Zero is a usable margin, returned for another margin mode or a missing material or
        // texture. A texture of 256 by 128 gives about 0.00195 by 0.0039.
        get
        {
            if (Set() is not { } set)
            {
                return null;
            }

            return set.uvMarginMode == UVMarginMode.HalfPixel && set.material?.MainTexture is { } texture
                ? new Vector2(0.5f / texture.Width, 0.5f / texture.Height)
                : Vector2.Zero;
        }
    }

    /// <summary>
    /// The key is the face's length in units. The order of the table matters: ApplyLongTile walks
    /// it from front to back and does not return to a length it has passed.
    /// </summary>
    public SortedDictionary<int, Tile>? DescendingUpFaces(string autotileset) => Faces(autotileset, static c => c.upFace);

    public SortedDictionary<int, Tile>? DescendingDownFaces(string autotileset) => Faces(autotileset, static c => c.downFace);

    public SortedDictionary<int, Tile>? DescendingLeftFaces(string autotileset) => Faces(autotileset, static c => c.leftFace);

    public SortedDictionary<int, Tile>? DescendingRightFaces(string autotileset) => Faces(autotileset, static c => c.rightFace);

    public SortedDictionary<int, Tile>? DescendingDoubleHorizontalFaces(string autotileset) => Faces(autotileset, static c => c.doubleHorizontalFace);

    public SortedDictionary<int, Tile>? DescendingDoubleVerticalFaces(string autotileset) => Faces(autotileset, static c => c.doubleVerticalFace);

    /// <summary>The one face of a strip without air along it: the set's <c>bbbb</c> tile, one unit long.</summary>
    public SortedDictionary<int, Tile>? DescendingNoneFaces(string autotileset) =>
        AutotileConfig.config?.sets.GetElement(autotileset) is { } set ? new(new Descending()) { [1] = set.corners.bbbb } : null;

    /// <summary>The face of the shortest length that the piece's air calls for.</summary>
    public Tile? getCenterPiece()
    {
        // A table without an entry at its smallestKey gives nothing, as a missing set does. Modes
        // other than Horizontal take the vertical branch, and a piece without air along it gets
        // bbbb, the same tile as in DescendingNoneFaces.
        if (Set() is not { } set || set.centerSets[set.centerSets.smallestKey] is not { } faces)
        {
            return null;
        }

        var a = _airInfo;
        return tileMode == TileMode.Horizontal
            ? a.up && a.down ? faces.doubleHorizontalFace : a.up ? faces.upFace : a.down ? faces.downFace : set.corners.bbbb
            : a.left && a.right ? faces.doubleVerticalFace : a.left ? faces.leftFace : a.right ? faces.rightFace : set.corners.bbbb;
    }

    /// <summary>
    /// Compares the corners with the tile count that ApplyScale last stored, not with the live
    /// scale. If two corners are needed, a count of 2 gives 0, while a count of 3 gives smallestKey
    /// even where that is more than the one unit left.
    /// </summary>
    public int getCenterLength()
    {
        var n = tileMode == TileMode.Horizontal ? applied_discrete_width : applied_discrete_height;
        return CornersNeeded() >= n ? 0 : Set()?.centerSets.smallestKey ?? 0;
    }

    /// <summary>The whole piece as one tile.</summary>
    public void ApplyTile(Tile tile)
    {
        // Without a set or a renderer the mesh stays as it was, but the box is still refitted
        // below.
        if (uvMargin is { } margin && localRenderer is not null)
        {
            Write(OffsetVertices(singleVertices), TileUVs(tile, margin));
        }

        AdjustBoxCollider();
    }

    /// <summary>The two end corners side by side.</summary>
    public void ApplyHorizontalTile()
    {
        // A width near zero stops here, which also keeps AdjustBoxCollider from dividing its
        // margin by it. A missing corner tile or set likewise leaves the old mesh and box in
        // place.
        if (MathF.Abs(Entity.LocalScale.X) < 0.001f || getLeftCorner() is not { } left || getRightCorner() is not { } right || uvMargin is not { } margin)
        {
            return;
        }

        // UVs belong to vertices by index, so the left tile must come first, in step with
        // doubleHorizontalVertices.
        var uvs = TileUVs(left, margin);
        uvs.AddRange(TileUVs(right, margin));
        Write(OffsetVertices(doubleHorizontalVertices), uvs);
        AdjustBoxCollider();
    }

    /// <summary>The two end corners one above the other.</summary>
    public void ApplyVerticalTile()
    {
        if (MathF.Abs(Entity.LocalScale.Y) < 0.001f || getBottomCorner() is not { } bottom || getTopCorner() is not { } top || uvMargin is not { } margin)
        {
            return;
        }

        // The bottom tile comes first to match the order of doubleVerticalVertices.
        var uvs = TileUVs(bottom, margin);
        uvs.AddRange(TileUVs(top, margin));
        Write(OffsetVertices(doubleVerticalVertices), uvs);
        AdjustBoxCollider();
    }

    public void ApplyHorizontalTile(IEnumerable<KeyValuePair<int, Tile>> centerTiles) => ApplyLongTile(centerTiles, TileDirection.Horizontal);

    public void ApplyVerticalTile(IEnumerable<KeyValuePair<int, Tile>> centerTiles) => ApplyLongTile(centerTiles, TileDirection.Vertical);

    /// <summary>
    /// The strip: an end corner at each drawn end and centre faces between them, the longest that fit first (the
    /// shortest is always taken); under <see cref="SqueezeMode.Clip"/> the last is cut to what is left, under
    /// <see cref="SqueezeMode.Scale"/> the faces stretch to fill the centre. Without air along the strip its centre
    /// is one stretched face.
    /// </summary>
    public void ApplyLongTile(IEnumerable<KeyValuePair<int, Tile>> centerTiles, TileDirection direction)
    {
        var horizontal = direction == TileDirection.Horizontal;
        // Slices are placed in local space, where the piece runs from -0.5 to 0.5 whatever its
        // scale, so one unit of length is 1 / l there.
        double l = horizontal ? Entity.LocalScale.X : Entity.LocalScale.Y;
        var a = _airInfo;
        var noAir = horizontal ? !a.down && !a.up : !a.left && !a.right;
        var hasFirst = horizontal ? DrawsLeftCorner() && useLeftCorner : DrawsBottomCorner() && useBottomCorner;
        var hasLast = horizontal ? DrawsRightCorner() && useRightCorner : DrawsTopCorner() && useTopCorner;
        Tile? firstTile = null, lastTile = null;
        // A drawn end without a tile stops the layout before anything is written, so the old mesh
        // stays whole. An end that is not drawn needs no tile, and its null is not read later.
        if ((hasFirst && (firstTile = horizontal ? getLeftCorner() : getBottomCorner()) is null)
            || (hasLast && (lastTile = horizontal ? getRightCorner() : getTopCorner()) is null)
            || Set() is not { } set || uvMargin is not { } margin)
        {
            return;
        }

        // The length left for the centre, in units, after one unit for each drawn end: a strip of
        // 5.5 with both ends keeps 3.5.
        var c = l - (hasFirst ? 1 : 0) - (hasLast ? 1 : 0);
        var s = set.centerSets.smallestKey;
        // The number of unit slots to fill. Clip rounds up, so 3.5 gives 4 and the last face is
        // cut. Scale takes the nearest multiple of the shortest face, but at least one such face:
        // 3.4 with a shortest length of 1 gives 3.
        var n = noAir ? 1 : squeezeMode == SqueezeMode.Scale ? Math.Max(s, s * Math.Round(c / s)) : Math.Ceiling(c);
        // The local size of one slot. Under Clip with air this comes to 1 / l, an unstretched
        // unit; under Scale the n slots share c, so 3.4 over 3 slots makes each about 1.13 units
        // long. With no centre under Clip n is 0 and this value goes unused.
        var u = (squeezeMode == SqueezeMode.Scale ? c : Math.Ceiling(c)) / (l * n);
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var g = -0.5;
        if (hasFirst)
        {
            vertices.AddRange(TileSlice(-0.5f, (float)(-0.5 + (1 / l)), direction));
            uvs.AddRange(TileUVs(firstTile!, margin));
            g = -0.5 + (1 / l);
        }

        // Where the centre must end: at the start of the last corner, or at the edge of the piece
        // when that corner is not drawn.
        var high = hasLast ? 0.5 - (1 / l) : 0.5;
        var pairs = new List<KeyValuePair<int, Tile>>(centerTiles);
        if (n >= 1 && pairs.Count > 0)
        {
            var m = 0;
            for (var p = 0; p < pairs.Count && m < n;)
            {
                var (r, tile) = pairs[p];
                // A face too long for the slots left gives way to the next, shorter one. The
                // shortest is exempt, so that it can overrun and be cut: with lengths 2 and 1 and
                // 3 slots the faces are 2 then 1, but with only length 2 they are 2 and a cut 2.
                if (r > n - m && r != s)
                {
                    p++;
                    continue;
                }

                // Only a face that leaves slots open is placed by its own size. The one that
                // reaches n runs exactly to high, so rounding in g leaves no gap before the last
                // corner.
                if (m + r < n)
                {
                    vertices.AddRange(TileSlice((float)g, (float)(g + (u * r)), direction));
                    uvs.AddRange(TileUVs(tile, margin));
                    g += u * r;
                }
                else
                {
                    // The share of the last tile to show. For a length of 5.5 with both ends and a
                    // face of length 2, the second face has 1.5 units left and f is 0.75. A
                    // stretched face shows its whole tile, so f is 1.
                    var f = noAir || squeezeMode == SqueezeMode.Scale ? 1 : (high - g) / (u * r);
                    vertices.AddRange(TileSlice((float)g, (float)high, direction));
                    uvs.AddRange(TileUVs(tile, (float)f, direction, margin));
                }

                // A length of 0 or less would never fill the centre.
                if (r <= 0)
                {
                    break;
                }

                m += r;
            }
        }

        if (hasLast)
        {
            vertices.AddRange(TileSlice((float)high, 0.5f, direction));
            uvs.AddRange(TileUVs(lastTile!, margin));
        }

        Write(vertices, uvs);
        AdjustBoxCollider();
    }

    /// <summary>Fits the collision box to the piece, less the margin on each chosen side.</summary>
    public void AdjustBoxCollider()
    {
        if (!boxCollider.Exists())
        {
            return;
        }

        var scale = Entity.LocalScale;
        var center = new Vector2(offset.X, offset.Y);
        // The margin is in the units of the scale, while the box is in local space, hence the
        // division. At scale 4 a margin of 0.2 becomes 0.05.
        float mx = boxColliderMargin / scale.X, my = boxColliderMargin / scale.Y, width = 1, height = 1;
        if (useBoxColliderMarginLeft)
        {
            // Moving the centre by half the margin while the width loses all of it keeps the
            // opposite edge still: with 0.05 on the left the box runs from -0.45 to 0.5 about the
            // offset. Margins on both sides cancel in the centre and add up in the width.
            center.X += mx / 2;
            width = 1 - mx;
        }

        if (useBoxColliderMarginRight)
        {
            center.X -= mx / 2;
            width -= mx;
        }

        if (useBoxColliderMarginBottom)
        {
            center.Y += my / 2;
            height = 1 - my;
        }

        if (useBoxColliderMarginTop)
        {
            center.Y -= my / 2;
            height -= my;
        }

        boxCollider!.center = center;
        boxCollider.size = new Vector2(width, height);
    }

    /// <summary>
    /// The connections are chosen before getCentricCorner reads them. Only tileMode is assigned
    /// here, not secondaryTileMode, which SuggestScales reads for the axis.
    /// </summary>
    public void ApplyCentric()
    {
        tileMode = TileMode.Centric;
        UseCentricConnections();
        if (getCentricCorner() is { } tile)
        {
            ApplyTile(tile);
        }
    }

    /// <summary>
    /// The layout of two bare corners is only for a count of 2 with both corners switched on and
    /// both ends unlinked. Other cases, a count of 1 included, go through the strip, which can
    /// leave out an end or cut the centre. Without a set there are no faces and the mesh is not
    /// touched.
    /// </summary>
    public void ApplyHorizontal(int dim)
    {
        tileMode = secondaryTileMode = TileMode.Horizontal;
        UseHorizontalConnections();
        if (dim == 2 && useLeftCorner && useRightCorner && !Has(i_left) && !Has(i_right))
        {
            ApplyHorizontalTile();
        }
        else if (HorizontalFaces() is { } faces)
        {
            ApplyLongTile(faces, TileDirection.Horizontal);
        }
    }

    /// <summary>
    /// Follows the same rule as ApplyHorizontal, with the bottom and top ends deciding.
    /// </summary>
    public void ApplyVertical(int dim)
    {
        tileMode = secondaryTileMode = TileMode.Vertical;
        UseVerticalConnections();
        if (dim == 2 && useBottomCorner && useTopCorner && !Has(i_down) && !Has(i_up))
        {
            ApplyVerticalTile();
        }
        else if (VerticalFaces() is { } faces)
        {
            ApplyLongTile(faces, TileDirection.Vertical);
        }
    }

    /// <summary>A piece linked at both ends of one axis only is laid out as a strip along it.</summary>
    public void ApplyClipCentric()
    {
        // A link on the other axis rules a strip out. If neither pattern fits, the modes, mesh and
        // box all stay as they are.
        if (Has(i_left) && Has(i_right) && !Has(i_down) && !Has(i_up))
        {
            tileMode = secondaryTileMode = TileMode.Horizontal;
            UseHorizontalConnections();
            if (HorizontalFaces() is { } faces)
            {
                ApplyLongTile(faces, TileDirection.Horizontal);
            }
        }
        else if (Has(i_down) && Has(i_up) && !Has(i_left) && !Has(i_right))
        {
            tileMode = secondaryTileMode = TileMode.Vertical;
            UseVerticalConnections();
            if (VerticalFaces() is { } faces)
            {
                ApplyLongTile(faces, TileDirection.Vertical);
            }
        }
    }

    /// <summary>A buried square: the set's <c>bbbb</c> tile.</summary>
    public void ApplyNone()
    {
        // With both modes None, SuggestScales returns the scale unchanged. No connections are
        // chosen, since the tile does not depend on a code.
        tileMode = secondaryTileMode = TileMode.None;
        if (Set() is { } set)
        {
            ApplyTile(set.corners.bbbb);
        }
    }

    /// <summary>
    /// The order is bottom then top, and for V left then right. Swapped arguments would still
    /// compile but exchange c with g, or l with r.
    /// </summary>
    private static string H(Autotile? c, bool bottom, bool top) => getHorizontalConnectionClassification(c, bottom, top);

    private static string V(Autotile? c, bool left, bool right) => getVerticalConnectionClassification(c, left, right);

    /// <summary>
    /// The air along the strip picks the table. With none, the table holds just length 1, which
    /// ApplyLongTile stretches over the whole centre.
    /// </summary>
    private SortedDictionary<int, Tile>? HorizontalFaces()
    {
        var a = _airInfo;
        return a.down && a.up ? DescendingDoubleHorizontalFaces(tilesetKey)
            : a.down ? DescendingDownFaces(tilesetKey) : a.up ? DescendingUpFaces(tilesetKey) : DescendingNoneFaces(tilesetKey);
    }

    private SortedDictionary<int, Tile>? VerticalFaces()
    {
        var a = _airInfo;
        return a.left && a.right ? DescendingDoubleVerticalFaces(tilesetKey)
            : a.left ? DescendingLeftFaces(tilesetKey) : a.right ? DescendingRightFaces(tilesetKey) : DescendingNoneFaces(tilesetKey);
    }

    /// <summary>
    /// Looked up anew on each call, so a changed tilesetKey takes effect at the next layout. Null
    /// also when no configuration is loaded.
    /// </summary>
    private AutotileSet? Set() => AutotileConfig.config?.sets.GetElement(tilesetKey);

    /// <summary>
    /// Builds a new table on each call, so a caller may change the result without altering the
    /// set's own centerSets.
    /// </summary>
    private static SortedDictionary<int, Tile>? Faces(string autotileset, Func<AutotileCenterSet, Tile> face)
    {
        if (AutotileConfig.config?.sets.GetElement(autotileset) is not { } set)
        {
            return null;
        }

        var tileset = new SortedDictionary<int, Tile>(new Descending());
        foreach (var (length, faces) in set.centerSets)
        {
            tileset[length] = face(faces);
        }

        return tileset;
    }

    /// <summary>
    /// Takes plain triangles: each three vertices in a row form one, with nothing shared between
    /// them, and uvs must hold one entry per vertex. Without a renderer it does nothing and leaves
    /// unsavedMesh alone.
    /// </summary>
    private void Write(List<Vector3> vertices, List<Vector2> uvs)
    {
        if (localRenderer is not { } renderer)
        {
            return;
        }

        var mesh = renderer.Mesh;
        // The old triangles go first, as their indices could point past the end of a shorter
        // vertex list.
        mesh.Clear();
        mesh.Vertices = [.. vertices];
        var triangles = new int[vertices.Count];
        for (var i = 0; i < triangles.Length; i++)
        {
            triangles[i] = i;
        }

        mesh.Triangles = triangles;
        mesh.Uvs = [.. uvs];
        // WhiteColors is given the mesh itself, so it comes after the new vertices are in place.
        mesh.Colors = [.. WhiteColors(mesh)];
        unsavedMesh = true;
    }
}
