using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>Switches off the gravity of a player entering its trigger; only a new player has gravity again.</summary>
public class WeightlessPlayerZone : Behavior
{
    protected override void OnTriggerEnter(TriggerReport report) => report.OtherEntity.Get<Player>()?.MakeWeightless();
}
