using System;
using System.Collections.Generic;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Threading;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

/// <summary>Kinds of pair events the space produces after a step.</summary>
internal enum PairEventKind : byte
{
    Begin,
    Stay,
    End,
}

/// <summary>A pair event: the two colliders (lower order first) and, for begin and stay contacts, the contact record.</summary>
internal struct PairEvent
{
    public PairEventKind Kind;
    public int Lower;
    public int Higher;
    public int Record;
    public object? LowerOwner;
    public object? HigherOwner;
}

/// <summary>A contact recorded in a step, oriented from the lower-order collider to the higher one.</summary>
internal struct ContactRecord
{
    public int Count;

    /// <summary>Normal from the lower collider toward the higher one.</summary>
    public PlaneVector Normal;
    public PlaneVector Point0;
    public PlaneVector Point1;
    public double Separation0;
    public double Separation1;

    /// <summary>Velocity of the lower side minus the higher side at the first point, before the response.</summary>
    public PlaneVector RelativeVelocity;
}

/// <summary>A hit of a ray query.</summary>
internal struct NativeRayHit
{
    public int Collider;
    public long Order;
    public PlaneVector Point;
    public PlaneVector Normal;
    public double Distance;
}

/// <summary>A known pair of colliders, kept between steps to tell begin from stay and find ends.</summary>
internal struct KnownPair
{
    public int Lower;
    public int Higher;
    public long LowerOrder;
    public long HigherOrder;
    public int Record;
}

/// <summary>
/// Owns one native space with its bodies, colliders and joints; validates everything before it reaches the
/// library, steps it with callbacks that only record, and computes contact and trigger events after each step.
/// Use from one thread only.
/// </summary>
internal sealed unsafe partial class PhysicsSpace : IDisposable
{
    /// <summary>Bit reserved in every shape's mask so that queries see every shape.</summary>
    public const uint QueryCategory = 1u << 31;

    /// <summary>
    /// Group of the solid shapes on the static body, and <see cref="StaticTriggerGroup"/> that of its triggers. Static
    /// shapes never meet each other anyway, so the groups change no pair; a query in the solid group skips the level's
    /// static geometry, which is most of the world.
    /// </summary>
    public const nuint StaticSolidGroup = 1;

    /// <summary>Group of the trigger shapes on the static body.</summary>
    public const nuint StaticTriggerGroup = 2;

    /// <summary>Fastest linear (m/s) or angular (rad/s) speed a body keeps after a step; faster means it diverged.</summary>
    public const double MaxSpeed = 1e8;

    /// <summary>
    /// Largest coordinate (m) or angle (rad) the space takes. Beyond it a double's spacing approaches the smallest
    /// feature, and the native collision code meets degenerate shapes and aborts.
    /// </summary>
    public const double Reach = 1e9;

    /// <summary>Smallest feature of a shape part (radius, edge, thickness) in metres; smaller parts are left out.</summary>
    public const double MinFeature = 1e-4;

    /// <summary>Length used for rays of infinite distance.</summary>
    public const double LongestRay = 10_000;

    [ThreadStatic]
    private static PhysicsSpace? stepping;

    private readonly Logger log;
    private PhysicsSettings settings;
    private nint space;

    private NativeBody?[] bodies = new NativeBody?[16];
    private readonly Stack<int> freeBodies = new();
    private int bodyHigh;
    private NativeCollider?[] colliders = new NativeCollider?[16];
    private readonly Stack<int> freeColliders = new();
    private int colliderHigh;
    private NativeJoint?[] joints = new NativeJoint?[8];
    private readonly Stack<int> freeJoints = new();
    private int jointHigh;

    private ContactRecord[] records = new ContactRecord[256];
    private RecordKey[] recordKeys = new RecordKey[256];
    private RecordSource[] recordSources = new RecordSource[256];
    private int recordCount;
    private nint[] touching = new nint[256];
    private int touchingCount;
    private int[] recordHints = new int[256];
    private int[] hintSlots = new int[256];
    private RecordKey[] laidOutKeys = new RecordKey[256];
    private int lastSortedCount;
    private KnownArbiter[] knownArbiters = new KnownArbiter[256];
    private KnownArbiter[] nextKnownArbiters = new KnownArbiter[256];
    private int stepStamp;
    private ColliderFacts[] colliderFacts = new ColliderFacts[16];
    private int factsVersion = 1;
    private BodyMotion[] bodyMotion = new BodyMotion[16];
    private KnownPair[] contactPairs = new KnownPair[256];
    private int contactPairCount;
    private KnownPair[] nextContactPairs = new KnownPair[256];
    private NativeRayHit[] rayHits = new NativeRayHit[32];
    private int rayHitCount;
    private Exception? callbackFailure;
    private NativeBody? overflowBody;
    private System.Numerics.Vector2 nativeGravity;

