using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Autotiling;

/// <summary>The layouts of an animated piece: the single tile, the two-corner strip and the long strip.</summary>
public partial class AutotileAnimation
{
    /// <summary>
    /// The texture-coordinate margin of the piece's set: half a texel of its material's texture under
    /// <see cref="UVMarginMode.HalfPixel"/>, else none; nothing when the set is missing.
    /// </summary>
    public Vector2? uvMargin
    {
        get
        {
            if (Set() is not { } set)
            {
                return null;
            }

            if (set.uvMarginMode == UVMarginMode.HalfPixel && set.material?.MainTexture is { } texture)
            {
                return new Vector2(0.5f / texture.Width, 0.5f / texture.Height);
            }

            return Vector2.Zero;
        }
    }

    /// <summary>Gives the piece a fresh mesh of its own and lays it out as a single tile.</summary>
    public void Reset()
    {
        if (localRenderer is { } renderer)
        {
            renderer.SharedMesh = null;
            renderer.Mesh.Name = Entity.Name;
        }

        unsavedMesh = true;
        ApplyCentric();
    }

    /// <summary>The single-tile layout with the set's centric tile.</summary>
    public void ApplyCentric()
    {
        tileMode = TileMode.Centric;
        if (Set() is not { } set)
        {
            return;
        }

        framesPerSecond = set.framesPerSecond;
        ApplyTile(set.corners.centric);
    }

    /// <summary>One quad showing the tile's frames.</summary>
    public void ApplyTile(List<AnimationTile> tiles)
    {
        if (uvMargin is not { } margin)
        {
            return;
        }

        Install([TileUVs(tiles, 1, TileDirection.Horizontal, margin)]);
        if (localRenderer is null)
        {
            return;
        }

        Write(OffsetVertices(singleVertices), singleTriangles.Count);
    }

    public void ApplyHorizontal(int width)
    {
        tileMode = TileMode.Horizontal;
        secondaryTileMode = TileMode.Horizontal;
        if (width == 2 && useLeftCorner && useRightCorner)
        {
            ApplyHorizontalTile();
        }
        else if (DescendingHorizontalFaces(tilesetKey) is { } faces)
        {
            ApplyLongTile(faces, TileDirection.Horizontal);
        }
    }

    public void ApplyVertical(int height)
    {
        tileMode = TileMode.Vertical;
        secondaryTileMode = TileMode.Vertical;
        if (height == 2 && useBottomCorner && useTopCorner)
        {
            ApplyVerticalTile();
        }
        else if (DescendingVerticalFaces(tilesetKey) is { } faces)
        {
            ApplyLongTile(faces, TileDirection.Vertical);
        }
    }

    /// <summary>The start and end corners side by side.</summary>
    public void ApplyHorizontalTile()
    {
        if (MathF.Abs(Entity.LocalScale.X) < 0.001f || getLeftCorner() is not { } left || getRightCorner() is not { } right)
        {
            return;
        }

        Install([left, right]);
        Write(OffsetVertices(doubleHorizontalVertices), doubleTriangles.Count);
    }

    /// <summary>The bottom and top corners one above the other.</summary>
    public void ApplyVerticalTile()
    {
        if (MathF.Abs(Entity.LocalScale.Y) < 0.001f || getBottomCorner() is not { } bottom || getTopCorner() is not { } top)
        {
            return;
        }

        Install([bottom, top]);
        Write(OffsetVertices(doubleVerticalVertices), doubleTriangles.Count);
    }

    public void ApplyHorizontalTile(IEnumerable<KeyValuePair<int, List<AnimationTile>>> faces) => ApplyLongTile(faces, TileDirection.Horizontal);

    public void ApplyVerticalTile(IEnumerable<KeyValuePair<int, List<AnimationTile>>> faces) => ApplyLongTile(faces, TileDirection.Vertical);

