using System;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>
/// The base of collision shapes. A collider belongs to the nearest body on its object or up its parent chain, or is
/// static without one; its geometry is projected through its object's world matrix onto the plane.
/// </summary>
public abstract partial class Collider : Component, ISlotted
{
    private bool triggerValue;
    private double? friction;
    private double? bounciness;

    internal NativeCollider? Native;

    /// <summary>The native collider of the last registration, kept while the collider is off so that switching it on again allocates nothing.</summary>
    internal NativeCollider? Parked;

    /// <summary>Whether this side is told of trigger reports and of stays, as worked out at a listener version for a body.</summary>
    internal int HeardVersion = -1;
    internal PhysicsBody? HeardBody;
    internal bool HearsTriggerReports;
    internal bool HearsTriggerStays;
    internal long Order;
    internal PhysicsBody? BuiltBody;
    internal long BuiltPose = -1;

    /// <summary>The pose version of the chain from the collider's object up to its body's object (left out) when built.</summary>
    internal long BuiltPoseBelowBody = -1;

    /// <summary>The body object's world scale when built.</summary>
    internal Vector3 BuiltBodyScale;

    /// <summary>How often the sync built the native shapes; read by tests.</summary>
    internal int Builds;
    internal int BuiltLayer = -1;
    internal bool BuiltTrigger;
    internal bool GeometryDirty = true;

    /// <summary>True while the collider waits in the physics world's list of colliders to sync.</summary>
    internal bool SyncQueued;

    /// <summary>True if a body was added or removed up the chain since the collider last looked for its own.</summary>
    internal bool BodyStale = true;

    /// <summary>True while the collider moves with a dynamic or kinematic body, which syncs it every step.</summary>
    internal bool FollowsBody;

    /// <summary>Scratch of a pass that moves bodies' objects: the collider was in sync with its pose before it.</summary>
    internal bool BuiltPoseHeld;
    private int registrySlot = -1;
    private int geometryVersion;
    private int builtGeometryVersion = -1;

    int ISlotted.Slot
    {
        get => registrySlot;
        set => registrySlot = value;
    }

    /// <summary>The collider's slot in the physics world's list, read without the interface by the step's sync.</summary>
    internal int RegistrySlot => registrySlot;

    /// <summary>True if the collider is a trigger: it never blocks and reports overlaps instead of contacts.</summary>
    public bool trigger
    {
        get => triggerValue;
        set
        {
            if (triggerValue != value)
            {
                triggerValue = value;
                NoteChange();
            }
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public PhysicsBody? AttachedBody => BuiltBody;

    /// <summary>Creation number of the collider in its world; pairs and queries are ordered by it.</summary>
    public long Id => Order;

    /// <summary>
    /// This collider's friction (a pair uses the product of its two), or null for the physics settings' value.
    /// Negative or non-finite values are refused.
    /// </summary>
    public double? Friction
    {
        get => friction;
        set
        {
            if (CheckSurface(value, "friction"))
            {
                friction = value;
                NoteChange();
            }
        }
    }

    /// <summary>
    /// This collider's bounciness (a pair uses the product of its two), or null for the physics settings' value.
    /// Negative or non-finite values are refused.
    /// </summary>
    public double? Bounciness
    {
        get => bounciness;
        set
        {
            if (CheckSurface(value, "bounciness"))
            {
                bounciness = value;
                NoteChange();
            }
        }
    }

    /// <inheritdoc />
    [MustCallBase]
    protected internal override void OnEnable() => World.Physics.Register(this);

    /// <inheritdoc />
    [MustCallBase]
    protected internal override void OnDisable() => World.Physics.Unregister(this);

    /// <summary>True if a geometry setter changed something since the last build.</summary>
    internal bool GeometryChanged() => geometryVersion != builtGeometryVersion;

    /// <summary>Records that the current geometry is the one built.</summary>
    internal void MarkGeometryBuilt() => builtGeometryVersion = geometryVersion;

    /// <summary>Adds the collider's parts, taking local points to body space through the given projection.</summary>
    internal abstract void BuildParts(NativeCollider target, in PlaneProjection projection);

    /// <summary>Marks the geometry for a rebuild at the next sync.</summary>
    protected void MarkGeometryDirty()
    {
        geometryVersion++;
        NoteChange();
    }

    /// <summary>Has a registered collider synced at the next step: the physics world looks only at what changed.</summary>
    private void NoteChange()
    {
        if (Native is not null)
        {
            World.Physics.QueueSync(this);
        }
    }

    /// <summary>Sets a geometry value, marking a rebuild if it differs.</summary>
    private protected void SetGeometry<T>(ref T field, T value)
        where T : struct, IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>
    /// Sets a geometry array. Another array with the same elements changes nothing; assigning the same array again
    /// marks a rebuild, which is how a caller that edited it in place says so.
    /// </summary>
    private protected void SetGeometry<T>(ref T[] field, T[] value)
        where T : struct, IEquatable<T>
    {
        if (value is not null && field is not null && !ReferenceEquals(field, value) && value.AsSpan().SequenceEqual(field))
        {
            field = value;
            return;
        }

        field = value!;
        MarkGeometryDirty();
    }

    /// <summary>A geometry list set to null counts as empty, with one warning naming the field.</summary>
    private protected T[] NotNull<T>(T[]? list, string field)
    {
        if (list is not null)
        {
            return list;
        }

        World.Log.Warning($"{GetType().Name}: {field} is null; the collider has no geometry until it is set", Entity);
        return [];
    }

    private bool CheckSurface(double? value, string what)
    {
        // Pairs use products, which the native solver needs finite: the bound is the settings' one.
        if (value is not { } v || PhysicsSettings.MaterialProblem(v) is not { } problem)
        {
            return true;
        }

        var text = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (entity is not null)
        {
            World.Log.Warning($"Collider {what} {text} refused: {problem}", Entity);
        }

        return false;
    }
}

/// <summary>Takes points of a collider's local space to its body's frame in the plane.</summary>
internal readonly struct PlaneProjection
{
    private readonly Matrix4x4 toWorld;
    private readonly PlaneVector origin;
    private readonly double cos;
    private readonly double sin;

    public PlaneProjection(Matrix4x4 toWorld, PlaneVector bodyPosition, double bodyAngle, Vector3 lossyScale)
    {
        this.toWorld = toWorld;
        origin = bodyPosition;
        cos = Math.Cos(-bodyAngle);
        sin = Math.Sin(-bodyAngle);
        RadiusScale = Math.Max(Math.Abs(lossyScale.X), Math.Abs(lossyScale.Y));
        Mirrored = ((toWorld.M11 * toWorld.M22) - (toWorld.M12 * toWorld.M21)) < 0;
    }

    /// <summary>Factor applied to radii: the larger absolute world scale in x and y.</summary>
    public double RadiusScale { get; }

    /// <summary>True if the projection flips winding.</summary>
    public bool Mirrored { get; }

    public PlaneVector Apply(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0), toWorld);
        return (new PlaneVector(w.X, w.Y) - origin).Rotate(cos, sin);
    }
}

