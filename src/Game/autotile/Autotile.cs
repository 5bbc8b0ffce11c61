using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Autotiling;

/// <summary>The base of tile-built level pieces.</summary>
public abstract class AutotileBase : Behavior
{
    /// <summary>Offset of the piece's box from its object, in units of its size; y is the vertical offset.</summary>
    public Vector3 offset;
}

/// <summary>A tile-built level piece.</summary>
public class Autotile : AutotileBase
{
}
