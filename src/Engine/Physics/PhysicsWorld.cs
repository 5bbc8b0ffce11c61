using System;
using System.Collections.Generic;

namespace Brassholm.Engine;

/// <summary>
/// The world's 2D physics: syncs bodies, colliders and joints into the native space, steps it inside each fixed
/// step, writes poses back and delivers joint breaks, contacts and trigger overlaps to components.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly World world;
    private readonly SlotList<PhysicsBody> bodies = new();
    private readonly Dictionary<Entity, PhysicsBody> bodyOf = new(ReferenceEqualityComparer.Instance);
    private readonly SlotList<Collider> colliders = new();
    private readonly List<Joint> joints = [];
    private readonly TriggerReport triggerReport = new();
    private readonly ContactReport contactReport = new();
    private readonly List<NativeCollider> found = [];
    private readonly PlaneVector[] queryPoints = new PlaneVector[4];
    private PhysicsSettings settings = new();
    private PhysicsSpace? space;
    private readonly List<Collider> syncQueue = [];
    private List<Collider> following = [];
    private List<Collider> nextFollowing = [];
    private long nextOrder;
    private bool syncAll = true;
    private int layerVersion = -1;
    private int surfaceVersion = -1;
    private int triggerListenerVersion;

    /// <summary>Counts colliders registered and unregistered, which can change who hears a trigger report.</summary>
    private int colliderRegistrations;

    /// <summary>
    /// The sides of the last trigger events that were told (2 × event, + 1 for the higher side), valid while
    /// <see cref="heardTriggersKnown"/> and at that listener version and registration count.
    /// </summary>
    private int[] heardTriggerSides = new int[16];
    private int heardTriggerCount;
    private bool heardTriggersKnown;
    private int heardTriggersVersion;
    private int heardTriggersRegistrations;

    internal PhysicsWorld(World world) => this.world = world;

    internal World World => world;

    /// <summary>The settings in use: gravity, solver, materials and the layer collision matrix.</summary>
    public PhysicsSettings Settings => settings;

    internal bool HasSpace => space is not null;

    internal PhysicsSpace Space => space ??= new PhysicsSpace(settings, world.Log);

    /// <summary>Replaces the settings; they apply from the next step.</summary>
    public void Configure(PhysicsSettings replacement)
    {
        ArgumentNullException.ThrowIfNull(replacement);
        world.CheckThread();
        settings = replacement;
        space?.ApplySettings(replacement);
        layerVersion = -1;
        syncAll = true;
    }

    /// <summary>
    /// The world is being torn down: what leaves the space from now on stays in it until it is freed whole, and no
    /// step runs. Queries still answer from what is registered.
    /// </summary>
    internal void BeginDisposal() => space?.Retire();

    /// <summary>Frees the native space and everything in it.</summary>
    public void Dispose()
    {
        space?.Dispose();
        space = null;
    }

    /// <summary>An object gained or lost a component with a trigger hook: who hears which trigger reports is asked anew.</summary>
    internal void TriggerListenersChanged() => triggerListenerVersion++;

    /// <summary>An object gained or lost a component with a contact hook: who hears which contacts is asked anew.</summary>
    internal void ContactListenersChanged() => space?.ContactListenersChanged();

    // ---- Registration (from the components' enable and disable hooks) ----

    internal void Register(PhysicsBody body)
    {
        world.CheckThread();
        var entity = body.Entity;
        if (bodyOf.ContainsKey(entity))
        {
            world.Log.Warning("Second physics body on one object ignored: an object has one body", entity);
            return;
        }

        bodyOf.Add(entity, body);
        bodies.Add(body);
        CreateNative(body);
        BodiesChangedUnder(entity);
        if (body.Interpolate)
        {
            StartInterpolating(body);
        }
    }

    private void CreateNative(PhysicsBody body)
    {
        var s = Space;
        var entity = body.Entity;
        body.BuiltKind = body.Kind;
        if (body.Kind == BodyKind.Static)
        {
            body.Native = s.StaticBody;
            return;
        }

        var (position, angle) = PoseOf(entity);
        var native = s.CreateBody(body.Kind, position, angle, entity, body, body.Parked);
        body.Parked = null;
        if (native is null)
        {
            return;
        }

        native.Drag = body.Drag;
        native.AngularDrag = body.AngularDrag;
        native.UseGravity = body.UseGravity;
        native.FrozenRotation = body.FreezeRotation;
        native.Mass = body.Mass;
        s.AddToSpace(native);
        s.UpdateMassProperties(native);
        body.Native = native;
        body.SyncedPose = entity.PoseVersion;
        body.SyncedAngle = angle;
        NotePlaced(body);
    }

    internal void Unregister(PhysicsBody body)
    {
        if (!bodies.Remove(body))
        {
            return;
        }

        StopInterpolating(body);
        bodyOf.Remove(body.Entity);
        DestroyNative(body);
        BodiesChangedUnder(body.Entity);
    }

    /// <summary>Has every collider on the object and below it look for its body again at the next sync.</summary>
    private void BodiesChangedUnder(Entity entity)
    {
        var components = entity.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Native: not null } collider)
            {
                collider.BodyStale = true;
                QueueSync(collider);
            }
        }

        var children = entity.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            BodiesChangedUnder(children[i]);
        }
    }

    /// <summary>Has a registered collider synced at the next step (it, or what it sits on, changed).</summary>
    internal void QueueSync(Collider collider)
    {
        if (!collider.SyncQueued && collider.Native is not null)
        {
            collider.SyncQueued = true;
            syncQueue.Add(collider);
        }
    }

    /// <summary>An object with registered colliders moved, or changed layer: its static colliders sync at the next step.</summary>
    internal void EntityChanged(Entity entity)
    {
        var components = entity.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { FollowsBody: false } collider)
            {
                QueueSync(collider);
            }
        }
    }

    private void DestroyNative(PhysicsBody body)
    {
        if (body.Native is { } native && native.Kind != BodyKind.Static)
        {
            foreach (var joint in joints)
            {
                if (joint.Native is { } j && (j.BodyA == native || j.BodyB == native))
                {
                    joint.Native = null;
                }
            }

            Space.RemoveBody(native);
            body.Parked = native;
        }

        body.Native = null;
    }

    internal void Register(Collider collider)
    {
        world.CheckThread();
        if (collider.Order == 0)
        {
            collider.Order = ++nextOrder;
        }

        colliderRegistrations++;
        collider.Native = Space.CreateCollider(collider.Order, collider.Entity, collider, collider.Parked);
        collider.Parked = null;
        UpdateWatch(collider);
        collider.BuiltBody = null;
        collider.BuiltLayer = -1;
        collider.GeometryDirty = true;
        collider.BodyStale = true;
        collider.FollowsBody = false;
        colliders.Add(collider);
        collider.Entity.ReportsMovesToPhysics = true;
        QueueSync(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (!colliders.Remove(collider))
        {
            return;
        }

        colliderRegistrations++;

        if (collider.Native is { } native)
        {
            StopWatch(native);
            Space.RemoveCollider(native);
            collider.Parked = native;
        }

        collider.Native = null;
        collider.BuiltBody = null;
        collider.FollowsBody = false;
    }

    internal void Register(Joint joint)
    {
        world.CheckThread();
        joints.Add(joint);
    }

    internal void Unregister(Joint joint)
    {
        if (!joints.Remove(joint))
        {
            return;
        }

        if (joint.Native is { } native)
        {
            Space.RemoveJoint(native);
        }

        joint.Native = null;
    }
}
