/*
 * Casts rays through the native space and turns its raw hits into a sorted managed list. RayCast
 * resets the shared hit buffer, and the native query then calls OnRayHit for the shapes it finds,
 * which only records them. RayCast next filters, scales and merges the records in place and
 * returns a slice of that same buffer.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

internal sealed unsafe partial class PhysicsSpace
{
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRayHit(nint shape, CpVect point, CpVect normal, double alpha, nint data)
    {
        // The native callback is static, so the space is found again from the registry index
        // passed as data.
        var self = FromHandler(data);
        if (self is null)
        {
            return;
        }

        // An exception must not unwind through native frames; the first one is kept for Step to
        // log.
        try
        {
            if (self.rayHitCount == self.rayHits.Length)
            {
                Array.Resize(ref self.rayHits, self.rayHits.Length * 2);
            }

            self.rayHits[self.rayHitCount++] = new NativeRayHit
            {
                Collider = (int)Chipmunk.cpShapeGetUserData(shape),
                Point = Plane(point),
                Normal = Plane(normal),
                Distance = alpha,
            };
        }
        catch (Exception e)
        {
            self.callbackFailure ??= e;
        }
    }

    /// <summary>
    /// Casts a ray; returns the hits (one per collider, nearest first, then by order) in a buffer valid until the
    /// next cast. A ray starting inside a collider does not hit it. Bad arguments give no hit and a warning.
    /// </summary>
    public ReadOnlySpan<NativeRayHit> RayCast(PlaneVector origin, PlaneVector direction, double distance, uint mask, bool includeTriggers)
    {
        var length = direction.Length;
        if (!Finite(origin) || !Finite(direction) || length == 0 || double.IsNaN(distance) || distance < 0)
        {
            log.Warning("Ray refused: it needs a finite origin, a non-zero direction and a distance of zero or more");
            return default;
        }

        // Capping turns an infinite distance finite before it is used for the end point and for
        // scaling hits.
        distance = Math.Min(distance, LongestRay);
        var unit = direction / length;
        var end = origin + (unit * distance);
        rayHitCount = 0;
        var filter = new CpShapeFilter { Group = 0, Categories = QueryCategory, Mask = mask };
        Chipmunk.cpSpaceSegmentQuery(space, Cp(origin), Cp(end), 0, filter, &OnRayHit, registryIndex);

        // Kept never exceeds i, so compacting into the same buffer overwrites no unread hit.
        var kept = 0;
        for (var i = 0; i < rayHitCount; i++)
        {
            var hit = rayHits[i];
            var c = colliders[hit.Collider];
            if (c is null || (c.Sensor && !includeTriggers) || ContainsPoint(c, origin))
            {
                continue;
            }

            hit.Order = c.Order;
            // The native distance is a fraction of the segment: 0.25 on a ray of 8 becomes 2.
            hit.Distance *= distance;
            if (hit.Distance == 0)
            {
                hit.Point = origin;
            }

            var merged = false;
            for (var k = 0; k < kept; k++)
            {
                // Several hits of one collider collapse into the nearest.
                if (rayHits[k].Collider == hit.Collider)
                {
                    if (hit.Distance < rayHits[k].Distance)
                    {
                        rayHits[k] = hit;
                    }

                    merged = true;
                    break;
                }
            }

            if (!merged)
            {
                rayHits[kept++] = hit;
            }
        }

        var result = rayHits.AsSpan(0, kept);
        result.Sort(static (x, y) =>
        {
            // Equal distances fall back to collider order, since Sort is not stable.
            var c = x.Distance.CompareTo(y.Distance);
            return c != 0 ? c : x.Order.CompareTo(y.Order);
        });
        return result;
    }
}
