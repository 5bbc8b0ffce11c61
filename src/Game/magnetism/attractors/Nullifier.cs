using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>A volume that gives everything charged passing through it one charge, neutral unless set.</summary>
public class Nullifier : Behavior
{
    /// <summary>The charge given.</summary>
    public Charge chargeToSet = Charge.Neutral;

    protected override void OnTriggerEnter(TriggerReport report) => report.OtherEntity.Get<Attractor>()?.SetCharge(chargeToSet);
}
