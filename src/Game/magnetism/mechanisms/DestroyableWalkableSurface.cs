using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>
/// A surface that may vanish under what stands on it: when it is switched off or goes, the contact-aware bodies
/// touching it drop their contacts with it at once instead of waiting for the physics engine.
/// </summary>
public sealed class DestroyableWalkableSurface : SceneBehaviour
{
    /// <summary>The contact-aware bodies touching the surface, one entry per begun contact.</summary>
    [NotSerialized]
    public List<IContactTracker> neighbours = [];

    public override void OnSceneEnter()
    {
        base.OnSceneEnter();
        neighbours.Clear();
    }

    protected override void OnContactBegin(ContactReport report)
    {
        if (Toucher(report) is { } body)
        {
            neighbours.Add(body);
        }
    }

    protected override void OnContactEnd(ContactReport report)
    {
        if (Toucher(report) is { } body)
        {
            neighbours.Remove(body);
        }
    }

    protected override void OnDisable() => TellNeighbours();

    // A surface destroyed while switched off was not told by its disable step.
    protected override void OnDestroy() => TellNeighbours();

    private static IContactTracker? Toucher(ContactReport report) => report.OtherEntity.Get<IContactTracker>();

    private void TellNeighbours()
    {
        for (var i = 0; i < neighbours.Count; i++)
        {
            var body = neighbours[i];
            if (body.IsAlive && body.Entity.ActiveInHierarchy)
            {
                body.OnCollisionDisable(Entity);
            }
        }

        // The bodies now count the surface as left; a later contact begins afresh.
        neighbours.Clear();
    }
}
