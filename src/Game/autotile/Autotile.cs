using System.Numerics;

namespace Brassholm.Autotiling;

/// <summary>A static tile-built level piece.</summary>
public class Autotile : AutotileBase
{
    public override bool DrawsLeftCorner() => false;

    public override bool DrawsRightCorner() => false;

    public override bool DrawsBottomCorner() => false;

    public override bool DrawsTopCorner() => false;

    public override void ApplyScale() => dirty = false;

    public override Vector3 SuggestScales() => Entity.LocalScale;
}
