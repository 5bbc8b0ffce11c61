using System.Numerics;

namespace Brassholm.Engine;

/// <summary>A rectangle in pixels, y down from the image's top row.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height);

/// <summary>
/// What a sprite shows: a texture, the source rectangle within it (pixels, y down from the top) and the pivot as a
/// fraction of the frame from its lower left (0.5, 0.5 = centre). A trimmed frame also knows the untrimmed size and
/// where the source rectangle sits in it, so it is drawn where the whole frame would put it and the pivot measures the
/// whole frame. Immutable, so a player can swap frames freely.
/// </summary>
public sealed class SpriteFrame
{
    /// <summary>Creates an untrimmed frame: the source rectangle is the whole frame.</summary>
    public SpriteFrame(Texture texture, PixelRect source, Vector2 pivot, string name = "")
        : this(texture, source, pivot, new Vector2(source.Width, source.Height), Vector2.Zero, name)
    {
    }

    /// <summary>
    /// Creates a trimmed frame: <paramref name="untrimmedSize"/> is the whole frame in pixels and
    /// <paramref name="trimOffset"/> the source rectangle's top left corner in it (pixels, y down). A size smaller than
    /// the source rectangle or not finite counts as the rectangle's, a non-finite offset as none.
    /// </summary>
    public SpriteFrame(Texture texture, PixelRect source, Vector2 pivot, Vector2 untrimmedSize, Vector2 trimOffset, string name = "")
    {
        System.ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Source = source;
        Pivot = pivot;
        UntrimmedSize = new Vector2(
            float.IsFinite(untrimmedSize.X) && untrimmedSize.X >= source.Width ? untrimmedSize.X : source.Width,
            float.IsFinite(untrimmedSize.Y) && untrimmedSize.Y >= source.Height ? untrimmedSize.Y : source.Height);
        TrimOffset = float.IsFinite(trimOffset.X) && float.IsFinite(trimOffset.Y) ? trimOffset : Vector2.Zero;
        Name = name ?? "";
    }

    /// <summary>A frame showing a whole texture, pivot at its centre.</summary>
    public static SpriteFrame Whole(Texture texture, string name = "") =>
        new(texture, new PixelRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), name);

    /// <summary>The image.</summary>
    public Texture Texture { get; }

    /// <summary>The source rectangle in pixels, y down from the top.</summary>
    public PixelRect Source { get; }

    /// <summary>The pivot as a fraction of the untrimmed frame from its lower left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>The whole frame's size in pixels before trimming (the source rectangle's size if untrimmed).</summary>
    public Vector2 UntrimmedSize { get; }

    /// <summary>The source rectangle's top left corner in the untrimmed frame, in pixels, y down.</summary>
    public Vector2 TrimOffset { get; }

    /// <summary>A name for logs.</summary>
    public string Name { get; }
}
