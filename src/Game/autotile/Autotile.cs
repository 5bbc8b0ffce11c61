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
[Brassholm.Framework.InlineEnum(
    "connectionDirection",
    "i_left", "i_left_up", "i_left_down", "i_right", "i_right_up", "i_right_down",
    "i_up", "i_up_left", "i_up_right", "i_down", "i_down_left", "i_down_right")]
public partial class Autotile : AutotileBase
{
}
