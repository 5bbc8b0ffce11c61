using System.Numerics;

namespace Brassholm.Autotiling;

/// <summary>A static tile-built level piece.</summary>
[Brassholm.Framework.InlineEnum(
    "connectionDirection",
    "i_left", "i_left_up", "i_left_down", "i_right", "i_right_up", "i_right_down",
    "i_up", "i_up_left", "i_up_right", "i_down", "i_down_left", "i_down_right")]
public partial class Autotile : AutotileBase
{
    public override bool DrawsLeftCorner() => false;

    public override bool DrawsRightCorner() => false;

    public override bool DrawsBottomCorner() => false;

    public override bool DrawsTopCorner() => false;

    public override void ApplyScale() => dirty = false;

    public override Vector3 SuggestScales() => Entity.LocalScale;
}
