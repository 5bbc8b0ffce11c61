using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Autotiling;

/// <summary>Which parts a tile piece draws.</summary>
public sealed class AutotileAnathomy
{
    public bool drawsLeft;
    public bool drawsRight;
    public bool drawsBottom;
    public bool drawsTop;
    public bool drawsCenter;

    public AutotileAnathomy(bool left, bool right, bool bottom, bool top, bool center)
    {
        drawsLeft = left;
        drawsRight = right;
        drawsBottom = bottom;
        drawsTop = top;
        drawsCenter = center;
    }

    public AutotileAnathomy(AutotileAnathomy other)
        : this(other.drawsLeft, other.drawsRight, other.drawsBottom, other.drawsTop, other.drawsCenter)
    {
    }

    public bool Equals(AutotileAnathomy? other) =>
        other is not null && drawsLeft == other.drawsLeft && drawsRight == other.drawsRight && drawsBottom == other.drawsBottom
        && drawsTop == other.drawsTop && drawsCenter == other.drawsCenter;

    public override bool Equals(object? obj) => Equals(obj as AutotileAnathomy);

    public override int GetHashCode() =>
        (drawsLeft ? 1 : 0) | (drawsRight ? 2 : 0) | (drawsBottom ? 4 : 0) | (drawsTop ? 8 : 0) | (drawsCenter ? 16 : 0);
}

/// <summary>
/// The base of tile-built level pieces. A piece's mesh spans −0.5 to 0.5 on both local axes (plus <see cref="offset"/>)
/// and its object's scale stretches it to its size; the applied fields record what the mesh was built from, so a
/// refresh rebuilds only after a change.
/// </summary>
public abstract partial class AutotileBase : Behavior
{
    public string tilesetKey = "";
    public TileMode tileMode = TileMode.Horizontal;
    public TileMode secondaryTileMode = TileMode.Centric;
    public SqueezeMode squeezeMode = SqueezeMode.Clip;
    public AutotileBaseCorner useCorner = AutotileBaseCorner.Left | AutotileBaseCorner.Right | AutotileBaseCorner.Bottom | AutotileBaseCorner.Top;

    /// <summary>Offset of the mesh from the pivot, in local units.</summary>
    public Vector3 offset;

    /// <summary>Where the pivot sits on the mesh; stored under <see cref="offsetMode"/>'s own name.</summary>
    [Serialized]
    private OffsetMode _offsetMode;

    /// <summary>A rebuild is due at the next scale application.</summary>
    [NotSerialized]
    public bool dirty;

    /// <summary>For authoring tools: the layout changed since the scene was saved.</summary>
    [NotSerialized]
    public bool unsaved;

    /// <summary>For authoring tools: the mesh was rebuilt since the scene was saved.</summary>
    [NotSerialized]
    public bool unsavedMesh;

    public AutotileBaseCorner applied_use_corner = AutotileBaseCorner.Left | AutotileBaseCorner.Right | AutotileBaseCorner.Bottom | AutotileBaseCorner.Top;
    public string applied_tileset_key = "";
    public Vector3 applied_scale = Vector3.One;

    /// <summary>The scale the mesh was built for in this run; (1, 1, 1) again after every load.</summary>
    [NotSerialized]
    public Vector3 applied_non_serialized_scale = Vector3.One;

    public int applied_discrete_width = 1;
    public int applied_discrete_height = 1;
    public Vector3 applied_offset;

    private MeshDrawable? rendererCache;
    private AutotileAnathomy? anathomyCache;

    /// <summary>The pieces that ran the base creation step.</summary>
    public static HashSet<AutotileBase> allAutotileBases => WorldSlot<WorldStatics>.Value.allAutotileBases;

    /// <summary>The piece's renderer, looked up once.</summary>
    public MeshDrawable? localRenderer
    {
        get
        {
            if (!rendererCache.Exists())
            {
                rendererCache = Entity.Get<MeshDrawable>();
            }

            return rendererCache;
        }
    }

    public bool useLeftCorner => (useCorner & AutotileBaseCorner.Left) != 0;

    public bool useRightCorner => (useCorner & AutotileBaseCorner.Right) != 0;

    public bool useBottomCorner => (useCorner & AutotileBaseCorner.Bottom) != 0;

    public bool useTopCorner => (useCorner & AutotileBaseCorner.Top) != 0;

    /// <summary>Which parts the piece draws, computed on first use; setting nothing makes the next read compute it again.</summary>
    [NotSerialized]
    public AutotileAnathomy? previewAnathomy
    {
        get => anathomyCache ??= new AutotileAnathomy(DrawsLeftCorner(), DrawsRightCorner(), DrawsBottomCorner(), DrawsTopCorner(), DrawsCenterCorner());
        set => anathomyCache = value;
    }

    /// <summary>
    /// Where the pivot sits. Setting it moves the object and, the other way, every transform below it, so the mesh
    /// rebuilt with the new offset stays where it was in the world.
    /// </summary>
    [NotSerialized]
    public OffsetMode offsetMode
    {
        get => _offsetMode;
        set
        {
            var before = offset;
            _offsetMode = value;
            Vector3 after;
            switch (value)
            {
                case OffsetMode.Center: after = Vector3.Zero; break;
                case OffsetMode.Left: after = new Vector3(0.5f, 0, 0); break;
                case OffsetMode.Right: after = new Vector3(-0.5f, 0, 0); break;
                case OffsetMode.Top: after = new Vector3(0, -0.5f, 0); break;
                case OffsetMode.Bottom: after = new Vector3(0, 0.5f, 0); break;
                default: return;
            }

            Entity.Position = Entity.TransformPoint(before);
            offset = after;
            Entity.Position = Entity.TransformPoint(-after);
            var shift = after - before;
            for (var i = 0; i < Entity.ChildCount; i++)
            {
                MoveSubtree(Entity.GetChild(i), shift);
            }
        }
    }

