using System;
using System.Globalization;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>How a sprite fills an object scaled beyond its frame's size.</summary>
public enum SpriteTiling
{
    /// <summary>The frame stretches over the whole object.</summary>
    None,

    /// <summary>The frame repeats once per unit of the object's width scale and stretches over its height.</summary>
    Horizontal,

    /// <summary>The frame repeats once per unit of the object's height scale and stretches over its width.</summary>
    Vertical,

    /// <summary>The frame repeats along both axes.</summary>
    Both,
}

/// <summary>
/// Draws a sprite frame as a quad around its pivot, sized by the source rectangle at 100 pixels per unit (a setting),
/// tinted by a colour and optionally mirrored. An animation player sets <see cref="Frame"/>.
/// </summary>
public sealed class SpriteDrawable : Drawable
{
    // A tiled sprite draws at most this many repeats along an axis; a larger scale stretches the repeats.
    private const int MaxTiles = 256;

    private float pixelsPerUnit = 100f;

    private SpritePlayer? player;
    private long shownPlayerFrame = -1;

    private SpriteFrame? frame;
    private SpriteSheet? sheet;
    private string frameName = "";
    private bool flipX;
    private bool flipY;

    /// <summary>The frame shown; null draws nothing. A sprite player on the entity sets it as it plays.</summary>
    public SpriteFrame? Frame
    {
        get => frame;
        set
        {
            if (frame != value)
            {
                frame = value;
                BoundsChanged();
            }
        }
    }

    /// <summary>A sprite sheet to show a named frame of, for sprites that no player animates.</summary>
    public SpriteSheet? Sheet
    {
        get => sheet;
        set
        {
            sheet = value;
            entity?.World.Graphics.Recollect();
        }
    }

    /// <summary>The name of the frame of <see cref="Sheet"/> to show; a new name shows from the next drawn frame.</summary>
    public string FrameName
    {
        get => frameName;
        set
        {
            if (value == frameName)
            {
                return;
            }

            frameName = value;

            // The named frame is taken again before the next draw, unless a sprite player chooses the frames.
            if (sheet is not null && (player ?? entity?.Get<SpritePlayer>()) is not { IsAlive: true })
            {
                Frame = null;
            }

            entity?.World.Graphics.Recollect();
        }
    }

    /// <summary>Multiplies the frame's pixels.</summary>
    public ColorRgba Color { get; set; } = ColorRgba.White;

    /// <summary>The camera the sprite is drawn for; a plain setting the game reads and writes (drawing does not use it).</summary>
    public Camera? RenderCamera { get; set; }

    /// <summary>Mirrors the sprite horizontally around its pivot.</summary>
    public bool FlipX
    {
        get => flipX;
        set
        {
            flipX = value;
            BoundsChanged();
        }
    }

    /// <summary>Mirrors the sprite vertically around its pivot.</summary>
    public bool FlipY
    {
        get => flipY;
        set
        {
            flipY = value;
            BoundsChanged();
        }
    }

    /// <summary>
    /// Whether the frame repeats instead of stretching: a tiled axis shows the frame at its own size once per unit of
    /// the object's world scale, from the left and from the top, the last repeat cut off where the object ends.
    /// </summary>
    public SpriteTiling Tiling { get; set; }

    /// <summary>Source pixels per world unit (100 by default); must be positive.</summary>
    public float PixelsPerUnit
    {
        get => pixelsPerUnit;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                World.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Sprite pixels per unit {value} refused"), Entity);
                return;
            }