    private PairEvent[] contactEvents = new PairEvent[256];
    private NativeJoint[] brokenJoints = new NativeJoint[8];
    private readonly TriggerPass triggerPass;

    public PhysicsSpace(PhysicsSettings settings, Logger log)
    {
        this.settings = settings;
        this.log = log;
        triggerPass = new TriggerPass(this);
        space = Chipmunk.cpSpaceNew();
        Validate(new PhysicsSettings());
        var handler = Chipmunk.cpSpaceAddDefaultCollisionHandler(space);
        handler->BeginFunc = &OnBegin;
        handler->PreSolveFunc = &OnPreSolve;
        handler->UserData = Register(this);
        var staticBody = new NativeBody { Id = 0, Handle = Chipmunk.cpSpaceGetStaticBody(space), Kind = BodyKind.Static, InSpace = true };
        bodies[0] = staticBody;
        bodyHigh = 1;
        Chipmunk.cpBodySetUserData(staticBody.Handle, 0);
    }

    /// <summary>The space's static body, which holds every collider without a moving body in world coordinates.</summary>
    public NativeBody StaticBody => bodies[0]!;

    public PhysicsSettings Settings => settings;

    public int ContactEventCount { get; private set; }

    public int TriggerEventCount => triggerPass.EventCount;

    public int BrokenJointCount { get; private set; }

    public ReadOnlySpan<PairEvent> ContactEvents => contactEvents.AsSpan(0, ContactEventCount);

    public ReadOnlySpan<PairEvent> TriggerEvents => triggerPass.Events;

    public ReadOnlySpan<NativeJoint> BrokenJoints => brokenJoints.AsSpan(0, BrokenJointCount);

    /// <summary>Bodies the last step left with runaway or non-finite motion, taken out of the space.</summary>
    public List<NativeBody> DivergedBodies { get; } = [];

    public ref readonly ContactRecord Record(int index) => ref records[index];

    public NativeCollider Collider(int id) => colliders[id]!;

    public NativeBody Body(int id) => bodies[id]!;

    /// <summary>Slots of the body table (0 is the static body); walk them and skip the empty ones.</summary>
    public int BodySlots => bodyHigh;

    /// <summary>The body in a slot of the body table, or null.</summary>
    public NativeBody? BodyAt(int slot) => bodies[slot];

    /// <summary>True while the native step runs; nothing may change the space then.</summary>
    public bool Locked => space != 0 && Chipmunk.cpSpaceIsLocked(space) != 0;

    /// <summary>Takes new settings; each unusable value is refused with a warning and the one in use stays.</summary>
    public void ApplySettings(PhysicsSettings replacement)
    {
        var old = settings;
        settings = replacement;
        Validate(old);
    }

    private void Validate(PhysicsSettings old)
    {
        var g = settings.Gravity;
        if (!float.IsFinite(g.X) || !float.IsFinite(g.Y))
        {
            log.Warning(Refusal("gravity", Vector(g), "it must be finite", Vector(old.Gravity)));
            settings.Gravity = old.Gravity;
        }

        if (PhysicsSettings.IterationsProblem(settings.Iterations) is { } iterations)
        {
            log.Warning(Refusal("iterations", settings.Iterations.ToString(CultureInfo.InvariantCulture), iterations, old.Iterations.ToString(CultureInfo.InvariantCulture)));
            settings.Iterations = old.Iterations;
        }

        if (PhysicsSettings.SlopProblem(settings.CollisionSlop) is { } slop)
        {
            log.Warning(Refusal("slop", Number(settings.CollisionSlop), slop, Number(old.CollisionSlop)));
            settings.CollisionSlop = old.CollisionSlop;
        }

        if (PhysicsSettings.MaterialProblem(settings.Friction) is { } friction)
        {
            log.Warning(Refusal("friction", Number(settings.Friction), friction, Number(old.Friction)));
            settings.Friction = old.Friction;
        }

        if (PhysicsSettings.MaterialProblem(settings.Bounciness) is { } bounciness)
        {
            log.Warning(Refusal("bounciness", Number(settings.Bounciness), bounciness, Number(old.Bounciness)));
            settings.Bounciness = old.Bounciness;
        }

        Chipmunk.cpSpaceSetIterations(space, settings.Iterations);
        Chipmunk.cpSpaceSetCollisionSlop(space, settings.CollisionSlop);
        SetNativeGravity(settings.Gravity);
    }

