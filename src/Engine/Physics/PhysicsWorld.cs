using System;
using System.Collections.Generic;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>A ray hit: point, normal, distance along the ray and the collider hit.</summary>
public readonly record struct RayHit(Vector2 Point, Vector2 Normal, float Distance, Collider Collider);

/// <summary>
/// The world's 2D physics: syncs bodies, colliders and joints into the native space, steps it inside each fixed
/// step, writes poses back and delivers joint breaks, contacts and trigger overlaps to components.
/// </summary>
public sealed class PhysicsWorld : IDisposable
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

    /// <summary>Frees the native space and everything in it.</summary>
    public void Dispose()
    {
        space?.Dispose();
        space = null;
    }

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
        var native = s.CreateBody(body.Kind, position, angle, entity, body);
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
    }

    internal void Unregister(PhysicsBody body)
    {
        if (!bodies.Remove(body))
        {
            return;
        }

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

        collider.Native = Space.CreateCollider(collider.Order, collider.Entity, collider, collider.Parked);
        collider.Parked = null;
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

        if (collider.Native is { } native)
        {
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

    // ---- Sync ----

    private static (PlaneVector Position, double Angle) PoseOf(Entity entity)
    {
        var p = entity.Position;
        var right = entity.Right;
        return (new PlaneVector(p.X, p.Y), Math.Atan2(right.Y, right.X));
    }

    /// <summary>Brings the native space up to date with the components: kinds, teleports, layers, shapes, joints.</summary>
    internal void Sync()
    {
        var s = Space;
        bodies.Compact();
        if (colliders.Compact())
        {
            syncAll = true;
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i] is not { } body)
            {
                continue;
            }

            if (body.Kind != body.BuiltKind)
            {
                if (body.Kind == BodyKind.Static || body.BuiltKind == BodyKind.Static || body.Native is null)
                {
                    DestroyNative(body);
                    CreateNative(body);
                    BodiesChangedUnder(body.Entity);
                }
                else
                {
                    s.SetKind(body.Native, body.Kind);
                    body.BuiltKind = body.Kind;
                }
            }

            if (body.Native is not { } native || native.Kind == BodyKind.Static)
            {
                continue;
            }

            var pose = body.Entity.PoseVersion;
            if (pose != body.SyncedPose)
            {
                var (position, angle) = PoseOf(body.Entity);
                s.Teleport(native, position, angle, body.Entity);
                body.SyncedPose = pose;
                body.SyncedAngle = angle;
            }
        }

        var layersChanged = layerVersion != settings.Version;
        layerVersion = settings.Version;
        SyncColliders(s, layersChanged);
        for (var i = 0; i < joints.Count; i++)
        {
            SyncJoint(s, joints[i]);
        }
    }

    // A level's thousands of static colliders change rarely: each step syncs the colliders moving with bodies and
    // those queued since the last step (added, edited, moved, re-layered or with a body changed above them), in the
    // order of the full walk, so the native space sees the same changes in the same order. Everything else would
    // find nothing to do. A settings change, or renumbered slots, walks every collider once.
    private void SyncColliders(PhysicsSpace s, bool layersChanged)
    {
        nextFollowing.Clear();
        var surfacesChanged = surfaceVersion != settings.SurfaceVersion;
        surfaceVersion = settings.SurfaceVersion;
        if (syncAll || layersChanged || surfacesChanged || syncQueue.Count + following.Count > colliders.Live / 2)
        {
            syncAll = false;
            for (var i = 0; i < colliders.Count; i++)
            {
                if (colliders[i] is { } collider)
                {
                    SyncOne(s, collider, layersChanged);
                }
            }
        }
        else
        {
            // Both lists in slot order; following entries of colliders since left, re-added or queued are skipped
            // before they are compared, so the merge keeps that order.
            syncQueue.Sort(BySlot);
            int q = 0, f = 0;
            while (true)
            {
                while (f < following.Count && !(following[f] is { FollowsBody: true, SyncQueued: false, Native: not null } kept && colliders[Slot(kept)] == kept))
                {
                    f++;
                }

                if (q == syncQueue.Count && f == following.Count)
                {
                    break;
                }

                var collider = f == following.Count || (q < syncQueue.Count && Slot(syncQueue[q]) < Slot(following[f])) ? syncQueue[q++] : following[f++];
                if (collider.Native is not null && colliders[Slot(collider)] == collider)
                {
                    SyncOne(s, collider, layersChanged);
                }
            }
        }

        for (var i = 0; i < syncQueue.Count; i++)
        {
            syncQueue[i].SyncQueued = false;
        }

        syncQueue.Clear();
        (following, nextFollowing) = (nextFollowing, following);
    }

    private static readonly Comparison<Collider> BySlot = static (a, b) => Slot(a).CompareTo(Slot(b));

    private static int Slot(Collider collider) => ((ISlotted)collider).Slot;

    private void SyncOne(PhysicsSpace s, Collider collider, bool layersChanged)
    {
        SyncCollider(s, collider, layersChanged);
        collider.FollowsBody = collider.Native is not null && collider.BuiltBody is { Native.Kind: not BodyKind.Static };
        if (collider.FollowsBody)
        {
            nextFollowing.Add(collider);
        }
    }

    private void SyncCollider(PhysicsSpace s, Collider collider, bool layersChanged)
    {
        if (collider.Native is not { } native)
        {
            return;
        }

        var entity = collider.Entity;
        var pose = entity.PoseVersion;
        var body = collider.BuiltBody;
        if (collider.BodyStale || pose != collider.BuiltPose || body is null)
        {
            collider.BodyStale = false;
            body = entity.GetInParents<PhysicsBody>();
            if (body is not null && (body.Native is null || !body.IsActiveAndEnabled))
            {
                body = FirstRegisteredBody(entity);
            }
        }

        var rebuild = collider.GeometryDirty || collider.GeometryChanged();
        if (body != collider.BuiltBody || native.Body != (body?.Native ?? s.StaticBody))
        {
            s.ForgetPairs(native);
            s.AttachCollider(native, body?.Native ?? s.StaticBody);
            collider.BuiltBody = body;
            rebuild = true;
        }

        var bodyEntity = body is { Native.Kind: not BodyKind.Static } ? body.Entity : null;
        if (!rebuild && pose != collider.BuiltPose)
        {
            rebuild = bodyEntity is null || collider.BuiltBodyPose != bodyEntity.PoseVersion || bodyEntity != entity;
        }

        if (layersChanged || entity.Layer != collider.BuiltLayer)
        {
            s.SetLayer(native, entity.Layer);
            collider.BuiltLayer = entity.Layer;
        }

        var friction = collider.Friction ?? settings.Friction;
        var bounciness = collider.Bounciness ?? settings.Bounciness;
        if (friction != native.Friction || bounciness != native.Elasticity)
        {
            s.SetSurface(native, friction, bounciness);
        }

        if (collider.trigger != native.Sensor)
        {
            s.ForgetPairs(native);
            s.SetSensor(native, collider.trigger);
        }

        if (rebuild)
        {
            var origin = PlaneVector.Zero;
            var angle = 0.0;
            if (bodyEntity is not null)
            {
                origin = native.Body.Position;
                angle = native.Body.Angle;
            }

            native.ClearParts();
            collider.BuildParts(native, new PlaneProjection(entity.LocalToWorld, origin, angle, entity.LossyScale));
            s.Rebuild(native);
            collider.GeometryDirty = false;
            collider.MarkGeometryBuilt();
        }

        collider.BuiltPose = pose;
        collider.BuiltBodyPose = bodyEntity?.PoseVersion ?? -1;
    }

    private PhysicsBody? FirstRegisteredBody(Entity entity)
    {
        for (var e = entity; e is not null; e = e.Parent)
        {
            if (bodyOf.TryGetValue(e, out var body) && body.Native is not null)
            {
                return body;
            }
        }

        return null;
    }

    private void SyncJoint(PhysicsSpace s, Joint joint)
    {
        if (joint.Native is { } existing)
        {
            var changed = new JointParameters { BreakForce = joint.BreakForce, BreakTorque = joint.BreakTorque };
            joint.Fill(ref changed);
            s.UpdateJoint(existing, changed);
            s.AttachJoint(existing);
            return;
        }

        var own = joint.Entity.Get<PhysicsBody>();
        if (own?.Native is not { Kind: not BodyKind.Static } a)
        {
            return;
        }

        var b = s.StaticBody;
        if (joint.ConnectedBody is { } connected)
        {
            if (connected.Native is not { } nb)
            {
                return;
            }

            b = nb;
        }

        var worldAnchor = joint.Entity.TransformPoint(new Vector3(joint.Anchor, 0));
        var anchorA = ToBody(a, new PlaneVector(worldAnchor.X, worldAnchor.Y));
        var anchorB = !joint.HasConnectedAnchor
            ? ToBody(b, new PlaneVector(worldAnchor.X, worldAnchor.Y))
            : b.Kind == BodyKind.Static
                ? new PlaneVector(joint.ConnectedAnchor.X, joint.ConnectedAnchor.Y)
                : ToBody(b, Plane(joint.ConnectedBody!.Entity.TransformPoint(new Vector3(joint.ConnectedAnchor, 0))));
        var parameters = new JointParameters { BreakForce = joint.BreakForce, BreakTorque = joint.BreakTorque };
        joint.Fill(ref parameters);

        // A refused joint is retried only once one of its own values or bodies has changed, so it warns once.
        var attempt = (a, b, joint.Anchor, joint.HasConnectedAnchor ? joint.ConnectedAnchor : joint.Anchor, joint.HasConnectedAnchor, parameters);
        if (joint.Refused is { } refused && refused.Equals(attempt))
        {
            return;
        }

        joint.Native = s.CreateJoint(joint.Kind, a, b, anchorA, anchorB, parameters, joint.Entity, joint);
        if (joint.Native is { } created)
        {
            joint.Refused = null;
            s.AttachJoint(created);
        }
        else
        {
            joint.Refused = attempt;
        }
    }

    private static PlaneVector Plane(Vector3 v) => new(v.X, v.Y);

    private static PlaneVector ToBody(NativeBody body, PlaneVector world) =>
        body.Kind == BodyKind.Static ? world : (world - body.Position).Rotate(Math.Cos(-body.Angle), Math.Sin(-body.Angle));

    // ---- Step ----

    /// <summary>One simulation step with its reports, inside a fixed step.</summary>
    internal void Step()
    {
        if (space is null && bodies.Live == 0 && colliders.Live == 0)
        {
            return;
        }

        Sync();
        var s = Space;
        s.Step(world.Clock.FixedStep);
        RebuildDiverged(s);
        WriteBack();
        DispatchJointBreaks(s);
        DispatchContacts(s);
        DispatchTriggers(s);
    }

    /// <summary>Builds bodies the step left diverged anew, at rest at their object's pose (the last sane one).</summary>
    private void RebuildDiverged(PhysicsSpace s)
    {
        if (s.DivergedBodies.Count == 0)
        {
            return;
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i] is not { Native.Diverged: true } body)
            {
                continue;
            }

            if (!body.DivergenceReported)
            {
                body.DivergenceReported = true;
                world.Log.Warning("Physics body: the simulation diverged (forces, masses or joints out of range); it was stopped at its last pose", body.Entity);
            }

            DestroyNative(body);
            CreateNative(body);
            BodiesChangedUnder(body.Entity);
        }
    }

    private void WriteBack()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i] is not { } body || body.Native is not { InSpace: true } native || native.Kind == BodyKind.Static
                || (native.Kind == BodyKind.Kinematic && !native.MoveVelocitySet))
            {
                continue;
            }

            var entity = body.Entity;
            var turn = native.Angle - body.SyncedAngle;
            entity.MoveInPlane((float)native.Position.X, (float)native.Position.Y, turn != 0, (float)(turn * (180 / Math.PI)));

            body.SyncedAngle = native.Angle;
            body.SyncedPose = entity.PoseVersion;
            foreach (var part in native.Colliders)
            {
                if (part.Owner is Collider collider)
                {
                    collider.BuiltPose = collider.Entity.PoseVersion;
                    collider.BuiltBodyPose = body.SyncedPose;
                }
            }
        }
    }

    private void DispatchJointBreaks(PhysicsSpace s)
    {
        foreach (var native in s.BrokenJoints)
        {
            if (native.Owner is not Joint joint || !joint.IsAlive)
            {
                continue;
            }

            joint.Broken = true;
            world.Delivery.JointBreak(joint.Entity, (float)(native.LastForce > native.BreakForce ? native.LastForce : native.LastTorque));
            joint.DestroyImmediate();
        }
    }

    private void DispatchContacts(PhysicsSpace s)
    {
        foreach (var e in s.ContactEvents)
        {
            if (e.LowerOwner is not Collider lower || e.HigherOwner is not Collider higher)
            {
                continue;
            }

            // Each side is told only if something on it listens; a listener added by the first side's report still hears the second.
            if (e.Record >= 0)
            {
                ref readonly var r = ref s.Record(e.Record);
                if (HearsContacts(lower))
                {
                    FillContact(higher, lower, r, flip: true);
                    SendContact(lower, e.Kind);
                }

                if (HearsContacts(higher))
                {
                    FillContact(lower, higher, r, flip: false);
                    SendContact(higher, e.Kind);
                }
            }
            else
            {
                if (HearsContacts(lower))
                {
                    FillContactEnd(higher, lower);
                    SendContact(lower, e.Kind);
                }

                if (HearsContacts(higher))
                {
                    FillContactEnd(lower, higher);
                    SendContact(higher, e.Kind);
                }
            }
        }
    }

    private static bool HearsContacts(Collider receiver) =>
        receiver.Entity.ContactListeners > 0
        || (receiver.BuiltBody is { } body && body.Entity != receiver.Entity && body.Entity.ContactListeners > 0);

    private void FillContact(Collider other, Collider receiver, in ContactRecord r, bool flip)
    {
        var report = contactReport;
        report.Other = other;
        report.OtherEntity = other.Entity;
        report.OtherBody = other.BuiltBody;
        report.OtherBodyEntity = other.BuiltBody?.Entity;
        report.Receiver = receiver;
        var sign = flip ? -1f : 1f;
        report.PointCount = r.Count;
        report.Point0 = new Vector2((float)r.Point0.X, (float)r.Point0.Y);
        report.Point1 = r.Count > 1 ? new Vector2((float)r.Point1.X, (float)r.Point1.Y) : default;
        report.Separation0 = (float)r.Separation0;
        report.Separation1 = r.Count > 1 ? (float)r.Separation1 : 0;
        report.Normal = new Vector2((float)r.Normal.X, (float)r.Normal.Y) * sign;
        report.RelativeVelocity = new Vector2((float)r.RelativeVelocity.X, (float)r.RelativeVelocity.Y) * -sign;
    }

    private void FillContactEnd(Collider other, Collider receiver)
    {
        var report = contactReport;
        report.Other = other;
        report.OtherEntity = other.Entity;
        report.OtherBody = other.BuiltBody;
        report.OtherBodyEntity = other.BuiltBody?.Entity;
        report.Receiver = receiver;
        report.PointCount = 0;
        report.Point0 = report.Point1 = report.Normal = report.RelativeVelocity = default;
        report.Separation0 = report.Separation1 = 0;
    }

    private void SendContact(Collider receiver, PairEventKind kind)
    {
        // The collider's object hears it, and the body's object when the body sits higher up.
        var hook = HookDelivery.ContactHook(kind);
        world.Delivery.ToObject(receiver.Entity, hook, contactReport);
        if (receiver.BuiltBody is { } body && body.Entity != receiver.Entity)
        {
            world.Delivery.ToObject(body.Entity, hook, contactReport);
        }
    }

    private void DispatchTriggers(PhysicsSpace s)
    {
        foreach (var e in s.TriggerEvents)
        {
            if (e.LowerOwner is not Collider lower || e.HigherOwner is not Collider higher)
            {
                continue;
            }

            if (HearsTriggers(lower))
            {
                FillTrigger(higher, lower);
                SendTrigger(lower, e.Kind);
            }

            if (HearsTriggers(higher))
            {
                FillTrigger(lower, higher);
                SendTrigger(higher, e.Kind);
            }
        }
    }

    private static bool HearsTriggers(Collider receiver) =>
        receiver.Entity.TriggerListeners > 0
        || (receiver.BuiltBody is { } body && body.Entity != receiver.Entity && body.Entity.TriggerListeners > 0);

    private void FillTrigger(Collider other, Collider receiver)
    {
        var report = triggerReport;
        report.Other = other;
        report.OtherEntity = other.Entity;
        report.OtherBody = other.BuiltBody;
        report.OtherBodyEntity = other.BuiltBody?.Entity;
        report.Receiver = receiver;
    }

    private void SendTrigger(Collider receiver, PairEventKind kind)
    {
        var hook = HookDelivery.TriggerHook(kind);
        world.Delivery.ToObject(receiver.Entity, hook, triggerReport);
        if (receiver.BuiltBody is { } body && body.Entity != receiver.Entity)
        {
            world.Delivery.ToObject(body.Entity, hook, triggerReport);
        }
    }

    // ---- Queries ----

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
