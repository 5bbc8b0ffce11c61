using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Triggers;

/// <summary>Pushes when the staff beam's charge carrier enters its trigger volume.</summary>
public class PBOnBeamTriggerEnter : PBTrigger
{
    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<StaffChargeHand>() is not null)
        {
            PushButton();
        }
    }
}
