using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

internal sealed unsafe partial class PhysicsSpace
{
    /// <summary>
    /// Widening of every index query: the native boxes come from the same poses as the managed bounds but may differ
    /// in the last bits, and the exact tests after the query decide anyway.
    /// </summary>
    private const double QueryMargin = 1e-6;

    private CpVect[] polygonBuffer = new CpVect[8];
    private int[] candidates = new int[64];
    private int candidateCount;
    private int queryStamp;

    /// <summary>
    /// Creates a collider without parts on the static body; a collider this space or an earlier one removed can be
    /// given back as <paramref name="reuse"/>, so that switching one off and on allocates nothing.
    /// </summary>
    public NativeCollider CreateCollider(long order, Entity? context, object? owner, NativeCollider? reuse = null)
    {
        var id = Take(ref colliders, freeColliders, ref colliderHigh);
        var live = reuse is not null && (uint)reuse.Id < (uint)colliderHigh && colliders[reuse.Id] == reuse;
        var collider = reuse is not null && !live ? reuse : new NativeCollider();
        collider.Reset(id, order, context, owner, StaticBody, settings.Friction, settings.Bounciness);
        colliders[id] = collider;
        ForgetFacts(id);
        NoteMoversChanged();
        return collider;
    }

    public void RemoveCollider(NativeCollider collider)
    {
        if (colliders[collider.Id] != collider)
        {
            return;
        }

        RemoveShapes(collider);
        ForgetPairs(collider);
        triggerPass.Untrack(collider);
        NoteMoversChanged();
        Leave(collider);
        UpdateMassProperties(collider.Body);
        ForgetFacts(collider.Id);
        colliders[collider.Id] = null;
        freeColliders.Push(collider.Id);
    }

    /// <summary>Moves a collider to another body; its shapes leave until the next rebuild.</summary>
    public void AttachCollider(NativeCollider collider, NativeBody body)
    {
        if (collider.Body == body)
        {
            return;
        }

        RemoveShapes(collider);
        Leave(collider);
        UpdateMassProperties(collider.Body);
        collider.Body = body;
        NoteMoversChanged();
        triggerPass.Changed(collider);
        ForgetFacts(collider.Id);

        // Only moving bodies list their colliders: the static body may hold thousands and never walks them.
        if (body.Kind != BodyKind.Static)
        {
            body.Colliders.Add(collider);
        }
    }

    private static void Leave(NativeCollider collider)
    {
        if (collider.Body.Kind != BodyKind.Static)
        {
            collider.Body.Colliders.Remove(collider);
        }
    }

    /// <summary>Takes the collider's native shapes out of the space; its parts are kept.</summary>
    public void RemoveShapes(NativeCollider collider)
    {
        if (collider.NativeCount == 0)
        {
            return;
        }

        StaticTriggerChanged(collider);

        // Every handle slot, not only the current parts: the parts may have been replaced since the shapes were made.
        for (var i = 0; i < collider.Handles.Length; i++)
        {
            var handle = collider.Handles[i];
            if (handle != 0)
            {
                if (retiring)
                {
                    RetireShape(handle);
                }
                else
                {
                    Chipmunk.cpSpaceRemoveShape(space, handle);
                    Chipmunk.cpShapeFree(handle);
                    LiveShapes--;
                }

                collider.Handles[i] = 0;
            }
        }

        collider.NativeCount = 0;
        NoteMoversChanged();
        collider.WorldVersion++;
        triggerPass.Changed(collider);
        if (!collider.Sensor)
        {
            UpdateMassProperties(collider.Body);
        }
    }

