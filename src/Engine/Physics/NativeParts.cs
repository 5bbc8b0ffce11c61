using System;
using System.Collections.Generic;

namespace Brassholm.Engine;

/// <summary>A body as the space holds it: native handle, mass properties, accumulated amounts and cached pose.</summary>
internal sealed class NativeBody
{
    public int Id;
    public nint Handle;
    public BodyKind Kind;
    public bool InSpace;
    public object? Owner;
    public Entity? Context;

    public double Mass = 1;
    public double Moment = 1;
    public PlaneVector CentreOfMass;
    public bool FrozenRotation;
    public bool UseGravity = true;
    public double Drag;
    public double AngularDrag;

    public PlaneVector Force;
    public PlaneVector Acceleration;
    public PlaneVector Impulse;
    public PlaneVector VelocityChange;
    public double Torque;
    public double AngularAcceleration;
    public double AngularImpulse;
    public double AngularVelocityChange;

    public PlaneVector Position;
    public double Angle;

    /// <summary>Cosine and sine of <see cref="Angle"/>, as the library works them out, while the body is in the space.</summary>
    public double Cos = 1;
    public double Sin;

    /// <summary>True while the body integrates through the layer's own velocity function instead of the library's.</summary>
    public bool ManagedIntegration = true;

    /// <summary>True once the body was stopped after a step diverged, so that it is reported once.</summary>
    public bool Diverged;

    public bool HasMove;
    public PlaneVector MoveTarget;
    public double MoveAngle;
    public bool MoveVelocitySet;

    public readonly List<NativeCollider> Colliders = [];

    /// <summary>
    /// The pose and the space's mover version at which an overlap watch pass last found every collider of the body
    /// within a skin of its anchor (see <see cref="OverlapWatchPass"/>); while all three stay, they still are.
    /// </summary>
    public object? AnchoredBy;
    public PlaneVector AnchoredPosition;
    public double AnchoredAngle;
    public int AnchoredVersion;

    public PlaneVector WorldCentreOfMass => Position + CentreOfMass.Rotate(Math.Cos(Angle), Math.Sin(Angle));

    /// <summary>True if any amount waits for the next step.</summary>
    public bool HasSums =>
        Force != default || Acceleration != default || Impulse != default || VelocityChange != default
        || Torque != 0 || AngularAcceleration != 0 || AngularImpulse != 0 || AngularVelocityChange != 0;

    /// <summary>
    /// True if the library's own integration gives exactly the layer's linear formula this step: full gravity, no
    /// drag and no pending amounts (it then reduces to v + g·dt). Angular drag is handled apart, see
    /// <see cref="PhysicsSpace"/>'s step.
    /// </summary>
    public bool NativeLinearExact => UseGravity && Drag == 0 && !HasSums;

    public void ClearSums()
    {
        Force = Acceleration = Impulse = VelocityChange = default;
        Torque = AngularAcceleration = AngularImpulse = AngularVelocityChange = 0;
    }

    /// <summary>Makes a body taken out of the space (its colliders gone, its handle freed) as new, keeping its list's room.</summary>
    public void Renew(int id, nint handle, BodyKind kind, Entity? context, object? owner)
    {
        Id = id;
        Handle = handle;
        Kind = kind;
        InSpace = false;
        Context = context;
        Owner = owner;
        Mass = Moment = 1;
        CentreOfMass = default;
        FrozenRotation = false;
        UseGravity = true;
        Drag = AngularDrag = 0;
        ClearSums();
        Position = default;
        Angle = 0;
        Cos = 1;
        Sin = 0;
        ManagedIntegration = true;
        Diverged = false;
        HasMove = false;
        MoveTarget = default;
        MoveAngle = 0;
        MoveVelocitySet = false;
        Colliders.Clear();
        AnchoredBy = null;
    }
}

/// <summary>
/// A collider as the space holds it: its parts in body-local and world coordinates, its native shapes, filter bits
/// and trigger flag.
/// </summary>
internal sealed class NativeCollider
{
    public int Id;
    public long Order;
    public NativeBody Body = null!;
    public object? Owner;
    public Entity? Context;
    public bool Sensor;

