using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Creatures;

/// <summary>A trigger volume of a challenge level that kills every charge-handing walker entering it.</summary>
public sealed class ChallengeVoltWalkerInstaMurder : Behavior
{
    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<VoltWalker>() is not { } walker)
        {
            return;
        }

        if (walker.Entity.Get<BoxShape>() is { } box)
        {
            box.Enabled = false;
        }

        walker.Die(CauseOfDeath.KillZone);
    }
}
