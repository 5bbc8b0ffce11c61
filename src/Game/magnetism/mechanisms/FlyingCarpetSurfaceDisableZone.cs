using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>A trigger volume that switches off every carpet surface entering it.</summary>
public sealed class FlyingCarpetSurfaceDisableZone : Behavior
{
    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.Receiver.Entity == Entity && report.OtherEntity.Get<FlyingCarpetSurface>() is not null)
        {
            report.OtherEntity.SetActive(false);
        }
    }
}
