using System;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>Where a text block sits relative to its entity's position.</summary>
public enum TextAnchor
{
    /// <summary>Top left corner.</summary>
    UpperLeft,

    /// <summary>Middle of the top edge.</summary>
    UpperCenter,

    /// <summary>Top right corner.</summary>
    UpperRight,

    /// <summary>Middle of the left edge.</summary>
    MiddleLeft,

    /// <summary>Centre.</summary>
    MiddleCenter,

    /// <summary>Middle of the right edge.</summary>
    MiddleRight,

    /// <summary>Bottom left corner.</summary>
    LowerLeft,

    /// <summary>Middle of the bottom edge.</summary>
    LowerCenter,

    /// <summary>Bottom right corner.</summary>
    LowerRight,
}

/// <summary>How the lines of a text block line up.</summary>
public enum TextAlignment
{
    /// <summary>Flush left.</summary>
    Left,

    /// <summary>Centred.</summary>
    Center,

    /// <summary>Flush right.</summary>
    Right,
}

/// <summary>Font style.</summary>
[Flags]
public enum TextStyle
{
    /// <summary>Regular.</summary>
    Normal = 0,

    /// <summary>Bold.</summary>
    Bold = 1,

    /// <summary>Italic.</summary>
    Italic = 2,

    /// <summary>Bold and italic.</summary>
    BoldItalic = Bold | Italic,
}

/// <summary>
/// Text drawn in the world: lines rasterised at <see cref="FontSize"/> pixels, one rasterised pixel being
/// <see cref="CharacterSize"/> / 100 world units, placed around the entity by the anchor.
/// </summary>
public sealed class TextDrawable : Drawable
{
    private string text = "";
    private int fontSize = 32;
    private float characterSize = 1f;
    private Texture? rasterized;
    private RasterKey rasterKey;

    /// <summary>The text; lines split at '\n'.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>The font's name; only the built-in sans face exists, so other names draw with it.</summary>
    public string FontName { get; set; } = "DejaVuSans";

    /// <summary>Glyph size in pixels (1..512).</summary>
    public int FontSize
    {
        get => fontSize;
        set
        {
            if (value is < 1 or > 512)
            {
                World.Log.Warning($"Font size {value} refused: 1 to 512", Entity);
                return;
            }

            fontSize = value;
        }
    }

    /// <summary>World units per 100 rasterised pixels: positive, finite and at most 10,000 (others refused).</summary>
    public float CharacterSize
    {
        get => characterSize;
        set
        {
            if (!(value > 0 && value <= 10_000))
            {
                World.Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Character size {value} refused: it must be above 0 and at most 10000"), Entity);
                return;
            }

            characterSize = value;
        }
    }

    /// <summary>Line distance as a multiple of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Where the block sits relative to the entity.</summary>
    public TextAnchor Anchor { get; set; } = TextAnchor.UpperLeft;

    /// <summary>How lines line up within the block.</summary>
    public TextAlignment Alignment { get; set; }

    /// <summary>Bold, italic or both.</summary>
    public TextStyle Style { get; set; }

    /// <summary>Multiplies the glyphs.</summary>
    public ColorRgba Color { get; set; } = ColorRgba.White;

    /// <inheritdoc />
    public override BoundingBox Bounds
    {
        get
        {
            var size = World.Graphics.TextRasterizer.Measure(text, fontSize, Style, LineSpacing);
            Corners(size, out var min, out var max);
            return new BoundingBox(new Vector3(min, 0), new Vector3(max, 0)).Transformed(Entity.LocalToWorld);
        }
    }

    // Measuring the block costs a font query and allocations: the entity's position orders text instead.
    internal override Vector3 SortPoint => Entity.Position;

    // Measuring allocates: only text already rasterised as it stands is culled, by the quad it draws.
    internal override bool TryGetCullBounds(out BoundingBox box)
    {
        if (rasterized is null || !rasterKey.Equals(new RasterKey(text, fontSize, Style, Alignment, LineSpacing)))
        {
            box = default;
            return text.Length == 0;
        }

        Corners(new Vector2(rasterized.Width, rasterized.Height), out var min, out var max);
        box = new BoundingBox(new Vector3(min, 0), new Vector3(max, 0)).Transformed(Entity.LocalToWorld);
        return true;
    }

    internal override void Build(GeometryBuilder builder, in CameraView view)
    {
        if (text.Length == 0)
        {
            return;
        }

        var key = new RasterKey(text, fontSize, Style, Alignment, LineSpacing);
        if (rasterized is null || !rasterKey.Equals(key))
        {
            rasterized?.Destroy();
            rasterized = World.Graphics.TextRasterizer.Rasterize(text, fontSize, Style, Alignment, LineSpacing, World.Log);
            rasterKey = key;
        }

        if (rasterized is null)
        {
            return;
        }

        var material = DrawMaterial;
        builder.Reset(rasterized, material.Blend);
        Corners(new Vector2(rasterized.Width, rasterized.Height), out var min, out var max);
        var m = Entity.LocalToWorld;
        builder.AddQuad(
            Vector3.Transform(new Vector3(min.X, min.Y, 0), m),
            Vector3.Transform(new Vector3(max.X, min.Y, 0), m),
            Vector3.Transform(new Vector3(max.X, max.Y, 0), m),
            Vector3.Transform(new Vector3(min.X, max.Y, 0), m),
            new Vector2(0, 1),
            new Vector2(1, 1),
            new Vector2(1, 0),
            new Vector2(0, 0),
            material.CombinedColor * Color);
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        rasterized?.Destroy();
        rasterized = null;
    }

    private void Corners(Vector2 pixels, out Vector2 min, out Vector2 max)
    {
        var scale = CharacterSize / 100f;
        var w = pixels.X * scale;
        var h = pixels.Y * scale;
        var column = (int)Anchor % 3;
        var row = (int)Anchor / 3;
        var left = column switch { 0 => 0f, 1 => -w * 0.5f, _ => -w };
        var top = row switch { 0 => 0f, 1 => h * 0.5f, _ => h };
        min = new Vector2(left, top - h);
        max = new Vector2(left + w, top);
    }

    private readonly record struct RasterKey(string Text, int Size, TextStyle Style, TextAlignment Alignment, float Spacing);
}
