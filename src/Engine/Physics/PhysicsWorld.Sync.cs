using System;
using System.Numerics;

namespace Brassholm.Engine;

public sealed partial class PhysicsWorld
{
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
                NotePlaced(body);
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

    private static int Slot(Collider collider) => collider.RegistrySlot;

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
            // A moving body carries its shapes: only a change below the body, of its scale or out of the plane
            // changes the geometry on the body.
            rebuild = bodyEntity is null || collider.BuiltPoseBelowBody != entity.PoseVersionBelow(bodyEntity)
                || collider.BuiltBodyScale != bodyEntity.LossyScale || !bodyEntity.TurnsOnlyInPlane();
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
            var shown = bodyEntity is not null && body!.Poses.Showing;
            if (shown)
            {
                // A sync between frame phases (a query's) sees the body's object at its shown pose: the shapes are
                // placed on the body from that pose, and built again from the step pose at the next step's sync.
                (origin, angle) = PoseOf(bodyEntity!);
            }
            else if (bodyEntity is not null)
            {
                origin = native.Body.Position;
                angle = native.Body.Angle;
            }

            native.ClearParts();
            collider.BuildParts(native, new PlaneProjection(entity.LocalToWorld, origin, angle, entity.LossyScale));
            s.Rebuild(native);
            collider.GeometryDirty = shown;
            collider.MarkGeometryBuilt();
            collider.Builds++;
        }

        // Nothing on the chain moved since the last build or write-back, and the body is the same: what is kept of
        // the chain below the body and of its scale still holds (reading the scale would work out a moved body's matrix).
        if (rebuild || pose != collider.BuiltPose)
        {
            collider.BuiltPoseBelowBody = bodyEntity is null ? -1 : entity.PoseVersionBelow(bodyEntity);
            collider.BuiltBodyScale = bodyEntity?.LossyScale ?? default;
        }

        collider.BuiltPose = pose;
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

        // The anchors are read from the objects' poses: a joint made between frame phases waits for the step's
        // sync, where they hold step poses again.
        if (own.Poses.Showing || joint.ConnectedBody is { Poses.Showing: true })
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
}