/// <summary>A box collider: centre and size in its object's local space.</summary>
public sealed class BoxShape : Collider
{
    private Vector2 centerValue;
    private Vector2 sizeValue = Vector2.One;

    /// <summary>Centre of the box in local space.</summary>
    public Vector2 center
    {
        get => centerValue;
        set => SetGeometry(ref centerValue, value);
    }

    /// <summary>Width and height of the box in local space.</summary>
    public Vector2 size
    {
        get => sizeValue;
        set => SetGeometry(ref sizeValue, value);
    }

    internal override void BuildParts(NativeCollider target, in PlaneProjection projection)
    {
        var h = size / 2;
        Span<PlaneVector> corners =
        [
            projection.Apply(center + new Vector2(-h.X, -h.Y)),
            projection.Apply(center + new Vector2(h.X, -h.Y)),
            projection.Apply(center + new Vector2(h.X, h.Y)),
            projection.Apply(center + new Vector2(-h.X, h.Y)),
        ];
        if (ShapeOverlap.SignedArea(corners) < 0)
        {
            corners.Reverse();
        }

        target.AddPart(PartKind.Polygon, corners, 0);
    }
}

/// <summary>A circle collider: its radius grows with the larger absolute world scale in x and y.</summary>
public sealed class CircleShape : Collider
{
    private Vector2 centerValue;
    private float radiusValue = 0.5f;

    /// <summary>Centre of the circle in local space.</summary>
    public Vector2 center
    {
        get => centerValue;
        set => SetGeometry(ref centerValue, value);
    }

    /// <summary>Radius in local units.</summary>
    public float radius
    {
        get => radiusValue;
        set => SetGeometry(ref radiusValue, value);
    }

    internal override void BuildParts(NativeCollider target, in PlaneProjection projection)
    {
        target.AddPart(PartKind.Circle, [projection.Apply(center)], radius * projection.RadiusScale);
    }
}

/// <summary>A convex polygon collider: the convex hull of its points.</summary>
public sealed class PolygonShape : Collider
{
    private Vector2[] pointsValue = [];

    /// <summary>Points in local space; the collider uses their convex hull. Assign again after editing in place.</summary>
    public Vector2[] points
    {
        get => pointsValue;
        set => SetGeometry(ref pointsValue, value);
    }

    internal override void BuildParts(NativeCollider target, in PlaneProjection projection)
    {
        pointsValue = NotNull(pointsValue, "points");
        AddHull(target, pointsValue, projection);
    }

