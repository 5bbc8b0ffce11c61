using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Presentation;

/// <summary>The player area of a camera rail: the first player entering enters the rail, the last leaving or dying leaves it.</summary>
public class CameraPlayerArea : BasicPlayerArea
{
    /// <summary>The rail entered; when not set, the rail on this object or its parent.</summary>
    public CameraRail? rail;

    /// <inheritdoc />
    public override void OnFirstPlayerEnter() => rail?.Enter();

    /// <inheritdoc />
    public override void OnLastPlayerDead() => rail?.Leave();

    /// <inheritdoc />
    public override void OnLastPlayerEscaped() => rail?.Leave();

    protected override void OnWake()
    {
        // A camera area reports to a compound only when the compound claims it, never to its parent's.
        var claimed = areaCompound;
        base.OnWake();
        areaCompound = claimed;
        if (!rail.Exists())
        {
            rail = Entity.Get<CameraRail>() ?? Entity.Parent?.Get<CameraRail>();
        }

        if (rail is null)
        {
            World.Log.Error(Entity.Path + ": a camera player area needs a camera rail on its object or its parent", Entity);
        }
    }
}