    /// <summary>
    /// A strip along one axis: the start corner, centre pieces of the set's lengths from the longest that fits (the
    /// shortest is always taken), and the end corner. Under <see cref="SqueezeMode.Clip"/> one tile fills one unit
    /// and the last piece is cut; under <see cref="SqueezeMode.Scale"/> the pieces stretch to fill the centre.
    /// </summary>
    public void ApplyLongTile(IEnumerable<KeyValuePair<int, List<AnimationTile>>> faces, TileDirection d)
    {
        var horizontal = d == TileDirection.Horizontal;
        var length = horizontal ? Entity.LocalScale.X : Entity.LocalScale.Y;
        var start = horizontal ? DrawsLeftCorner() && useLeftCorner : DrawsBottomCorner() && useBottomCorner;
        var end = horizontal ? DrawsRightCorner() && useRightCorner : DrawsTopCorner() && useTopCorner;
        UVAnimation? startAnimation = null, endAnimation = null;
        if (start && (startAnimation = horizontal ? getLeftCorner() : getBottomCorner()) is null)
        {
            return;
        }

        if (end && (endAnimation = horizontal ? getRightCorner() : getTopCorner()) is null)
        {
            return;
        }

        if (Set() is not { } set || uvMargin is not { } margin)
        {
            return;
        }

        double l = length;
        var c = l - (start ? 1 : 0) - (end ? 1 : 0);
        var s = set.sets.smallestKey;
        var n = squeezeMode == SqueezeMode.Scale ? Math.Max(s, s * Math.Round(c / s)) : Math.Ceiling(c);
        var unit = (squeezeMode == SqueezeMode.Scale ? c : Math.Ceiling(c)) / (l * n);

        var vertices = new List<Vector3>();
        var animations = new List<UVAnimation>();
        var pos = -0.5;
        if (start)
        {
            vertices.AddRange(TileSlice(-0.5f, (float)((1 / l) - 0.5), d));
            animations.Add(startAnimation!);
            pos = (1 / l) - 0.5;
        }

        var high = end ? 0.5 - (1 / l) : 0.5;
        var pairs = new List<KeyValuePair<int, List<AnimationTile>>>(faces);
        if (n >= 1 && pairs.Count > 0)
        {
            var placed = 0;
            for (var p = 0; p < pairs.Count && placed < n;)
            {
                var (k, tiles) = pairs[p];
                if (k > n - placed && k != s)
                {
                    p++;
                    continue;
                }

                if (placed + k < n)
                {
                    vertices.AddRange(TileSlice((float)pos, (float)(pos + (unit * k)), d));
                    animations.Add(TileUVs(tiles, 1, TileDirection.Horizontal, margin));
                    pos += unit * k;
                }
                else
                {
                    var fraction = squeezeMode == SqueezeMode.Scale ? 1 : (high - pos) / (unit * k);
                    vertices.AddRange(TileSlice((float)pos, (float)high, d));
                    animations.Add(TileUVs(tiles, (float)fraction, d, margin));
                }

                // A length of 0 or less would never fill the centre.
                if (k <= 0)
                {
                    break;
                }

                placed += k;
            }
        }

        if (end)
        {
            vertices.AddRange(TileSlice((float)high, 0.5f, d));
            animations.Add(endAnimation!);
        }

        Install(animations);
        Write(vertices, vertices.Count);
    }

    /// <summary>The set's horizontal faces by piece length, longest first; nothing when the set is missing.</summary>
    public IEnumerable<KeyValuePair<int, List<AnimationTile>>>? DescendingHorizontalFaces(string name) => DescendingFaces(name, 0);

    /// <summary>The set's vertical faces by piece length, longest first; nothing when the set is missing.</summary>
    public IEnumerable<KeyValuePair<int, List<AnimationTile>>>? DescendingVerticalFaces(string name) => DescendingFaces(name, 1);

    /// <summary>One frame per tile, each lasting the tile's frames, with the coordinates of the tile's part.</summary>
    public static UVAnimation TileUVs(List<AnimationTile> tiles, float fraction, TileDirection direction, Vector2 margin)
    {
        var frames = new List<UVFrame?>(tiles.Count);
        foreach (var tile in tiles)
        {
            frames.Add(new UVFrame(tile.frames, TileUVs(tile, fraction, direction, margin)));
        }

        return new UVAnimation(frames);
    }

    public static UVAnimation TileUVs(List<AnimationTile> tiles, Vector2 margin) => TileUVs(tiles, 1, TileDirection.Horizontal, margin);

    /// <summary>Takes the frame rate of the piece's set, when there is one.</summary>
    public void tryLoadFramesPerSecond()
    {
        if (Set() is { } set)
        {
            framesPerSecond = set.framesPerSecond;
        }
    }

    public override void ApplyTilesetKey()
    {
        base.ApplyTilesetKey();
        tryLoadFramesPerSecond();
    }

    /// <summary>Takes up a changed margin mode of the piece's set.</summary>
    public void ApplyMarginMode()
    {
        if (Set() is { } set && set.uvMarginMode != applied_margin_mode)
        {
            applied_margin_mode = set.uvMarginMode;
            dirty = true;
        }
    }

    public override void Refresh()
    {
        ApplyMarginMode();
        base.Refresh();
    }