    /// <summary>
    /// Replaces the collider's native shapes by its current parts (body-local points). Parts without area (below the
    /// smallest feature) are left out, reported once; geometry that is not finite or beyond reach leaves the whole
    /// collider out with a warning. Returns true if a shape is in the space.
    /// </summary>
    public bool Rebuild(NativeCollider collider)
    {
        // New parts, shapes or a watch's area: the walks over the moving colliders list them again.
        NoteMoversChanged();
        RemoveShapes(collider);
        collider.WatchHasArea = false;
        if (collider.Body.Kind != BodyKind.Static && !collider.Body.InSpace)
        {
            return false;
        }

        for (var i = 0; i < collider.PointCount; i++)
        {
            if (!InReach(collider.Local[i]))
            {
                log.Warning("Collider left out of the simulation: its geometry is not finite or beyond 1e9 m", collider.Context);
                return false;
            }
        }

        // A watched collider keeps its parts and world points for its watch only: in the index it would cost a native
        // pair check with everything under it in every step.
        if (collider.QueryOnly)
        {
            RebuildWatched(collider);
            return false;
        }

        var body = collider.Body.Handle;
        for (var i = 0; i < collider.PartCount; i++)
        {
            var radius = collider.Radius[i];
            if (!(radius >= 0 && radius <= Reach))
            {
                log.Warning("Collider left out of the simulation: its radius is not finite or beyond 1e9 m", collider.Context);
                RemoveShapes(collider);
                return false;
            }

            var points = collider.Local.AsSpan(collider.First[i], collider.Count[i]);
            nint handle = 0;
            switch (collider.Kinds[i])
            {
                case PartKind.Polygon:
                    var count = CleanPolygon(points);
                    if (count >= 3)
                    {
                        fixed (CpVect* buffer = polygonBuffer)
                        {
                            handle = Chipmunk.cpPolyShapeNewRaw(body, count, buffer, 0);
                        }
                    }

                    break;
                case PartKind.Circle:
                    if (radius >= MinFeature)
                    {
                        handle = Chipmunk.cpCircleShapeNew(body, radius, Cp(points[0]));
                    }

                    break;
                default:
                    if ((points[1] - points[0]).Length >= MinFeature)
                    {
                        handle = Chipmunk.cpSegmentShapeNew(body, Cp(points[0]), Cp(points[1]), radius);
                    }

                    break;
            }

            if (handle == 0)
            {
                continue;
            }

            Chipmunk.cpShapeSetUserData(handle, collider.Id);
            Chipmunk.cpShapeSetSensor(handle, collider.Sensor ? (byte)1 : (byte)0);
            Chipmunk.cpShapeSetFilter(handle, Filter(collider));
            Chipmunk.cpShapeSetFriction(handle, collider.Friction);
            Chipmunk.cpShapeSetElasticity(handle, collider.Elasticity);
            Chipmunk.cpSpaceAddShape(space, handle);
            LiveShapes++;
            collider.Handles[i] = handle;
            collider.NativeCount++;
        }

        collider.WorldVersion++;
        triggerPass.Changed(collider);

        UpdateWorld(collider);
        if (!collider.Sensor)
        {
            UpdateMassProperties(collider.Body);
        }

        if (collider.Present)
        {
            StaticTriggerChanged(collider);
        }

        if (collider.Present)
        {
            collider.NoAreaReported = false;
        }
        else if (collider.PartCount > 0 && !collider.NoAreaReported)
        {
            collider.NoAreaReported = true;
            log.Warning("Collider left out of the simulation until it has area: its parts are thinner than 0.1 mm", collider.Context);
        }

        return collider.Present;
    }

    /// <summary>
    /// Copies a convex polygon into the native buffer without vertices closer than the smallest feature to the one
    /// before; returns the count, or 0 if what is left is thinner than that (native collision needs distinct
    /// support points and aborts on coincident ones).
    /// </summary>
    private int CleanPolygon(ReadOnlySpan<PlaneVector> points)
    {
        if (points.Length < 3 || ShapeOverlap.SignedArea(points) <= 0)
        {
            return 0;
        }

        if (polygonBuffer.Length < points.Length)
        {
            polygonBuffer = new CpVect[points.Length];
        }

        var count = 0;
        var perimeter = 0.0;
        var last = points[^1];
        for (var k = 0; k < points.Length; k++)
        {
            var edge = (points[k] - last).Length;
            if (edge < MinFeature)
            {
                continue;
            }

            polygonBuffer[count++] = Cp(points[k]);
            perimeter += edge;
            last = points[k];
        }

        if (count < 3)
        {
            return 0;
        }

        // Area over half the perimeter is about the thickness of a thin polygon.
        var area = 0.0;
        for (var k = 0; k < count; k++)
        {
            var a = polygonBuffer[k];
            var b = polygonBuffer[(k + 1) % count];
            area += ((a.X * b.Y) - (b.X * a.Y)) / 2;
        }

        return area / (perimeter / 2) >= MinFeature ? count : 0;
    }

    // A trigger's native mask holds only the query bit: the library then rejects its pairs before it works out any
    // contact (only a shape on layer 31, whose category is that bit, still meets it, and the begin callback drops
    // that pair), and overlaps are the trigger pass's own. Queries still see triggers through their category.
    private static CpShapeFilter Filter(NativeCollider collider) => new()
    {
        Group = collider.Body.Kind != BodyKind.Static ? collider.Piled ? PileGroup : 0 : collider.Sensor ? StaticTriggerGroup : StaticSolidGroup,
        Categories = collider.Category,
        Mask = collider.Sensor ? QueryCategory : collider.Mask | QueryCategory,
    };

