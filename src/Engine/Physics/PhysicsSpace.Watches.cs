using System;
using System.Collections.Generic;

namespace Brassholm.Engine;

internal sealed partial class PhysicsSpace
{
    /// <summary>Counts changes of the static colliders' shapes (added, removed, moved or relayered).</summary>
    public int StaticShapeVersion { get; private set; }

    /// <summary>While true (while overlap watches exist), static colliders whose shapes change are listed in <see cref="ChangedStatics"/>.</summary>
    public bool ListStaticChanges { get; set; }

    /// <summary>Static colliders whose shapes changed since the watch pass last took them; a collider may appear more than once.</summary>
    public List<NativeCollider> ChangedStatics { get; } = [];

    /// <summary>
    /// Takes the collider's shapes out of the space while an overlap watch owns it (it then forms no pairs and no query
    /// finds it; its parts and world points stay for the watch), or puts them back.
    /// </summary>
    public void SetQueryOnly(NativeCollider collider, bool queryOnly)
    {
        if (collider.QueryOnly == queryOnly)
        {
            return;
        }

        // Without shapes it is never present: the trigger pass, the contacts and the queries pass it by.
        collider.QueryOnly = queryOnly;
        Rebuild(collider);
    }

    /// <summary>Brings a watched collider's world points up to date and notes whether it has area, as native shapes would need.</summary>
    private void RebuildWatched(NativeCollider collider)
    {
        collider.WatchHasArea = false;
        for (var i = 0; i < collider.PartCount && !collider.WatchHasArea; i++)
        {
            var points = collider.Local.AsSpan(collider.First[i], collider.Count[i]);
            collider.WatchHasArea = collider.Kinds[i] switch
            {
                PartKind.Polygon => CleanPolygon(points) >= 3,
                PartKind.Circle => collider.Radius[i] >= MinFeature,
                _ => (points[1] - points[0]).Length >= MinFeature,
            };
        }

        UpdateWorld(collider);
        if (collider.WatchHasArea)
        {
            collider.NoAreaReported = false;
        }
        else if (collider.PartCount > 0 && !collider.NoAreaReported)
        {
            collider.NoAreaReported = true;
            log.Warning("Watched collider left out until it has area: its parts are thinner than 0.1 mm", collider.Context);
        }
    }

    /// <summary>True if a part of the watched collider (shapes or not) shares interior area with a native part of the other.</summary>
    public static bool WatchOverlaps(NativeCollider watched, NativeCollider other)
    {
        if (!BoundsOverlap(watched, other))
        {
            return false;
        }

        for (var i = 0; i < watched.PartCount; i++)
        {
            for (var k = 0; k < other.PartCount; k++)
            {
                if (other.Handles[k] != 0 && PartsOverlap(watched, i, other, k))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