    /// <summary>Lays out again a piece whose cache was stored before it was indexed.</summary>
    public void ApplyIndexedCache()
    {
        if (cache.dirty)
        {
            dirty = true;
        }

        ApplyScale();
    }

    public override void ApplyScale()
    {
        var scale = Entity.LocalScale;
        var w = Math.Max(1, (int)Math.Round(scale.X));
        var h = Math.Max(1, (int)Math.Round(scale.Y));
        if (squeezeMode == SqueezeMode.Clip)
        {
            w = scale.X > 2 ? (int)MathF.Ceiling(scale.X) : w;
            h = scale.Y > 2 ? (int)MathF.Ceiling(scale.Y) : h;
        }

        if (w != applied_discrete_width || h != applied_discrete_height || dirty)
        {
            dirty = false;
            applied_discrete_width = w;
            unsaved = true;
            applied_discrete_height = h;
            applied_scale = scale;
            applied_non_serialized_scale = scale;
            if (w == 1 && h == 1)
            {
                ApplyCentric();
            }
            else if (w == 1)
            {
                ApplyVertical(h);
            }
            else if (h == 1)
            {
                ApplyHorizontal(w);
            }

            return;
        }

        if (scale == applied_scale && scale == applied_non_serialized_scale)
        {
            return;
        }

        unsaved = true;
        if (h >= 2 && w == 1)
        {
            ApplyVertical(h);
        }
        else if (h == 1 && w >= 2)
        {
            ApplyHorizontal(w);
        }
        else
        {
            return;
        }

        applied_scale = scale;
        applied_non_serialized_scale = scale;
    }

    public override Vector3 SuggestScales()
    {
        var scale = Entity.LocalScale;
        var s = secondaryTileMode switch
        {
            TileMode.Horizontal => scale.X,
            TileMode.Vertical => scale.Y,
            _ => 0f,
        };
        var r = Math.Round(s);
        var length = r <= 1 ? 1f : squeezeMode == SqueezeMode.Scale && r == 2 ? 2f : s >= 2 ? s : 2f;
        return secondaryTileMode switch
        {
            TileMode.Horizontal => new Vector3(length, 1, 1),
            TileMode.Vertical => new Vector3(1, length, 1),
            _ => tileMode == TileMode.Centric ? Vector3.One : scale,
        };
    }

    /// <summary>The shortest piece length of the set, or 0 when the corners leave no room for a centre.</summary>
    public int getCenterLength()
    {
        if (CornersNeeded() >= (tileMode == TileMode.Horizontal ? applied_discrete_width : applied_discrete_height))
        {
            return 0;
        }

        return Set()?.sets.smallestKey ?? 0;
    }

    /// <summary>The first face tile of the set's shortest piece length, along the piece's axis.</summary>
    public AnimationTile? getCenterPiece()
    {
        if (Set() is not { } set || set.sets[set.sets.smallestKey] is not { } faces)
        {
            return null;
        }

        var tiles = tileMode == TileMode.Horizontal ? faces.horizontalFaces : faces.verticalFaces;
        return tiles.Count > 0 ? tiles[0] : null;
    }

    private AutotileAnimationSet? Set() => Set(tilesetKey);

    private static AutotileAnimationSet? Set(string? name) =>
        AutotileConfig.config?.animationSets is { } sets && sets.TryGetValue(name, out var set) ? set : null;

    private List<KeyValuePair<int, List<AnimationTile>>>? DescendingFaces(string name, int axis)
    {
        if (Set(name) is not { } set)
        {
            return null;
        }

        framesPerSecond = set.framesPerSecond;
        var faces = new List<KeyValuePair<int, List<AnimationTile>>>();
        foreach (var (length, tileset) in set.sets)
        {
            faces.Add(new(length, tileset[axis]));
        }

        return faces;
    }

    private void Install(List<UVAnimation> animations)
    {
        cache.animations = animations;
        failureReported = false;
    }

    // The mesh of the renderer: the given quads, triangles over them in order, the cache's current coordinates and
    // white vertex colours.
    private void Write(List<Vector3> vertices, int indexCount)
    {
        if (localRenderer is not { } renderer)
        {
            return;
        }

        var mesh = renderer.Mesh;
        mesh.Clear();
        mesh.Vertices = [.. vertices];
        var triangles = new int[indexCount];
        for (var i = 0; i < indexCount; i++)
        {
            triangles[i] = i;
        }

        mesh.Triangles = triangles;
        if (cache.current_uvs(this) is { } uvs)
        {
            mesh.Uvs = [.. uvs];
        }

        mesh.Colors = [.. WhiteColors(mesh)];
        unsavedMesh = true;
    }
}