            pixelsPerUnit = value;
            BoundsChanged();
        }
    }

    /// <summary>Place in the graphics system's table of collected drawables, valid while <see cref="CullStamp"/> matches.</summary>
    internal int CullSlot { get; set; }

    /// <summary>The walk of the graphics system that gave <see cref="CullSlot"/>.</summary>
    internal int CullStamp { get; set; }

    /// <summary>True while a change of this sprite's bounds waits in the graphics system's queue.</summary>
    internal bool ChangeQueued { get; set; }

    /// <summary>True if the frame shown follows a sprite player or a sheet frame, read again before each frame is drawn.</summary>
    internal bool FollowsFrameSource => player is not null || sheet is not null;

    /// <inheritdoc />
    public override BoundingBox Bounds
    {
        get
        {
            if (Frame is null)
            {
                return BoundingBox.At(Entity.Position);
            }

            Corners(out var min, out var max);
            return new BoundingBox(new Vector3(min, 0), new Vector3(max, 0)).Transformed(Entity.LocalToWorld);
        }
    }

    internal override Vector3 SortPoint => Entity.Position;

    /// <summary>Takes the frame a sprite player shows, or the named sheet frame; runs before each frame is drawn.</summary>
    internal void RefreshFrame(GraphicsSystem graphics)
    {
        player ??= Entity.Get<SpritePlayer>();
        if (player is { IsAlive: true })
        {
            if (player.FrameVersion != shownPlayerFrame)
            {
                shownPlayerFrame = player.FrameVersion;
                if (player.TryGetFrame(out var playerSheet, out var playerFrame) && playerSheet is not null)
                {
                    Frame = graphics.FrameOf(playerSheet, playerFrame) ?? Frame;
                }
            }

            return;
        }

        if (Frame is null && Sheet is not null && FrameName.Length > 0)
        {
            var index = Sheet.IndexOf(FrameName);
            if (index < 0)
            {
                // Once per sheet and frame name: every sprite of a damaged sheet would say the same.
                if (Sheet.FirstMissingFrameReport(FrameName))
                {
                    World.Log.Warning($"Sprite sheet {Sheet.ImagePath} has no frame {FrameName}", Entity);
                }

                FrameName = "";
                return;
            }

            Frame = graphics.FrameOf(Sheet, Sheet.Frames[index]);
        }
    }

    internal override void Build(GeometryBuilder builder, in CameraView view)
    {
        var frame = Frame;
        if (frame is null || !frame.Texture.IsAlive)
        {
            return;
        }

        var material = DrawMaterial;
        builder.Reset(frame.Texture, material.Blend);
        Corners(out var min, out var max);
        var m = Entity.LocalToWorld;
        var p0 = Vector3.Transform(new Vector3(min.X, min.Y, 0), m);
        var p1 = Vector3.Transform(new Vector3(max.X, min.Y, 0), m);
        var p2 = Vector3.Transform(new Vector3(max.X, max.Y, 0), m);
        var p3 = Vector3.Transform(new Vector3(min.X, max.Y, 0), m);

        var tex = frame.Texture;
        var src = frame.Source;
        var u0 = src.X / tex.Width;
        var u1 = (src.X + src.Width) / tex.Width;
        var vTop = src.Y / tex.Height;
        var vBottom = (src.Y + src.Height) / tex.Height;
        if (FlipX)
        {
            (u0, u1) = (u1, u0);
        }

        if (FlipY)
        {
            (vTop, vBottom) = (vBottom, vTop);
        }

        var color = material.CombinedColor * Color;
        if (Tiling == SpriteTiling.None)
        {
            builder.AddQuad(
                p0, p1, p2, p3, new Vector2(u0, vBottom), new Vector2(u1, vBottom), new Vector2(u1, vTop), new Vector2(u0, vTop), color);
            return;
        }

        var scale = Entity.LossyScale;
        var countX = Tiling is SpriteTiling.Horizontal or SpriteTiling.Both ? TileCount(scale.X) : 1f;
        var countY = Tiling is SpriteTiling.Vertical or SpriteTiling.Both ? TileCount(scale.Y) : 1f;
        var tileW = (max.X - min.X) / countX;
        var tileH = (max.Y - min.Y) / countY;
        for (var top = max.Y; top > min.Y + (tileH * 1e-4f); top -= tileH)
        {
            var bottom = MathF.Max(min.Y, top - tileH);
            var v1 = vTop + ((vBottom - vTop) * ((top - bottom) / tileH));
            for (var left = min.X; left < max.X - (tileW * 1e-4f); left += tileW)
            {
                var right = MathF.Min(max.X, left + tileW);
                var uRight = u0 + ((u1 - u0) * ((right - left) / tileW));
                builder.AddQuad(
                    Vector3.Transform(new Vector3(left, bottom, 0), m),
                    Vector3.Transform(new Vector3(right, bottom, 0), m),
                    Vector3.Transform(new Vector3(right, top, 0), m),
                    Vector3.Transform(new Vector3(left, top, 0), m),
                    new Vector2(u0, v1),
                    new Vector2(uRight, v1),
                    new Vector2(uRight, vTop),
                    new Vector2(u0, vTop),
                    color);
            }
        }
    }

    // Repeats along an axis of the given world scale: one a unit, at least a sliver, at most MaxTiles.
    private static float TileCount(float scale)
    {
        var count = MathF.Abs(scale);
        return float.IsFinite(count) ? Math.Clamp(count, 1e-3f, MaxTiles) : 1f;
    }

    // The drawn rectangle around the pivot, in local units: the source rectangle placed in the untrimmed frame by its
    // trim offset, the pivot a point of the untrimmed frame. Flipping mirrors it about the pivot.
    private void BoundsChanged() => entity?.World.Graphics.SpriteChanged(this);

    private void Corners(out Vector2 min, out Vector2 max)
    {
        var frame = Frame!;
        var whole = frame.UntrimmedSize;
        var src = frame.Source;
        var pivot = frame.Pivot * whole;
        var left = frame.TrimOffset.X - pivot.X;
        var bottom = whole.Y - frame.TrimOffset.Y - src.Height - pivot.Y;
        min = new Vector2(left, bottom) / pixelsPerUnit;
        max = new Vector2(left + src.Width, bottom + src.Height) / pixelsPerUnit;
        if (FlipX)
        {
            (min.X, max.X) = (-max.X, -min.X);
        }

        if (FlipY)
        {
            (min.Y, max.Y) = (-max.Y, -min.Y);
        }
    }
}
