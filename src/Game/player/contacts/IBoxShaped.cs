using System.Numerics;

namespace Brassholm.Players;

/// <summary>Something whose outline is a box: its four corners in its own space.</summary>
public interface IBoxShaped
{
    /// <summary>The corners (minX, minY), (minX, maxY), (maxX, maxY), (maxX, minY) in the object's own space.</summary>
    Vector2[] verts { get; }
}