    /// <summary>Gives the space the gravity the library's own velocity function applies.</summary>
    private void SetNativeGravity(System.Numerics.Vector2 gravity)
    {
        Chipmunk.cpSpaceSetGravity(space, new CpVect(gravity.X, gravity.Y));
        nativeGravity = gravity;
    }

    private static string Refusal(string name, string value, string reason, string kept) =>
        $"Physics settings: {name} {value} refused: {reason}; keeping {kept}";

    private static string Number(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Vector(System.Numerics.Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X}, {v.Y})");

    public void Dispose()
    {
        if (space == 0)
        {
            return;
        }

        for (var i = 0; i < jointHigh; i++)
        {
            if (joints[i] is { } joint)
            {
                RemoveJoint(joint);
            }
        }

        for (var i = 0; i < colliderHigh; i++)
        {
            if (colliders[i] is { } collider)
            {
                RemoveCollider(collider);
            }
        }

        for (var i = 1; i < bodyHigh; i++)
        {
            if (bodies[i] is { } body)
            {
                RemoveBody(body);
            }
        }

        Chipmunk.cpSpaceFree(space);
        space = 0;
        lock (RegistryLock)
        {
            registry[registryIndex] = null;
        }
    }

    // Spaces by the number their collision handler carries: a contact callback finds its space with one array read,
    // not a thread-static lookup. Worlds on several threads register under the lock; a grown table is published whole.
    private static readonly object RegistryLock = new();
    private static PhysicsSpace?[] registry = new PhysicsSpace?[8];
    private int registryIndex;

    private static nint Register(PhysicsSpace space)
    {
        lock (RegistryLock)
        {
            var index = Array.IndexOf(registry, null);
            if (index < 0)
            {
                index = registry.Length;
                var grown = new PhysicsSpace?[registry.Length * 2];
                registry.CopyTo(grown, 0);
                Volatile.Write(ref registry, grown);
            }

            registry[index] = space;
            space.registryIndex = index;
            return index;
        }
    }

    /// <summary>The space whose collision handler carries <paramref name="data"/>, or null.</summary>
    private static PhysicsSpace? FromHandler(nint data)
    {
        var table = Volatile.Read(ref registry);
        return (nuint)data < (nuint)table.Length ? table[(int)data] : null;
    }

    private bool Refuse(string message, Entity? context)
    {
        log.Warning(message, context);
        return false;
    }

    private static bool Finite(PlaneVector v) => double.IsFinite(v.X) && double.IsFinite(v.Y);

    private static bool InReach(PlaneVector v) => Math.Abs(v.X) <= Reach && Math.Abs(v.Y) <= Reach;

    private static bool InReach(double value) => Math.Abs(value) <= Reach;

    private static CpVect Cp(PlaneVector v) => new(v.X, v.Y);

    private static PlaneVector Plane(CpVect v) => new(v.X, v.Y);

    private static int Take<T>(ref T?[] table, Stack<int> free, ref int high)
        where T : class
    {
        if (free.Count > 0)
        {
            return free.Pop();
        }

        if (high == table.Length)
        {
            Array.Resize(ref table, high * 2);
        }

        return high++;
    }

    // ---- Bodies ----

    /// <summary>Creates a dynamic or kinematic body, not yet in the space. Returns null (with a warning) on bad values.</summary>
    public NativeBody? CreateBody(BodyKind kind, PlaneVector position, double angle, Entity? context, object? owner)
    {
        if (kind == BodyKind.Static)
        {
            return StaticBody;
        }

        if (!InReach(position) || !InReach(angle))
        {
            Refuse("Physics body refused: its position or angle is not finite or beyond 1e9", context);
            return null;
        }

        var id = Take(ref bodies, freeBodies, ref bodyHigh);
        var handle = kind == BodyKind.Dynamic ? Chipmunk.cpBodyNew(1, 1) : Chipmunk.cpBodyNewKinematic();
        var body = new NativeBody { Id = id, Handle = handle, Kind = kind, Context = context, Owner = owner };
        bodies[id] = body;
        Chipmunk.cpBodySetUserData(handle, id);
        Chipmunk.cpBodySetVelocityUpdateFunc(handle, &OnVelocityUpdate);
        Chipmunk.cpBodySetPosition(handle, Cp(position));
        Chipmunk.cpBodySetAngle(handle, angle);
        body.Position = position;
        body.Angle = angle;
        (body.Sin, body.Cos) = Math.SinCos(angle);
        return body;
    }

