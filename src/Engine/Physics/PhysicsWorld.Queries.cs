using System;
using System.Collections.Generic;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>A ray hit: point, normal, distance along the ray and the collider hit.</summary>
public readonly record struct RayHit(Vector2 Point, Vector2 Normal, float Distance, Collider Collider);

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The first collider a ray hits within the distance (+∞ = 10,000 m), among layers in the mask (−1 = all).
    /// A ray starting inside a collider does not hit that one.
    /// </summary>
    public bool CastRay(Vector2 origin, Vector2 direction, float distance, out RayHit hit, int layerMask = -1, bool includeTriggers = true)
    {
        world.CheckThread();
        Sync();
        var hits = Space.RayCast(new PlaneVector(origin.X, origin.Y), new PlaneVector(direction.X, direction.Y), distance, (uint)layerMask, includeTriggers);
        if (hits.Length == 0)
        {
            hit = default;
            return false;
        }

        hit = ToHit(hits[0]);
        return true;
    }

    /// <summary>Every collider a ray hits (one hit each), nearest first, then by collider id; returns the count.</summary>
    public int CastRayAll(Vector2 origin, Vector2 direction, float distance, List<RayHit> results, int layerMask = -1, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        world.CheckThread();
        results.Clear();
        Sync();
        var hits = Space.RayCast(new PlaneVector(origin.X, origin.Y), new PlaneVector(direction.X, direction.Y), distance, (uint)layerMask, includeTriggers);
        foreach (var h in hits)
        {
            results.Add(ToHit(h));
        }

        return results.Count;
    }

    private RayHit ToHit(in NativeRayHit h) =>
        new(new Vector2((float)h.Point.X, (float)h.Point.Y), new Vector2((float)h.Normal.X, (float)h.Normal.Y), (float)h.Distance,
            (Collider)Space.Collider(h.Collider).Owner!);

    /// <summary>Colliders sharing area with a circle, by id; returns the count.</summary>
    public int CollidersInCircle(Vector2 center, float radius, List<Collider> results, int layerMask = -1, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        world.CheckThread();
        results.Clear();
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(radius) || radius <= 0)
        {
            world.Log.Warning("Circle query refused: it needs a finite centre and a positive radius");
            return 0;
        }

        queryPoints[0] = new PlaneVector(center.X, center.Y);
        return Query(new ConvexPart(PartKind.Circle, queryPoints, 0, 1, radius), layerMask, includeTriggers, results);
    }

    /// <summary>Colliders sharing area with a box (centre, size, angle in degrees), by id; returns the count.</summary>
    public int CollidersInBox(Vector2 center, Vector2 size, float angle, List<Collider> results, int layerMask = -1, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        world.CheckThread();
        results.Clear();
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(size.X) || !float.IsFinite(size.Y)
            || !float.IsFinite(angle) || size.X <= 0 || size.Y <= 0)
        {
            world.Log.Warning("Box query refused: it needs a finite centre and angle and a positive size");
            return 0;
        }

        var radians = angle * (Math.PI / 180);
        var (cos, sin) = (Math.Cos(radians), Math.Sin(radians));
        var c = new PlaneVector(center.X, center.Y);
        var h = new PlaneVector(size.X / 2.0, size.Y / 2.0);
        queryPoints[0] = c + new PlaneVector(-h.X, -h.Y).Rotate(cos, sin);
        queryPoints[1] = c + new PlaneVector(h.X, -h.Y).Rotate(cos, sin);
        queryPoints[2] = c + new PlaneVector(h.X, h.Y).Rotate(cos, sin);
        queryPoints[3] = c + new PlaneVector(-h.X, h.Y).Rotate(cos, sin);
        return Query(new ConvexPart(PartKind.Polygon, queryPoints, 0, 4, 0), layerMask, includeTriggers, results);
    }

    private int Query(in ConvexPart part, int layerMask, bool includeTriggers, List<Collider> results)
    {
        Sync();
        Space.Overlap(part, (uint)layerMask, includeTriggers, found);
        foreach (var native in found)
        {
            results.Add((Collider)native.Owner!);
        }

        return results.Count;
    }
}
