using System;
using System.Collections.Generic;
using System.Globalization;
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

    /// <summary>
    /// Group of piled colliders, which never meet each other: the library then drops their pairs before it works
    /// out any contact, where an ignored pair would still cost its contact every step.
    /// </summary>
    public const nuint PileGroup = 3;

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
    private bool retiring;
    private readonly List<nint> retiredShapes = [];
    private readonly List<nint> retiredBodies = [];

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

    /// <summary>Colliders whose known contact pairs go before the next step's are merged in.</summary>
    private readonly ForgottenIds forgottenContacts = new();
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

    /// <summary>True if the last step's trigger events are those of the step before, untouched.</summary>
    public bool TriggerEventsRepeated => triggerPass.EventsRepeated;

    public int BrokenJointCount { get; private set; }

    public ReadOnlySpan<PairEvent> ContactEvents => contactEvents.AsSpan(0, ContactEventCount);

    public ReadOnlySpan<PairEvent> TriggerEvents => triggerPass.Events;

    public ReadOnlySpan<NativeJoint> BrokenJoints => brokenJoints.AsSpan(0, BrokenJointCount);

    /// <summary>Bodies the last step left with runaway or non-finite motion, taken out of the space.</summary>
    public List<NativeBody> DivergedBodies { get; } = [];

    public ref readonly ContactRecord Record(int index) => ref records[index];

    public NativeCollider Collider(int id) => colliders[id]!;

    /// <summary>True while the collider is in this space (it was not removed since it was made).</summary>
    public bool Holds(NativeCollider collider) => (uint)collider.Id < (uint)colliders.Length && colliders[collider.Id] == collider;

    public NativeBody Body(int id) => bodies[id]!;

    /// <summary>Slots of the body table (0 is the static body); walk them and skip the empty ones.</summary>
    public int BodySlots => bodyHigh;

    /// <summary>The body in a slot of the body table, or null.</summary>
    public NativeBody? BodyAt(int slot) => bodies[slot];

    /// <summary>
    /// Counts changes of what the walks over the moving colliders see: bodies taken, freed, added to or taken out of
    /// the space or changing kind, colliders made, removed, moved to another body, given parts or shapes or losing
    /// them. While it stays, each moving body holds the same colliders with the same parts, present as they were.
    /// </summary>
    public int MoverVersion { get; private set; }

    /// <summary>Notes a change the walks over the moving colliders must see.</summary>
    public void NoteMoversChanged() => MoverVersion++;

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

    /// <summary>Native shapes made and not yet freed; read by tests.</summary>
    internal int LiveShapes { get; private set; }

    /// <summary>Native bodies made and not yet freed (the space's static body not counted); read by tests.</summary>
    internal int LiveBodies { get; private set; }

    /// <summary>True once the space only waits to be freed: it steps no more, and what leaves it is freed with it.</summary>
    public bool Retired => retiring;

    /// <summary>
    /// Readies the space for freeing it whole, as a world's disposal does: from now on the shapes and bodies that
    /// leave stay in the native space until it is freed, which spares the library's removal one at a time (each
    /// shape's walks every cached contact of the space, each body's searches the body array). A shape that leaves
    /// gets a filter no query or pair passes, so queries made meanwhile (say, from a destroy hook) never meet it.
    /// </summary>
    public void Retire()
    {
        if (retiring)
        {
            return;
        }

        // Room for everything in the space now, so that the lists grow no more while it is taken apart.
        retiring = true;
        retiredShapes.Capacity = Math.Max(retiredShapes.Capacity, LiveShapes);
        retiredBodies.Capacity = Math.Max(retiredBodies.Capacity, LiveBodies);
    }

    private void RetireShape(nint shape)
    {
        Chipmunk.cpShapeSetFilter(shape, default);
        retiredShapes.Add(shape);
    }

    public void Dispose()
    {
        if (space == 0)
        {
            return;
        }

        Retire();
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

        // The space first, while the bodies it still lists are alive (the library's free may read them), then what
        // stayed in it: freeing a shape or a body does not reach its space.
        Chipmunk.cpSpaceFree(space);
        space = 0;
        foreach (var shape in retiredShapes)
        {
            Chipmunk.cpShapeFree(shape);
        }

        foreach (var body in retiredBodies)
        {
            Chipmunk.cpBodyFree(body);
        }

        LiveShapes -= retiredShapes.Count;
        LiveBodies -= retiredBodies.Count;
        retiredShapes.Clear();
        retiredBodies.Clear();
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
}
