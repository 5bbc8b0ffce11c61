using System.Numerics;

namespace Brassholm.Engine;

/// <summary>A rectangle in pixels, y down from the image's top row.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height);

/// <summary>
/// What a sprite shows: a texture, the source rectangle within it (pixels, y down from the top) and the pivot as a
/// fraction of the rectangle from its lower left (0.5, 0.5 = centre). Immutable, so a player can swap frames freely.
/// </summary>
public sealed class SpriteFrame
{
    /// <summary>Creates a frame.</summary>
    public SpriteFrame(Texture texture, PixelRect source, Vector2 pivot, string name = "")
    {
        System.ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Source = source;
        Pivot = pivot;
        Name = name ?? "";
    }

    /// <summary>A frame showing a whole texture, pivot at its centre.</summary>
    public static SpriteFrame Whole(Texture texture, string name = "") =>
        new(texture, new PixelRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), name);

    /// <summary>The image.</summary>
    public Texture Texture { get; }

    /// <summary>The source rectangle in pixels, y down from the top.</summary>
    public PixelRect Source { get; }

    /// <summary>The pivot as a fraction of the rectangle from its lower left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>A name for logs.</summary>
    public string Name { get; }
}
