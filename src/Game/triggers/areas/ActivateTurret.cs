using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>A player area that keeps its target (a turret) on while a player is inside.</summary>
public sealed class ActivateTurret : BasicPlayerArea
{
    /// <summary>The object switched on while a player is inside.</summary>
    public Entity? target;

    public override void OnFirstPlayerEnter() => SetTarget(true);

    public override void OnLastPlayerEscaped() => SetTarget(false);

    public override void OnLastPlayerDead() => SetTarget(false);

    private void SetTarget(bool active)
    {
        if (target.Exists())
        {
            target!.SetActive(active);
        }
    }
}