    public void AddToSpace(NativeBody body)
    {
        if (body.Kind == BodyKind.Static || body.InSpace)
        {
            return;
        }

        Chipmunk.cpSpaceAddBody(space, body.Handle);
        body.InSpace = true;
    }

    public void RemoveFromSpace(NativeBody body)
    {
        if (body.Kind == BodyKind.Static || !body.InSpace)
        {
            return;
        }

        for (var i = body.Colliders.Count - 1; i >= 0; i--)
        {
            RemoveShapes(body.Colliders[i]);
        }

        for (var i = 0; i < jointHigh; i++)
        {
            if (joints[i] is { InSpace: true } joint && (joint.BodyA == body || joint.BodyB == body))
            {
                DetachJoint(joint);
            }
        }

        Chipmunk.cpSpaceRemoveBody(space, body.Handle);
        body.InSpace = false;
        body.ClearSums();
        body.HasMove = false;
    }

    public void RemoveBody(NativeBody body)
    {
        if (body.Kind == BodyKind.Static && body.Id == 0)
        {
            return;
        }

        RemoveFromSpace(body);
        for (var i = body.Colliders.Count - 1; i >= 0; i--)
        {
            AttachCollider(body.Colliders[i], StaticBody);
        }

        for (var i = 0; i < jointHigh; i++)
        {
            if (joints[i] is { } joint && (joint.BodyA == body || joint.BodyB == body))
            {
                RemoveJoint(joint);
            }
        }

        Chipmunk.cpBodyFree(body.Handle);
        bodies[body.Id] = null;
        freeBodies.Push(body.Id);
        body.Handle = 0;
    }

    /// <summary>Switches a body between dynamic and kinematic; velocity is zeroed and mass properties restored.</summary>
    public void SetKind(NativeBody body, BodyKind kind)
    {
        if (body.Kind == kind || body.Kind == BodyKind.Static || kind == BodyKind.Static)
        {
            return;
        }

        body.Kind = kind;
        Chipmunk.cpBodySetType(body.Handle, kind == BodyKind.Dynamic ? CpBodyType.Dynamic : CpBodyType.Kinematic);
        if (kind == BodyKind.Dynamic)
        {
            ApplyMassProperties(body);
        }

        Chipmunk.cpBodySetVelocity(body.Handle, default);
        Chipmunk.cpBodySetAngularVelocity(body.Handle, 0);

        // The sums a body becoming dynamic holds were added after the switch was asked for, so they stay.
        if (kind != BodyKind.Dynamic)
        {
            body.ClearSums();
        }

        body.HasMove = false;
        RecheckJoints(body);
    }

    /// <summary>Sets mass, frozen rotation and drags; refuses non-positive or non-finite mass and negative drag.</summary>
    public bool SetMass(NativeBody body, double mass, Entity? context)
    {
        if (!double.IsFinite(mass) || mass <= 0)
        {
            return Refuse("Physics body: mass must be positive and finite; the old mass stays", context);
        }

        body.Mass = mass;
        UpdateMassProperties(body);
        return true;
    }

    public void SetFrozenRotation(NativeBody body, bool frozen)
    {
        body.FrozenRotation = frozen;
        UpdateMassProperties(body);
        if (frozen && body.Kind == BodyKind.Dynamic)
        {
            Chipmunk.cpBodySetAngularVelocity(body.Handle, 0);
        }

        RecheckJoints(body);
    }

    public bool SetDrag(NativeBody body, double drag, bool angular, Entity? context)
    {
        if (double.IsNaN(drag) || drag < 0)
        {
            return Refuse("Physics body: drag must be zero or more; the old drag stays", context);
        }

        if (angular)
        {
            body.AngularDrag = drag;
        }
        else
        {
            body.Drag = drag;
        }

        return true;
    }

