using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.Triggers;

/// <summary>A trigger volume that ends the speedrun when the player enters it.</summary>
public sealed class SpeedrunStopper : Behavior
{
    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<Player>() is not null)
        {
            SpeedrunCounter.EndSpeedrun();
        }
    }
}