    public abstract bool DrawsLeftCorner();

    public abstract bool DrawsRightCorner();

    public abstract bool DrawsBottomCorner();

    public abstract bool DrawsTopCorner();

    /// <summary>The corner tiles the current layout needs.</summary>
    public int CornersNeeded()
    {
        var l = DrawsLeftCorner();
        var r = DrawsRightCorner();
        var b = DrawsBottomCorner();
        var t = DrawsTopCorner();
        return tileMode switch
        {
            TileMode.Horizontal => (l ? 1 : 0) + (r ? 1 : 0),
            TileMode.Vertical => (b ? 1 : 0) + (t ? 1 : 0),
            _ => l || r || b || t ? 1 : 0,
        };
    }

    /// <summary>Whether the piece has room for centre tiles.</summary>
    public bool DrawsCenterCorner() =>
        CornersNeeded() < (tileMode == TileMode.Horizontal ? applied_discrete_width : applied_discrete_height);

    /// <summary>One opaque white per vertex of the mesh.</summary>
    public static List<ColorRgba> WhiteColors(Mesh mesh)
    {
        var colors = new List<ColorRgba>(mesh.Vertices.Length);
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            colors.Add(ColorRgba.White);
        }

        return colors;
    }

    /// <summary>Each point plus the offset.</summary>
    public List<Vector3> OffsetVertices(IReadOnlyList<Vector3> vertices)
    {
        var moved = new List<Vector3>(vertices.Count);
        foreach (var v in vertices)
        {
            moved.Add(v + offset);
        }

        return moved;
    }

    /// <summary>Each point's x and y plus the offset's.</summary>
    public List<Vector2> OffsetVertices2(IReadOnlyList<Vector3> vertices)
    {
        var moved = new List<Vector2>(vertices.Count);
        foreach (var v in vertices)
        {
            moved.Add(new Vector2(v.X + offset.X, v.Y + offset.Y));
        }

        return moved;
    }

    /// <summary>Each point plus the offset's x and y.</summary>
    public List<Vector2> OffsetVertices2(IReadOnlyList<Vector2> vertices)
    {
        var moved = new List<Vector2>(vertices.Count);
        foreach (var v in vertices)
        {
            moved.Add(new Vector2(v.X + offset.X, v.Y + offset.Y));
        }

        return moved;
    }

    /// <summary>The world position of the mesh centre.</summary>
    public Vector3 OffsetPosition() => Entity.TransformPoint(offset);

    /// <summary>The part of the unit quad between <paramref name="low"/> and <paramref name="high"/> along a direction, moved by the offset.</summary>
    public List<Vector3> TileSlice(float low, float high, TileDirection d) => OffsetVertices(d == TileDirection.Horizontal
        ? [new(low, -0.5f, 0), new(low, 0.5f, 0), new(high, 0.5f, 0), new(high, 0.5f, 0), new(high, -0.5f, 0), new(low, -0.5f, 0)]
        : [new(-0.5f, low, 0), new(-0.5f, high, 0), new(0.5f, high, 0), new(0.5f, high, 0), new(0.5f, low, 0), new(-0.5f, low, 0)]);

    public void ApplyUseCorner()
    {
        if (applied_use_corner != useCorner)
        {
            applied_use_corner = useCorner;
            dirty = true;
        }
    }

    public void ApplyOffset()
    {
        if (applied_offset != offset)
        {
            applied_offset = offset;
            dirty = true;
        }
    }

    public virtual void ApplyTilesetKey()
    {
        if (!string.Equals(applied_tileset_key, tilesetKey, System.StringComparison.Ordinal))
        {
            dirty = true;
            applied_tileset_key = tilesetKey;
        }
    }

    /// <summary>Rebuilds the mesh when the size or any applied input changed.</summary>
    public abstract void ApplyScale();

    /// <summary>The local scale the piece should have.</summary>
    public abstract Vector3 SuggestScales();

    /// <summary>Takes up changed inputs and rebuilds what they change; nothing while the renderer is switched off.</summary>
    public virtual void Refresh()
    {
        if (localRenderer is { Enabled: false })
        {
            return;
        }

        ApplyTilesetKey();
        ApplyOffset();
        ApplyUseCorner();
        ApplyScale();
    }

    /// <summary>Takes the suggested scale and lays the piece out again.</summary>
    public void Rebuild()
    {
        dirty = true;
        Entity.LocalScale = SuggestScales();
        Refresh();
    }

    protected override void OnWake() => allAutotileBases.Add(this);

    protected override void OnDestroy() => allAutotileBases.Remove(this);

    private static void MoveSubtree(Entity e, Vector3 shift)
    {
        e.LocalPosition += shift;
        for (var i = 0; i < e.ChildCount; i++)
        {
            MoveSubtree(e.GetChild(i), shift);
        }
    }

    private sealed class WorldStatics
    {
        public readonly HashSet<AutotileBase> allAutotileBases = [];
    }
}
