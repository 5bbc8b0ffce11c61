/*
 * Creates, changes, moves and removes the bodies of a physics space, keeping each managed
 * NativeBody in step with its Chipmunk body. A body takes a slot in the bodies table, and the slot
 * number is stored in the native body as user data, which leads the velocity callback back to the
 * managed object. Forces and impulses are only summed on the body when they are given; the
 * callback turns the sums into velocity during a step and then clears them. Mass properties are
 * derived from the body's solid colliders and written to Chipmunk only while the body is dynamic.
 * Removal takes shapes and joints out before the body itself.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

internal sealed unsafe partial class PhysicsSpace
{
    /// <summary>
    /// Creates a dynamic or kinematic body, not yet in the space, in <paramref name="reuse"/> if given (a body this
    /// space removed before). Returns null (with a warning) on bad values.
    /// </summary>
    public NativeBody? CreateBody(BodyKind kind, PlaneVector position, double angle, Entity? context, object? owner, NativeBody? reuse = null)
    {
        // Static callers share the one StaticBody, so position, angle, context and owner are
        // ignored here, and no slot is taken.
        if (kind == BodyKind.Static)
        {
            return StaticBody;
        }

        if (!InReach(position) || !InReach(angle))
        {
            Refuse("Physics body refused: its position or angle is not finite or beyond 1e9", context);
            return null;
        }

        // Taken only after the pose has passed, so a refused body uses up neither a slot nor a
        // native body.
        var id = Take(ref bodies, freeBodies, ref bodyHigh);
        var handle = kind == BodyKind.Dynamic ? Chipmunk.cpBodyNew(1, 1) : Chipmunk.cpBodyNewKinematic();
        LiveBodies++;
        NativeBody body;
        // Handle is 0 only after RemoveBody has let go of the native body. An object still in use
        // is therefore not overwritten; a new one is made instead.
        if (reuse is { Handle: 0 } && reuse.Kind != BodyKind.Static)
        {
            body = reuse;
            body.Renew(id, handle, kind, context, owner);
        }
        else
        {
            body = new NativeBody { Id = id, Handle = handle, Kind = kind, Context = context, Owner = owner };
        }

        bodies[id] = body;
        NoteMoversChanged();
        Chipmunk.cpBodySetUserData(handle, id);
        // Replaces Chipmunk's own velocity integration, damping included. Kinematic bodies get it
        // too, so SetKind need not install it; IntegrateVelocity returns early for them.
        Chipmunk.cpBodySetVelocityUpdateFunc(handle, &OnVelocityUpdate);
        Chipmunk.cpBodySetPosition(handle, Cp(position));
        Chipmunk.cpBodySetAngle(handle, angle);
        body.Position = position;
        body.Angle = angle;
        (body.Sin, body.Cos) = Math.SinCos(angle);
        return body;
    }

    /// <summary>
    /// Colliders of a moving body get no shapes while InSpace is false, so they need a Rebuild
    /// after this call. The flag also keeps a body from being added twice, which Chipmunk does not
    /// allow.
    /// </summary>
    public void AddToSpace(NativeBody body)
    {
        if (body.Kind == BodyKind.Static || body.InSpace)
        {
            return;
        }

        Chipmunk.cpSpaceAddBody(space, body.Handle);
        body.InSpace = true;
        NoteMoversChanged();
    }

    /// <summary>
    /// Shapes and joints go first because they refer to the native body. The colliders stay listed
    /// on the body, so it can be added again and its shapes rebuilt.
    /// </summary>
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

        // While the space is retired the body stays in its native array (a linear search to take out) and is freed
        // after the space; it is never added again, since only its removal comes here then.
        if (!retiring)
        {
            Chipmunk.cpSpaceRemoveBody(space, body.Handle);
        }

        body.InSpace = false;
        NoteMoversChanged();
        // Amounts and a move asked for before the removal must not act when the body is added
        // again.
        body.ClearSums();
        body.HasMove = false;
    }

    /// <summary>
    /// Ends the body for good: it leaves the space, its colliders pass to the static body, its
    /// joints are removed, and its slot becomes free. The static body in slot 0 is kept, as the
    /// others fall back on it.
    /// </summary>
    public void RemoveBody(NativeBody body)
    {
        if (body.Kind == BodyKind.Static && body.Id == 0)
        {
            return;
        }

        RemoveFromSpace(body);
        // AttachCollider takes the collider out of this list, so walking backwards keeps the
        // remaining indexes valid. The colliders live on without shapes until their next Rebuild.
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

        if (retiring)
        {
            // Only the handle is noted here; the native body must outlive the space that still
            // lists it, and LiveBodies is not lowered yet.
            retiredBodies.Add(body.Handle);
        }
        else
        {
            Chipmunk.cpBodyFree(body.Handle);
            LiveBodies--;
        }

        bodies[body.Id] = null;
        NoteMoversChanged();
        // The slot can now go to another body, so an id identifies a body only while that body
        // lives.
        freeBodies.Push(body.Id);
        // Marks the object as free for CreateBody to reuse.
        body.Handle = 0;
    }

    /// <summary>Switches a body between dynamic and kinematic; velocity is zeroed and mass properties restored.</summary>
    public void SetKind(NativeBody body, BodyKind kind)
    {
        // A static body cannot be switched, nor can another body become static.
        if (body.Kind == kind || body.Kind == BodyKind.Static || kind == BodyKind.Static)
        {
            return;
        }

        body.Kind = kind;
        triggerPass.BodyKindChanged();
        NoteMoversChanged();
        Chipmunk.cpBodySetType(body.Handle, kind == BodyKind.Dynamic ? CpBodyType.Dynamic : CpBodyType.Kinematic);
        if (kind == BodyKind.Dynamic)
        {
            // Chipmunk drops mass and moment when the type changes, so a body turning dynamic
            // needs its stored values written again.
            ApplyMassProperties(body);
        }

        Chipmunk.cpBodySetVelocity(body.Handle, default);
        Chipmunk.cpBodySetAngularVelocity(body.Handle, 0);

        // The sums a body becoming dynamic holds were added after the switch was asked for, so they stay.
        if (kind != BodyKind.Dynamic)
        {
            body.ClearSums();
        }

        // A pending move has meaning only for the kind it was asked of.
        body.HasMove = false;
        RecheckJoints(body);
    }

    /// <summary>Sets mass, frozen rotation and drags; refuses non-positive or non-finite mass and negative drag.</summary>
    public bool SetMass(NativeBody body, double mass, Entity? context)
    {
        // IntegrateVelocity divides by the mass, so zero, NaN and infinity must not get in.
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
            // The infinite moment of a frozen body stops torque from changing its spin but would
            // not end a spin it already has.
            Chipmunk.cpBodySetAngularVelocity(body.Handle, 0);
        }

        RecheckJoints(body);
    }

    public bool SetDrag(NativeBody body, double drag, bool angular, Entity? context)
    {
        // Positive infinity passes on purpose: IntegrateVelocity takes it as a full stop. NaN
        // needs its own test because NaN < 0 is false.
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

        // Sums area, first moment and second moment about the body's origin over all solid parts;
        // the shift to the centre of mass comes after the loops. Segments add nothing.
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
                        // Each edge adds the signed triangle it forms with the origin. For the
                        // unit square with corners (0,0), (1,0), (1,1), (0,1) the sums are area 1,
                        // first (0.5, 0.5) and second 2/3.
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
                    // A disc's own r²/2 plus the squared distance of its centre from the origin:
                    // radius 1 at (2, 0) gives 4.5 times its area.
                    second += a * ((r * r / 2) + c.LengthSquared);
                }
            }
        }

        // Scales by density, then moves the moment to the centre of mass by the parallel axis
        // theorem: the unit square with mass 1 gives 2/3 - 1/2 = 1/6. Too little area gives NaN,
        // which leads to the fallback below.
        var moment = area > 1e-12 ? (body.Mass / area * second) - (body.Mass * (first / area).LengthSquared) : double.NaN;
        if (double.IsFinite(moment) && Finite(first / area))
        {
            body.CentreOfMass = first / area;
            // Rounding may bring the moment of a tiny shape to zero or below, and the moment is
            // used as a divisor.
            body.Moment = Math.Max(moment, 1e-12);
        }
        else
        {
            body.CentreOfMass = default;
            // Without usable area the body turns like a disc of radius 0.5 about its origin: mass
            // 2 gives 0.25.
            body.Moment = body.Mass * 0.5 * 0.5 / 2;
        }

        // A kinematic body only stores the values; SetKind writes them when it turns dynamic.
        if (body.Kind == BodyKind.Dynamic)
        {
            ApplyMassProperties(body);
            RecheckJoints(body);
        }
    }

    /// <summary>
    /// Writes the stored values to the native body, which must be dynamic. Chipmunk keeps a body's
    /// place by its centre of gravity, so changing that centre would shift the origin; the origin
    /// is read first and put back last.
    /// </summary>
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

        // A move of a static body is ignored rather than refused, so the result is still true.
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
            // The space's index holds the shapes' boxes from the old pose; without this, queries
            // before the next step would look in the old place.
            Chipmunk.cpSpaceReindexShapesForBody(space, body.Handle);
        }

        foreach (var collider in body.Colliders)
        {
            // The managed world points and bounds are computed apart from Chipmunk's and must
            // follow the new pose as well.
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

        // A body that is frozen or not dynamic ignores a finite value and still returns true; only
        // a non-finite one is refused.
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
            // Not an error: the amount is dropped without a warning, since no step would use it.
            return true;
        }

        // Each mode has its own sum because IntegrateVelocity treats them differently by mass and
        // time. Calls before the same step add up.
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

        // The turning part goes in under the same mode as the linear one. An arm of (0, 1) with a
        // push of (1, 0) gives -1, a clockwise turn. AddAmount tests the product again, as finite
        // inputs can overflow.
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

        // Only the last target before a step counts, because a later call overwrites it.
        body.HasMove = true;
        body.MoveTarget = target;
        body.MoveAngle = angle;
        return true;
    }

    /// <summary>
    /// Called by Chipmunk through a plain function pointer, so it has no instance and finds the
    /// space through stepping. An exception must not cross into native code: the first one is kept
    /// in callbackFailure and later ones are dropped.
    /// </summary>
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

    /// <summary>
    /// Works out a dynamic body's new velocity from its old one, gravity, the summed amounts and
    /// drag. Gravity comes from the settings and the body's UseGravity, not from the values
    /// Chipmunk passes to the callback.
    /// </summary>
    private void IntegrateVelocity(nint handle, double dt)
    {
        var body = bodies[(int)Chipmunk.cpBodyGetUserData(handle)];
        if (body is null || body.Kind != BodyKind.Dynamic)
        {
            return;
        }

        var g = body.UseGravity ? new PlaneVector(settings.Gravity.X, settings.Gravity.Y) : default;
        var v = Plane(Chipmunk.cpBodyGetVelocity(handle));
        // Impulses and velocity changes apply whole; forces, accelerations and gravity are scaled
        // by dt. With mass 2 and dt 0.02, a force of 10 adds 0.1 and an impulse of 10 adds 5.
        v = v + (body.Impulse / body.Mass) + body.VelocityChange + ((g + (body.Force / body.Mass) + body.Acceleration) * dt);
        // Dividing slows the body without ever reversing it, however large the drag: drag 5 with
        // dt 0.02 divides by 1.1. Infinite drag is its own case because infinity times a dt of 0
        // is NaN.
        v = double.IsPositiveInfinity(body.Drag) ? default : v / (1 + (body.Drag * dt));
        if (Finite(v))
        {
            Chipmunk.cpBodySetVelocity(handle, Cp(v));
        }
        else
        {
            // The old velocity stays, and only the first body that overflowed is remembered.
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

        // Cleared even after an overflow or with rotation frozen, so each amount acts in one step
        // only and unused torque does not pile up.
        body.ClearSums();
    }
}