    /// <summary>Recomputes centre of mass and moment from the solid colliders' area, spreading the body's mass.</summary>
    public void UpdateMassProperties(NativeBody body)
    {
        if (body.Kind == BodyKind.Static)
        {
            return;
        }

        var area = 0.0;
        var first = PlaneVector.Zero;
        var second = 0.0;
        foreach (var collider in body.Colliders)
        {
            if (collider.Sensor)
            {
                continue;
            }

            for (var i = 0; i < collider.PartCount; i++)
            {
                // Parts left out of the simulation (no area, refused geometry) carry no mass.
                if (collider.Handles[i] == 0)
                {
                    continue;
                }

                if (collider.Kinds[i] == PartKind.Polygon)
                {
                    var points = collider.Local.AsSpan(collider.First[i], collider.Count[i]);
                    for (var k = 0; k < points.Length; k++)
                    {
                        var a = points[k];
                        var b = points[(k + 1) % points.Length];
                        var cross = PlaneVector.Cross(a, b);
                        area += cross / 2;
                        first += (a + b) * (cross / 6);
                        second += cross * (PlaneVector.Dot(a, a) + PlaneVector.Dot(a, b) + PlaneVector.Dot(b, b)) / 12;
                    }
                }
                else if (collider.Kinds[i] == PartKind.Circle)
                {
                    var c = collider.Local[collider.First[i]];
                    var r = collider.Radius[i];
                    var a = Math.PI * r * r;
                    area += a;
                    first += c * a;
                    second += a * ((r * r / 2) + c.LengthSquared);
                }
            }
        }

        var moment = area > 1e-12 ? (body.Mass / area * second) - (body.Mass * (first / area).LengthSquared) : double.NaN;
        if (double.IsFinite(moment) && Finite(first / area))
        {
            body.CentreOfMass = first / area;
            body.Moment = Math.Max(moment, 1e-12);
        }
        else
        {
            body.CentreOfMass = default;
            body.Moment = body.Mass * 0.5 * 0.5 / 2;
        }

        if (body.Kind == BodyKind.Dynamic)
        {
            ApplyMassProperties(body);
            RecheckJoints(body);
        }
    }

    private static void ApplyMassProperties(NativeBody body)
    {
        var origin = Chipmunk.cpBodyGetPosition(body.Handle);
        Chipmunk.cpBodySetMass(body.Handle, body.Mass);
        Chipmunk.cpBodySetMoment(body.Handle, body.FrozenRotation ? double.PositiveInfinity : body.Moment);
        Chipmunk.cpBodySetCenterOfGravity(body.Handle, Cp(body.CentreOfMass));
        Chipmunk.cpBodySetPosition(body.Handle, origin);
    }

    /// <summary>Moves a body's origin at once, velocity kept.</summary>
    public bool Teleport(NativeBody body, PlaneVector position, double angle, Entity? context)
    {
        if (!InReach(position) || !InReach(angle))
        {
            return Refuse("Physics body: a pose that is not finite or beyond 1e9 was refused", context);
        }

        if (body.Kind == BodyKind.Static)
        {
            return true;
        }

        Chipmunk.cpBodySetPosition(body.Handle, Cp(position));
        Chipmunk.cpBodySetAngle(body.Handle, angle);
        body.Position = position;
        body.Angle = angle;
        (body.Sin, body.Cos) = Math.SinCos(angle);
        if (body.InSpace)
        {
            Chipmunk.cpSpaceReindexShapesForBody(space, body.Handle);
        }

        foreach (var collider in body.Colliders)
        {
            UpdateWorld(collider);
        }

        return true;
    }

    public PlaneVector GetVelocity(NativeBody body) =>
        body.Kind == BodyKind.Static ? default : Plane(Chipmunk.cpBodyGetVelocity(body.Handle));

    public double GetAngularVelocity(NativeBody body) =>
        body.Kind == BodyKind.Static ? 0 : Chipmunk.cpBodyGetAngularVelocity(body.Handle);

    /// <summary>Writes a dynamic body's velocity (reads back at once); ignored for other kinds.</summary>
    public bool SetVelocity(NativeBody body, PlaneVector velocity, Entity? context)
    {
        if (!Finite(velocity))
        {
            return Refuse("Physics body: a non-finite velocity was refused", context);
        }

        if (body.Kind == BodyKind.Dynamic)
        {
            Chipmunk.cpBodySetVelocity(body.Handle, Cp(velocity));
        }

        return true;
    }