    /// <summary>True while an overlap watch owns the collider: its parts and world points are kept, but no native shape.</summary>
    public bool QueryOnly;

    /// <summary>True while the watched collider has a part with area, as a native shape would need.</summary>
    public bool WatchHasArea;
    public uint Category = 1;
    public uint Mask = uint.MaxValue;
    public double Friction;
    public double Elasticity;

    public PartKind[] Kinds = new PartKind[1];
    public int[] First = new int[1];
    public int[] Count = new int[1];
    public double[] Radius = new double[1];
    public nint[] Handles = new nint[1];
    public int PartCount;

    public PlaneVector[] Local = new PlaneVector[4];
    public int PointCount;

    private PlaneVector[] world = new PlaneVector[4];
    private PlaneVector boundsMin;
    private PlaneVector boundsMax;

    /// <summary>
    /// True while the world points and bounds lag behind the body's pose: a step moves every body, but most
    /// colliders are never asked where they are, so they are worked out when first read.
    /// </summary>
    private bool worldStale;

    /// <summary>The parts' points in world space.</summary>
    public PlaneVector[] World
    {
        get
        {
            EnsureWorld();
            return world;
        }
    }

    /// <summary>Lower corner of the box around the world points (radii included).</summary>
    public PlaneVector BoundsMin
    {
        get
        {
            EnsureWorld();
            return boundsMin;
        }
    }

    /// <summary>Upper corner of the box around the world points (radii included).</summary>
    public PlaneVector BoundsMax
    {
        get
        {
            EnsureWorld();
            return boundsMax;
        }
    }

    /// <summary>
    /// Changes whenever the world points, the parts or the native shapes may have changed: an overlap worked out with
    /// both colliders at the versions they had then still holds.
    /// </summary>
    public int WorldVersion;

    /// <summary>The trigger pass that last read <see cref="WorldVersion"/>, the version it read, and the one the pass before read.</summary>
    public int SeenPass;
    public int SeenVersion;
    public int SeenBeforeVersion = -1;

    /// <summary>Farthest any part reaches from the body's origin (radii included): the collider stays within this distance of it, whatever the angle.</summary>
    public double Reach;

    /// <summary>
    /// Outward unit normals and levels (normal · start) of the polygon parts' edges in world space, edge k running
    /// from point k to the next point of its part; worked out when first needed after the world points change.
    /// </summary>
    public PlaneVector[] EdgeNormals = new PlaneVector[4];
    public double[] EdgeLevels = new double[4];
    public bool EdgesValid;

    /// <summary>Changes whenever the parts (the body-local geometry) change.</summary>
    public int PartsVersion;

    /// <summary>Number of parts with a native shape in the space.</summary>
    public int NativeCount;

    /// <summary>True once the collider was reported as left out for having no area, until it has area again.</summary>
    public bool NoAreaReported;

    /// <summary>Place in the trigger pass's list, or −1 while the collider is no trigger there.</summary>
    public int TriggerSlot = -1;

    /// <summary>Number of the last index query that found this collider, so that each query lists it once.</summary>
    public int QueryStamp;

    /// <summary>
    /// Static triggers whose boxes meet <see cref="NearMin"/>..<see cref="NearMax"/>, a widened box around all this
    /// collider can reach from its body's position, as the trigger pass last asked the index; kept while the body
    /// stays near that position and the collider's reach, its mask and the space's static triggers stay the same.
    /// </summary>
    public int[] NearTriggers = [];
    public int NearTriggerCount;
    public PlaneVector NearMin;
    public PlaneVector NearMax;
    public uint NearMask;
    public int NearVersion = -1;

    /// <summary>The body's position and this collider's reach when <see cref="NearTriggers"/> were asked for.</summary>
    public PlaneVector NearOrigin;
    public double NearReach;

