using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.BossesFirst;

/// <summary>The crow's rear: a glove punch hand touching it is a hit, which the crow counts while it can be hit.</summary>
public class CrowBehind : Behavior
{
    /// <summary>The crow, set by the crow when it wakes.</summary>
    [NotSerialized]
    public Crow? parent;

    /// <summary>Tells the crow it was hit.</summary>
    public void Hit()
    {
        if (parent.Exists())
        {
            parent!.GotHit();
        }
    }

    protected override void OnTriggerEnter(TriggerReport report) => Check(report);

    protected override void OnTriggerStay(TriggerReport report) => Check(report);

    protected override void OnTriggerExit(TriggerReport report) => Check(report);

    private void Check(TriggerReport report)
    {
        if (report.OtherEntity.Get<ChargeHand>() is not null)
        {
            Hit();
        }
    }
}
