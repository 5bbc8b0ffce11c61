using System;

namespace Brassholm.Engine;

public sealed partial class PhysicsWorld
{
    private OverlapWatchPass? watchPass;

    private OverlapWatchPass WatchPass => watchPass ??= new OverlapWatchPass(Space);

    /// <summary>Starts or stops watching a registered collider, as its watcher says.</summary>
    internal void UpdateWatch(Collider collider)
    {
        if (collider.Native is not { } native)
        {
            return;
        }

        if (collider.OverlapWatcher is not null)
        {
            WatchPass.Add(native);
        }
        else
        {
            watchPass?.Remove(native);
        }
    }

    /// <summary>The colliders the watch of this collider keeps as candidates; 0 when it is not watched.</summary>
    internal int WatchCandidateCount(NativeCollider native) => watchPass?.CandidateCount(native) ?? 0;

    private void StopWatch(NativeCollider native) => watchPass?.Forget(native);

    /// <summary>Tells the watchers of the overlaps that began in this step, in pair order; a failing watcher is logged.</summary>
    private void DispatchWatches()
    {
        if (watchPass is null)
        {
            return;
        }

        watchPass.Run();
        foreach (var e in watchPass.Events)
        {
            if (e.Watched.Owner is not Collider watched || e.Other.Owner is not Collider other || watched.OverlapWatcher is not { } watcher
                || !watched.IsAlive || !watched.Entity.ActiveInHierarchy || !other.IsAlive)
            {
                continue;
            }

            try
            {
                watcher.OnOverlapBegin(watched, other);
            }
            catch (Exception ex)
            {
                world.Delivery.LogFailure(watcher as Component ?? watched, "overlap begin", ex);
            }
        }
    }
}