    /// <summary>
    /// For a moving trigger: the static solids whose boxes meet <see cref="NearStaticMin"/>..<see cref="NearStaticMax"/>,
    /// a widened box around it, as the trigger pass last asked the index; kept while the trigger stays inside that
    /// box and its mask and the space's static colliders stay the same.
    /// </summary>
    public int[] NearStatics = [];
    public int NearStaticCount;
    public PlaneVector NearStaticMin;
    public PlaneVector NearStaticMax;
    public uint NearStaticMask;
    public int NearStaticVersion = -1;

    /// <summary>Number of the trigger pass that left this collider's pairs to the static triggers' own queries.</summary>
    public int LeftToTriggersPass;

    /// <summary>
    /// For a collider on a moving body: its pairs with static triggers as the trigger pass numbered
    /// <see cref="StaticPairsPass"/> found them all (0: none kept), with the body and layer it had then.
    /// </summary>
    public KnownPair[] StaticPairs = [];
    public int StaticPairCount;
    public int StaticPairsPass;
    public uint StaticPairsCategory;
    public NativeBody? StaticPairsBody;

    public bool Present => NativeCount > 0;

    /// <summary>
    /// True once the collider was in a pair a step could not take on for too many touching pairs: it stops meeting
    /// the other piled colliders (one shape group), and meets the rest as before.
    /// </summary>
    public bool Piled;

    /// <summary>True while the collider waits, from the step's callback, to be piled after the step.</summary>
    public bool PileQueued;

    /// <summary>Makes the collider new again, without parts, keeping its buffers; it must be out of every space.</summary>
    public void Reset(int id, long order, Entity? context, object? owner, NativeBody body, double friction, double elasticity)
    {
        Id = id;
        Order = order;
        Context = context;
        Owner = owner;
        Body = body;
        Friction = friction;
        Elasticity = elasticity;
        Sensor = false;
        QueryOnly = false;
        WatchHasArea = false;
        Category = 1;
        Mask = uint.MaxValue;
        Array.Clear(Handles);
        PartCount = 0;
        PointCount = 0;
        boundsMin = boundsMax = default;
        worldStale = false;
        Reach = 0;
        EdgesValid = false;
        NativeCount = 0;
        NoAreaReported = false;
        TriggerSlot = -1;
        QueryStamp = 0;
        NearTriggerCount = 0;
        NearMin = NearMax = NearOrigin = default;
        NearReach = 0;
        NearMask = 0;
        NearVersion = -1;
        NearStaticCount = 0;
        NearStaticMin = NearStaticMax = default;
        NearStaticMask = 0;
        NearStaticVersion = -1;
        LeftToTriggersPass = 0;
        StaticPairCount = 0;
        StaticPairsPass = 0;
        StaticPairsBody = null;
        Piled = false;
        PileQueued = false;
        WorldVersion++;
        SeenPass = 0;
        SeenBeforeVersion = -1;
    }

    public ConvexPart WorldPart(int i) => new(Kinds[i], World, First[i], Count[i], Radius[i]);

    public void ClearParts()
    {
        PartCount = 0;
        PointCount = 0;
        Reach = 0;
        EdgesValid = false;
        WorldVersion++;
        PartsVersion++;
    }

    /// <summary>Notes that the body moved: the world points are worked out again when next read.</summary>
    public void MarkWorldStale() => worldStale = true;

    private void EnsureWorld()
    {
        if (worldStale)
        {
            UpdateWorld(Body.Cos, Body.Sin);
        }
    }

