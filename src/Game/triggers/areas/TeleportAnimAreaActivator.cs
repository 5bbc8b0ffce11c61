using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Triggers;

/// <summary>Switches a collider of a teleport animation on once the player's body enters, and off when the scene turns off.</summary>
public class TeleportAnimAreaActivator : SceneBehaviour
{
    /// <summary>The collider switched.</summary>
    public Collider? targetCollider;

    /// <summary>Switches the collider off; the component itself stays as it is.</summary>
    public override void OnSceneExit()
    {
        if (targetCollider.Exists())
        {
            targetCollider!.Enabled = false;
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        var body = report.OtherBodyEntity ?? report.OtherEntity;
        if (body.Get<Player>() is not null && targetCollider.Exists())
        {
            targetCollider!.Enabled = true;
        }
    }
}
