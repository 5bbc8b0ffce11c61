using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>A trigger volume that sends the pooled objects entering it back to their spawner.</summary>
public sealed class PooledObjectReturner : Behavior
{
    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.Receiver.Entity == Entity && report.OtherEntity.Get<PooledObject>() is { } pooled)
        {
            pooled.ReturnToSender();
        }
    }
}
