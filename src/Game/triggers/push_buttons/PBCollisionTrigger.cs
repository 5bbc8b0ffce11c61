using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Triggers;

/// <summary>Pushes when the player's body enters its trigger volume.</summary>
public class PBCollisionTrigger : PBTrigger
{
    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<Player>() is not null)
        {
            PushButton();
        }
    }
}
