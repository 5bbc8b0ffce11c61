using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.BossesFinal;

/// <summary>The bottom of the orb guardian's fall: every entry of a living player hands over to the ending.</summary>
public class OrbFallEndTrigger : Behavior
{
    protected override void OnTriggerEnter(TriggerReport report)
    {
        var player = report.OtherEntity.Get<Player>() ?? report.OtherBodyEntity?.Get<Player>();
        if (player is null || player.IsDying())
        {
            return;
        }

        OrbBoss.boss?.EndFallSequence();
    }
}
