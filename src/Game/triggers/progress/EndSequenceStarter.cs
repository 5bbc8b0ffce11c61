using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.Triggers;

/// <summary>A trigger volume that starts the player's end sequence each time the player enters it.</summary>
public sealed class EndSequenceStarter : Behavior
{
    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<Player>() is { } player)
        {
            player.EndSequence();
        }
    }
}
