namespace Brassholm.Engine;

/// <summary>Hears the colliders that begin to overlap a watched collider.</summary>
public interface IOverlapWatcher
{
    /// <summary>
    /// Called after a physics step for each collider that began to overlap the watched one, by the rules of trigger
    /// pairs (one side moves, not one body, layers meet, shared area); pairs in collider order.
    /// </summary>
    void OnOverlapBegin(Collider watched, Collider other);
}

public abstract partial class Collider
{
    private IOverlapWatcher? overlapWatcher;

    /// <summary>The watcher of this collider's overlaps, or null (see <see cref="WatchOverlaps"/>).</summary>
    public IOverlapWatcher? OverlapWatcher => overlapWatcher;

    /// <summary>
    /// How many colliders near this watched one are now its candidates (those within a small margin of its box), an
    /// upper bound of what can overlap it before the next step; 0 when it is not watched. A watcher may size its own
    /// buffers from it once instead of growing them a neighbour at a time.
    /// </summary>
    public int WatchCandidateCount => Native is { } native ? World.Physics.WatchCandidateCount(native) : 0;

    /// <summary>
    /// Gives this collider a watcher of its overlaps, or none (null). A watched collider is seen by its watcher only:
    /// it takes no part in the simulation, forms no trigger pairs on either side and no query finds it; the watcher
    /// hears where overlaps begin. Candidates come from the physics index with a margin, so that what rests or moves
    /// slowly costs a few comparisons per step.
    /// </summary>
    public void WatchOverlaps(IOverlapWatcher? watcher)
    {
        if (ReferenceEquals(overlapWatcher, watcher))
        {
            return;
        }

        overlapWatcher = watcher;
        if (Native is not null)
        {
            World.Physics.UpdateWatch(this);
        }
    }
}
