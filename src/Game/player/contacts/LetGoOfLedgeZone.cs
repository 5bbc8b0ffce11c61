using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>A trigger that makes a player hanging on a ledge let go.</summary>
public class LetGoOfLedgeZone : Behavior
{
    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity?.Get<Player>() is { } player && player.IsLedgeHanging())
        {
            player.letGoOfLedge();
        }
    }
}
