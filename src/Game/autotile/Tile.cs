using Brassholm.Engine;

namespace Brassholm.Autotiling;

/// <summary>A rectangle of an atlas in normalised texture coordinates; x and y are its lower-left corner.</summary>
public struct TileRect
{
    public float x;
    public float y;
    public float width;
    public float height;

    public TileRect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }
}

/// <summary>One tile: an atlas rectangle, optionally mirrored and turned.</summary>
public class Tile
{
    /// <summary>Authoring fold-out state.</summary>
    [NotSerialized]
    public bool show;

    public TileRect atlasLocation;
    public bool flipped;
    public TileFlipDirection direction;
    public bool rotated;
    public TileRotation rotation;

    /// <summary>A copy of the tile's stored fields.</summary>
    public virtual Tile Duplicate() => CopyTo(new Tile());

    protected T CopyTo<T>(T copy)
        where T : Tile
    {
        copy.atlasLocation = atlasLocation;
        copy.flipped = flipped;
        copy.direction = direction;
        copy.rotated = rotated;
        copy.rotation = rotation;
        return copy;
    }
}

/// <summary>A tile that is one frame of a tile animation, shown for <see cref="frames"/> animation steps.</summary>
public class AnimationTile : Tile
{
    public int frames = 1;

    /// <inheritdoc />
    public override Tile Duplicate()
    {
        var copy = CopyTo(new AnimationTile());
        copy.frames = frames;
        return copy;
    }
}
