using System.Numerics;

namespace Brassholm.Engine;

/// <summary>
/// Draws a sprite frame as a quad around its pivot, sized by the source rectangle at 100 pixels per unit (a setting),
/// tinted by a colour and optionally mirrored. An animation player sets <see cref="Frame"/>.
/// </summary>
public sealed class SpriteDrawable : Drawable
{
    private float pixelsPerUnit = 100f;

    /// <summary>The frame shown; null draws nothing.</summary>
    public SpriteFrame? Frame { get; set; }

    /// <summary>Multiplies the frame's pixels.</summary>
    public ColorRgba Color { get; set; } = ColorRgba.White;

    /// <summary>Mirrors the sprite horizontally around its pivot.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the sprite vertically around its pivot.</summary>
    public bool FlipY { get; set; }

    /// <summary>Source pixels per world unit (100 by default); must be positive.</summary>
    public float PixelsPerUnit
    {
        get => pixelsPerUnit;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                World.Log.Warning($"Sprite pixels per unit {value} refused", Entity);
                return;
            }

            pixelsPerUnit = value;
        }
    }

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
        builder.AddQuad(
            p0, p1, p2, p3, new Vector2(u0, vBottom), new Vector2(u1, vBottom), new Vector2(u1, vTop), new Vector2(u0, vTop), color);
    }

    private void Corners(out Vector2 min, out Vector2 max)
    {
        var frame = Frame!;
        var w = frame.Source.Width / pixelsPerUnit;
        var h = frame.Source.Height / pixelsPerUnit;
        var px = FlipX ? 1f - frame.Pivot.X : frame.Pivot.X;
        var py = FlipY ? 1f - frame.Pivot.Y : frame.Pivot.Y;
        min = new Vector2(-px * w, -py * h);
        max = new Vector2((1f - px) * w, (1f - py) * h);
    }
}
