using System.Collections.Generic;
using System.Numerics;

namespace Brassholm.Framework;

/// <summary>The lists one clip works in: its result, the polygon being clipped and the outline's flattened corners.</summary>
public sealed class ClipScratch
{
    /// <summary>The clipped polygon of the last clip in this scratch, in the subject's orientation.</summary>
    public readonly List<Vector2> result = new(16);

    internal readonly List<Vector2> current = new(16);

    internal Vector2[] flatLocal = new Vector2[4];
}