    public bool SetAngularVelocity(NativeBody body, double angularVelocity, Entity? context)
    {
        if (!double.IsFinite(angularVelocity))
        {
            return Refuse("Physics body: a non-finite angular velocity was refused", context);
        }

        if (body.Kind == BodyKind.Dynamic && !body.FrozenRotation)
        {
            Chipmunk.cpBodySetAngularVelocity(body.Handle, angularVelocity);
        }

        return true;
    }

    /// <summary>Adds an amount at the centre of mass plus an optional angular amount; a non-finite one is dropped.</summary>
    public bool AddAmount(NativeBody body, ForceMode mode, PlaneVector linear, double angular, Entity? context)
    {
        if (!Finite(linear) || !double.IsFinite(angular))
        {
            return Refuse("Physics body: a non-finite force was dropped", context);
        }

        // A body switched to dynamic since the last sync takes amounts already: the switch and they apply in that order.
        if ((body.Kind != BodyKind.Dynamic && body.Owner is not PhysicsBody { Kind: BodyKind.Dynamic }) || !body.InSpace)
        {
            return true;
        }

        switch (mode)
        {
            case ForceMode.Force:
                body.Force += linear;
                body.Torque += angular;
                break;
            case ForceMode.Acceleration:
                body.Acceleration += linear;
                body.AngularAcceleration += angular;
                break;
            case ForceMode.Impulse:
                body.Impulse += linear;
                body.AngularImpulse += angular;
                break;
            default:
                body.VelocityChange += linear;
                body.AngularVelocityChange += angular;
                break;
        }

        return true;
    }

    /// <summary>Adds an amount at a world point: the linear amount plus its moment about the centre of mass.</summary>
    public bool AddAmountAtPoint(NativeBody body, ForceMode mode, PlaneVector linear, PlaneVector point, Entity? context)
    {
        if (!Finite(linear) || !Finite(point))
        {
            return Refuse("Physics body: a non-finite force or point was dropped", context);
        }

        var arm = point - body.WorldCentreOfMass;
        return AddAmount(body, mode, linear, PlaneVector.Cross(arm, linear), context);
    }

    /// <summary>Asks a kinematic body to reach a pose in the next step.</summary>
    public bool MoveTo(NativeBody body, PlaneVector target, double angle, Entity? context)
    {
        if (!InReach(target) || !InReach(angle))
        {
            return Refuse("Physics body: a move target that is not finite or beyond 1e9 was refused", context);
        }

        if (body.Kind != BodyKind.Kinematic)
        {
            return true;
        }

        body.HasMove = true;
        body.MoveTarget = target;
        body.MoveAngle = angle;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnVelocityUpdate(nint handle, CpVect gravity, double damping, double dt)
    {
        var self = stepping;
        if (self is null)
        {
            return;
        }

        try
        {
            self.IntegrateVelocity(handle, dt);
        }
        catch (Exception e)
        {
            self.callbackFailure ??= e;
        }
    }

    private void IntegrateVelocity(nint handle, double dt)
    {
        var body = bodies[(int)Chipmunk.cpBodyGetUserData(handle)];
        if (body is null || body.Kind != BodyKind.Dynamic)
        {
            return;
        }

        var g = body.UseGravity ? new PlaneVector(settings.Gravity.X, settings.Gravity.Y) : default;
        var v = Plane(Chipmunk.cpBodyGetVelocity(handle));
        v = v + (body.Impulse / body.Mass) + body.VelocityChange + ((g + (body.Force / body.Mass) + body.Acceleration) * dt);
        v = double.IsPositiveInfinity(body.Drag) ? default : v / (1 + (body.Drag * dt));
        if (Finite(v))
        {
            Chipmunk.cpBodySetVelocity(handle, Cp(v));
        }
        else
        {
            overflowBody ??= body;
        }

        if (!body.FrozenRotation)
        {
            var w = Chipmunk.cpBodyGetAngularVelocity(handle);
            w = w + (body.AngularImpulse / body.Moment) + body.AngularVelocityChange
                + (((body.Torque / body.Moment) + body.AngularAcceleration) * dt);
            w = double.IsPositiveInfinity(body.AngularDrag) ? 0 : w / (1 + (body.AngularDrag * dt));
            if (double.IsFinite(w))
            {
                Chipmunk.cpBodySetAngularVelocity(handle, w);
            }
            else
            {
                overflowBody ??= body;
            }
        }

        body.ClearSums();
    }
}