    /// <summary>Works out the world points and bounds from the body's position and the cosine and sine of its angle.</summary>
    public void UpdateWorld(double cos, double sin)
    {
        var isStatic = Body.Kind == BodyKind.Static;
        var origin = Body.Position;
        var changed = false;
        double minX = double.PositiveInfinity, minY = double.PositiveInfinity;
        double maxX = double.NegativeInfinity, maxY = double.NegativeInfinity;
        for (var i = 0; i < PartCount; i++)
        {
            var r = Radius[i];
            var end = First[i] + Count[i];
            for (var k = First[i]; k < end; k++)
            {
                var p = isStatic ? Local[k] : origin + Local[k].Rotate(cos, sin);
                changed |= world[k] != p;
                world[k] = p;
                minX = Math.Min(minX, p.X - r);
                minY = Math.Min(minY, p.Y - r);
                maxX = Math.Max(maxX, p.X + r);
                maxY = Math.Max(maxY, p.Y + r);
            }
        }

        boundsMin = new PlaneVector(minX, minY);
        boundsMax = new PlaneVector(maxX, maxY);
        worldStale = false;

        // A resting body's points come out the same to the bit: its edges and what was found with them still hold.
        if (changed)
        {
            EdgesValid = false;
            WorldVersion++;
        }
    }

    /// <summary>Works out the polygon parts' edges from the world points, unless they still hold.</summary>
    public void EnsureEdges()
    {
        EnsureWorld();
        if (EdgesValid)
        {
            return;
        }

        for (var i = 0; i < PartCount; i++)
        {
            if (Kinds[i] == PartKind.Polygon)
            {
                ShapeOverlap.Edges(world.AsSpan(First[i], Count[i]), EdgeNormals.AsSpan(First[i], Count[i]), EdgeLevels.AsSpan(First[i], Count[i]));
            }
        }

        EdgesValid = true;
    }

    public void AddPart(PartKind kind, ReadOnlySpan<PlaneVector> points, double radius)
    {
        if (PartCount == Kinds.Length)
        {
            var size = PartCount * 2;
            Array.Resize(ref Kinds, size);
            Array.Resize(ref First, size);
            Array.Resize(ref Count, size);
            Array.Resize(ref Radius, size);
            Array.Resize(ref Handles, size);
        }

        if (PointCount + points.Length > Local.Length)
        {
            var size = Math.Max(Local.Length * 2, PointCount + points.Length);
            Array.Resize(ref Local, size);
            Array.Resize(ref world, size);
            Array.Resize(ref EdgeNormals, size);
            Array.Resize(ref EdgeLevels, size);
        }

        Kinds[PartCount] = kind;
        First[PartCount] = PointCount;
        Count[PartCount] = points.Length;
        Radius[PartCount] = radius;
        foreach (var p in points)
        {
            Reach = Math.Max(Reach, p.Length + radius);
        }

        points.CopyTo(Local.AsSpan(PointCount));
        PointCount += points.Length;
        PartCount++;
        WorldVersion++;
        PartsVersion++;
    }
}

/// <summary>Kinds of joints.</summary>
internal enum JointKind
{
    Fixed,
    Hinge,
    Slider,
    Spring,
}

/// <summary>A joint as the space holds it: up to three native constraints and its break limits.</summary>
internal sealed class NativeJoint
{
    public int Id;
    public JointKind Kind;
    public NativeBody BodyA = null!;
    public NativeBody BodyB = null!;
    public object? Owner;
    public Entity? Context;
    public nint Linear;
    public nint Angular;
    public nint Limit;
    public double BreakForce = double.PositiveInfinity;
    public double BreakTorque = double.PositiveInfinity;
    /// <summary>True while both bodies are in the space; each constraint is added only while it can be solved.</summary>
    public bool InSpace;
    public bool LinearIn;
    public bool AngularIn;
    public bool LimitIn;

    /// <summary>True while the joint is kept out because neither body is dynamic (reported once per spell).</summary>
    public bool Unsolvable;
    public double LastForce;
    public double LastTorque;

    /// <summary>The parameters the native constraints hold.</summary>
    public JointParameters Parameters;

    /// <summary>The last parameters refused, so that a bad value is reported once.</summary>
    public JointParameters Refused;

    /// <summary>This body's anchor in its own frame.</summary>
    public PlaneVector AnchorA;

    /// <summary>The connected anchor in body B's frame (world coordinates for the static body).</summary>
    public PlaneVector AnchorB;

    /// <summary>Angle of body B minus body A when the joint was made.</summary>
    public double Phase;
}
