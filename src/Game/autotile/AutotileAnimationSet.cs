using System.Collections;
using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Autotiling;

/// <summary>The animated corner tiles of an animation set; each corner is a list of frames.</summary>
public sealed class AutotileAnimationCorners : IEnumerable<List<AnimationTile>>
{
    public List<AnimationTile> centric = [new()];
    public List<AnimationTile> left = [new()];
    public List<AnimationTile> right = [new()];
    public List<AnimationTile> bottom = [new()];
    public List<AnimationTile> top = [new()];

    /// <summary>Authoring input per list; the game never reads it.</summary>
    public List<int> candidateFrames = [1, 1, 1, 1, 1];

    [NotSerialized]
    public bool show;

    /// <summary>0 centric, 1 left, 2 right, 3 bottom, 4 top; nothing for any other index.</summary>
    public List<AnimationTile>? this[int index] => index switch
    {
        0 => centric,
        1 => left,
        2 => right,
        3 => bottom,
        4 => top,
        _ => null,
    };

    /// <summary>Replaces the list at an index of the indexer; any other index changes nothing.</summary>
    public void SetCorners(int index, List<AnimationTile> tiles)
    {
        switch (index)
        {
            case 0: centric = tiles; break;
            case 1: left = tiles; break;
            case 2: right = tiles; break;
            case 3: bottom = tiles; break;
            case 4: top = tiles; break;
        }
    }

    /// <summary>A record of new lists of copied tiles.</summary>
    public AutotileAnimationCorners Duplicate() => new()
    {
        centric = Copy(centric),
        left = Copy(left),
        right = Copy(right),
        bottom = Copy(bottom),
        top = Copy(top),
    };

    public IEnumerator<List<AnimationTile>> GetEnumerator()
    {
        yield return centric;
        yield return left;
        yield return right;
        yield return bottom;
        yield return top;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static List<AnimationTile> Copy(List<AnimationTile> tiles)
    {
        var copy = new List<AnimationTile>(tiles.Count);
        foreach (var tile in tiles)
        {
            copy.Add((AnimationTile)tile.Duplicate());
        }

        return copy;
    }
}

/// <summary>The animated faces of one piece length.</summary>
public sealed class AutotileAnimationTileset : IEnumerable<List<AnimationTile>>
{
    public List<AnimationTile> horizontalFaces = [new()];
    public List<AnimationTile> verticalFaces = [new()];

    /// <summary>Authoring input; the game never reads it.</summary>
    public List<int> candidateFrames = [1, 1];

    [NotSerialized]
    public bool show;

    /// <summary>0 the horizontal faces, any other index the vertical ones.</summary>
    public List<AnimationTile> this[int index] => index == 0 ? horizontalFaces : verticalFaces;

    /// <summary>0 sets the horizontal faces, any other index the vertical ones.</summary>
    public void SetFaces(int index, List<AnimationTile> tiles)
    {
        if (index == 0)
        {
            horizontalFaces = tiles;
        }
        else
        {
            verticalFaces = tiles;
        }
    }

    /// <summary>A record that shares this one's face lists.</summary>
    public AutotileAnimationTileset Duplicate() => new() { horizontalFaces = horizontalFaces, verticalFaces = verticalFaces };

    public IEnumerator<List<AnimationTile>> GetEnumerator()
    {
        yield return horizontalFaces;
        yield return verticalFaces;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>The data behind UV-animated tile pieces: frame rate, animated corners and faces by piece length.</summary>
public sealed class AutotileAnimationSet : AutotileBaseSet
{
    /// <summary>Animation steps per second of pieces drawn with this set.</summary>
    public float framesPerSecond = 50;

    public AutotileAnimationTilesetDatabase sets = new();
    public AutotileAnimationCorners corners = new();

    /// <inheritdoc />
    public override AutotileBaseSet Duplicate()
    {
        var copy = new AutotileAnimationSet
        {
            framesPerSecond = framesPerSecond,
            material = material,
            uvMarginMode = uvMarginMode,
            tileSize = tileSize,
            corners = corners.Duplicate(),
        };
        foreach (var (length, faces) in sets)
        {
            copy.sets[length] = faces.Duplicate();
        }

        return copy;
    }
}