    internal static void AddHull(NativeCollider target, ReadOnlySpan<Vector2> local, in PlaneProjection projection)
    {
        if (local.Length < 3)
        {
            return;
        }

        var projected = new PlaneVector[local.Length];
        for (var i = 0; i < local.Length; i++)
        {
            projected[i] = projection.Apply(local[i]);
        }

        var hull = ConvexHull.Build(projected);
        if (hull.Length >= 3)
        {
            target.AddPart(PartKind.Polygon, hull, 0);
        }
    }
}

/// <summary>An edge chain: segments between consecutive points, with an optional radius.</summary>
public sealed class EdgeShape : Collider
{
    private Vector2[] pointsValue = [];
    private float radiusValue;

    /// <summary>Points of the chain in local space. Assign again after editing in place.</summary>
    public Vector2[] points
    {
        get => pointsValue;
        set => SetGeometry(ref pointsValue, value);
    }

    /// <summary>Radius around the segments (zero or more).</summary>
    public float radius
    {
        get => radiusValue;
        set => SetGeometry(ref radiusValue, value);
    }

    internal override void BuildParts(NativeCollider target, in PlaneProjection projection)
    {
        pointsValue = NotNull(pointsValue, "points");
        var points = pointsValue;
        if (radius < 0)
        {
            World.Log.WarningOnce("edge-radius:" + Entity.Path, "Edge collider: its radius is negative; zero is used", Entity);
        }

        for (var i = 0; i + 1 < points.Length; i++)
        {
            target.AddPart(
                PartKind.Segment,
                [projection.Apply(points[i]), projection.Apply(points[i + 1])],
                Math.Max(0, radius) * projection.RadiusScale);
        }
    }
}

/// <summary>A mesh collider: its triangles, or their convex hull.</summary>
public sealed class MeshShape : Collider
{
    private Vector2[] verticesValue = [];
    private int[] trianglesValue = [];
    private bool convexValue;

    /// <summary>Vertices in local space. Assign again after editing in place.</summary>
    public Vector2[] vertices
    {
        get => verticesValue;
        set => SetGeometry(ref verticesValue, value);
    }

    /// <summary>Triangle indices, three per triangle. Assign again after editing in place.</summary>
    public int[] triangles
    {
        get => trianglesValue;
        set => SetGeometry(ref trianglesValue, value);
    }

    /// <summary>Use the hull of all vertices instead of the triangles.</summary>
    public bool convex
    {
        get => convexValue;
        set => SetGeometry(ref convexValue, value);
    }

    internal override void BuildParts(NativeCollider target, in PlaneProjection projection)
    {
        verticesValue = NotNull(verticesValue, "vertices");
        trianglesValue = NotNull(trianglesValue, "triangles");
        var vertices = verticesValue;
        var triangles = trianglesValue;
        if (convex)
        {
            PolygonShape.AddHull(target, vertices, projection);
            return;
        }

        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            if ((uint)triangles[i] >= vertices.Length || (uint)triangles[i + 1] >= vertices.Length || (uint)triangles[i + 2] >= vertices.Length)
            {
                World.Log.WarningOnce("mesh-index:" + Entity.Path, "Mesh collider: a triangle index is out of range; it was skipped", Entity);
                continue;
            }

            Span<PlaneVector> tri =
            [
                projection.Apply(vertices[triangles[i]]),
                projection.Apply(vertices[triangles[i + 1]]),
                projection.Apply(vertices[triangles[i + 2]]),
            ];
            var area = ShapeOverlap.SignedArea(tri);
            if (area < 0)
            {
                tri.Reverse();
            }

            if (Math.Abs(area) > 1e-12)
            {
                target.AddPart(PartKind.Polygon, tri, 0);
            }
        }
    }
}

/// <summary>Convex hull by the monotone chain, counter-clockwise, collinear points dropped.</summary>
internal static class ConvexHull
{
    public static PlaneVector[] Build(PlaneVector[] points)
    {
        var sorted = (PlaneVector[])points.Clone();
        Array.Sort(sorted, static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new PlaneVector[sorted.Length * 2];
        var k = 0;
        for (var i = 0; i < sorted.Length; i++)
        {
            while (k >= 2 && PlaneVector.Cross(hull[k - 1] - hull[k - 2], sorted[i] - hull[k - 2]) <= 0)
            {
                k--;
            }

            hull[k++] = sorted[i];
        }

        for (int i = sorted.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && PlaneVector.Cross(hull[k - 1] - hull[k - 2], sorted[i] - hull[k - 2]) <= 0)
            {
                k--;
            }

            hull[k++] = sorted[i];
        }

        return hull.AsSpan(0, Math.Max(0, k - 1)).ToArray();
    }
}
