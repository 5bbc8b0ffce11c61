using System.Collections.Generic;

namespace Brassholm.Autotiling;

/// <summary>The corner lists of the piece's animation set as tile animations.</summary>
public partial class AutotileAnimation
{
    internal UVAnimation? getLeftCorner() => Corner(1);

    internal UVAnimation? getRightCorner() => Corner(2);

    internal UVAnimation? getBottomCorner() => Corner(3);

    internal UVAnimation? getTopCorner() => Corner(4);

    // Also takes the set's frame rate; nothing when the piece's set is missing.
    private UVAnimation? Corner(int index)
    {
        if (Set() is not { } animSet)
        {
            return null;
        }

        framesPerSecond = animSet.framesPerSecond;
        var sources = animSet.corners[index]!;
        if (uvMargin is not { } margin)
        {
            return null;
        }

        var result = new UVAnimation(new List<UVFrame?>(new UVFrame?[sources.Count]));
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            result.frames[i] = new UVFrame(s.frames, TileUVs(s, margin));
        }

        return result;
    }
}