    public void SetLayer(NativeCollider collider, int layer)
    {
        StaticTriggerChanged(collider);
        collider.Category = 1u << layer;
        collider.Mask = settings.LayerRow(layer);
        for (var i = 0; i < collider.PartCount; i++)
        {
            if (collider.Handles[i] != 0)
            {
                Chipmunk.cpShapeSetFilter(collider.Handles[i], Filter(collider));
            }
        }
    }

    /// <summary>Sets friction and bounciness on the collider's shapes and on those it makes later.</summary>
    public void SetSurface(NativeCollider collider, double friction, double elasticity)
    {
        collider.Friction = friction;
        collider.Elasticity = elasticity;
        for (var i = 0; i < collider.Handles.Length; i++)
        {
            if (collider.Handles[i] != 0)
            {
                Chipmunk.cpShapeSetFriction(collider.Handles[i], friction);
                Chipmunk.cpShapeSetElasticity(collider.Handles[i], elasticity);
            }
        }
    }

    public void SetSensor(NativeCollider collider, bool sensor)
    {
        if (collider.Sensor == sensor)
        {
            return;
        }

        if (collider.Body.Kind == BodyKind.Static)
        {
            StaticTriggerVersion++;
            StaticVersion++;
        }

        collider.Sensor = sensor;
        ForgetFacts(collider.Id);
        for (var i = 0; i < collider.PartCount; i++)
        {
            if (collider.Handles[i] != 0)
            {
                Chipmunk.cpShapeSetSensor(collider.Handles[i], sensor ? (byte)1 : (byte)0);
                Chipmunk.cpShapeSetFilter(collider.Handles[i], Filter(collider));
            }
        }

        triggerPass.Track(collider);
        UpdateMassProperties(collider.Body);
    }

    /// <summary>Counts changes of the static triggers in the space, so that what the trigger pass found near a collider can be kept.</summary>
    public int StaticTriggerVersion { get; private set; }

    /// <summary>Counts changes of any static collider in the space, so that what the trigger pass found near a moving trigger can be kept.</summary>
    public int StaticVersion { get; private set; }

    private void StaticTriggerChanged(NativeCollider collider)
    {
        if (collider.Body.Kind != BodyKind.Static)
        {
            return;
        }

        StaticShapeVersion++;
        if (ListStaticChanges)
        {
            ChangedStatics.Add(collider);
        }

        StaticVersion++;
        if (collider.Sensor)
        {
            StaticTriggerVersion++;
        }
    }

    /// <summary>Recomputes the collider's world points and bounds from its body's pose.</summary>
    public static void UpdateWorld(NativeCollider collider)
    {
        var (sin, cos) = Math.SinCos(collider.Body.Angle);
        collider.UpdateWorld(cos, sin);
    }

    /// <summary>Drops every known contact and trigger pair of the collider, so that none reports an end.</summary>
    public void ForgetPairs(NativeCollider collider)
    {
        forgottenContacts.Add(collider.Id);
        triggerPass.Forget(collider);
    }

    private static bool BoundsOverlap(NativeCollider a, NativeCollider b) =>
        a.BoundsMin.X < b.BoundsMax.X && b.BoundsMin.X < a.BoundsMax.X
        && a.BoundsMin.Y < b.BoundsMax.Y && b.BoundsMin.Y < a.BoundsMax.Y;

