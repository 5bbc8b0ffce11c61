using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>Lets a body be charged through a trigger collider on another object: entering colliders go to the attractor's hand handling.</summary>
public class AttractorTriggerProxy : Behavior
{
    /// <summary>The attractor that handles the contacts.</summary>
    public Attractor? attractor;

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (attractor.Exists())
        {
            attractor!.OnHandContact(report.Other);
        }
    }
}
