using Brassholm.Engine;

namespace Brassholm;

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