    /// <summary>True if any native part of one collider shares interior area with one of the other.</summary>
    public static bool CollidersOverlap(NativeCollider a, NativeCollider b)
    {
        if (!BoundsOverlap(a, b))
        {
            return false;
        }

        for (var i = 0; i < a.PartCount; i++)
        {
            if (a.Handles[i] == 0)
            {
                continue;
            }

            for (var k = 0; k < b.PartCount; k++)
            {
                if (b.Handles[k] != 0 && PartsOverlap(a, i, b, k))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool PartsOverlap(NativeCollider a, int i, NativeCollider b, int k)
    {
        if (a.Kinds[i] != PartKind.Polygon || b.Kinds[k] != PartKind.Polygon)
        {
            return ShapeOverlap.Overlaps(a.WorldPart(i), b.WorldPart(k));
        }

        a.EnsureEdges();
        b.EnsureEdges();
        int firstA = a.First[i], countA = a.Count[i], firstB = b.First[k], countB = b.Count[k];
        return ShapeOverlap.PolygonsOverlap(
            a.World.AsSpan(firstA, countA), a.EdgeNormals.AsSpan(firstA, countA), a.EdgeLevels.AsSpan(firstA, countA),
            b.World.AsSpan(firstB, countB), b.EdgeNormals.AsSpan(firstB, countB), b.EdgeLevels.AsSpan(firstB, countB));
    }

    /// <summary>True if a trigger pair qualifies: both in the space, one a trigger, not one body, a moving body, layers meet.</summary>
    public static bool TriggerPairQualifies(NativeCollider a, NativeCollider b) =>
        a.Present && b.Present && (a.Sensor || b.Sensor) && a.Body != b.Body
        && (a.Body.Kind != BodyKind.Static || b.Body.Kind != BodyKind.Static)
        && (a.Category & b.Mask) != 0 && (b.Category & a.Mask) != 0;

    /// <summary>
    /// Ids of the colliders with a shape whose native box meets the given bounds (slightly widened) and whose layer
    /// bit is in the mask, each once, in no particular order; valid until the next query. A non-zero group leaves
    /// out the shapes of that group.
    /// </summary>
    public ReadOnlySpan<int> FindCandidates(PlaneVector min, PlaneVector max, uint mask, nuint group)
    {
        candidateCount = 0;
        if (++queryStamp == int.MaxValue)
        {
            for (var i = 0; i < colliderHigh; i++)
            {
                colliders[i]?.QueryStamp = 0;
            }

            queryStamp = 1;
        }

        var bb = new CpBB { Left = min.X - QueryMargin, Bottom = min.Y - QueryMargin, Right = max.X + QueryMargin, Top = max.Y + QueryMargin };
        var filter = new CpShapeFilter { Group = group, Categories = QueryCategory, Mask = mask };
        Chipmunk.cpSpaceBBQuery(space, bb, filter, &OnCandidate, registryIndex);
        return candidates.AsSpan(0, candidateCount);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCandidate(nint shape, nint data)
    {
        var self = FromHandler(data);
        if (self is null)
        {
            return;
        }

        try
        {
            self.AddCandidate((int)Chipmunk.cpShapeGetUserData(shape));
        }
        catch (Exception e)
        {
            self.callbackFailure ??= e;
        }
    }

    private void AddCandidate(int id)
    {
        if (colliders[id] is not { } collider || collider.QueryStamp == queryStamp)
        {
            return;
        }

        collider.QueryStamp = queryStamp;
        if (candidateCount == candidates.Length)
        {
            Array.Resize(ref candidates, candidateCount * 2);
        }

        candidates[candidateCount++] = id;
    }

    /// <summary>Colliders in the space overlapping the query part whose layer bit is in the mask, by order.</summary>
    public void Overlap(in ConvexPart query, uint mask, bool includeTriggers, List<NativeCollider> results)
    {
        results.Clear();
        var qMin = new PlaneVector(double.PositiveInfinity, double.PositiveInfinity);
        var qMax = new PlaneVector(double.NegativeInfinity, double.NegativeInfinity);
        foreach (var p in query.Span)
        {
            qMin = new PlaneVector(Math.Min(qMin.X, p.X - query.Radius), Math.Min(qMin.Y, p.Y - query.Radius));
            qMax = new PlaneVector(Math.Max(qMax.X, p.X + query.Radius), Math.Max(qMax.Y, p.Y + query.Radius));
        }

        var found = FindCandidates(qMin, qMax, mask, 0);
        for (var i = 0; i < found.Length; i++)
        {
            var c = colliders[found[i]]!;
            if (!c.Present || (c.Category & mask) == 0 || (c.Sensor && !includeTriggers)
                || c.BoundsMin.X >= qMax.X || qMin.X >= c.BoundsMax.X || c.BoundsMin.Y >= qMax.Y || qMin.Y >= c.BoundsMax.Y)
            {
                continue;
            }

            for (var k = 0; k < c.PartCount; k++)
            {
                if (c.Handles[k] != 0 && ShapeOverlap.Overlaps(query, c.WorldPart(k)))
                {
                    results.Add(c);
                    break;
                }
            }
        }

        results.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    private static bool ContainsPoint(NativeCollider c, PlaneVector point)
    {
        for (var k = 0; k < c.PartCount; k++)
        {
            if (c.Handles[k] != 0 && ShapeOverlap.Contains(c.WorldPart(k), point))
            {
                return true;
            }
        }

        return false;
    }
}
