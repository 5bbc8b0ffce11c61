using System;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

internal sealed unsafe partial class PhysicsSpace
{
    /// <summary>
    /// One simulation step: kinematic move velocities, the native step (callbacks only record), write-back of the
    /// poses, joint breaks, then the contact and trigger events of the step.
    /// </summary>
    public void Step(double dt)
    {
        DivergedBodies.Clear();
        if (!double.IsFinite(dt) || dt <= 0)
        {
            log.Warning("Physics step refused: the step length must be positive and finite");
            return;
        }

        // The library integrates the bodies it can do exactly itself; the layer's callback takes only the rest.
        var gravity = settings.Gravity;
        var nativeGravityUsable = float.IsFinite(gravity.X) && float.IsFinite(gravity.Y);
        if (nativeGravityUsable && gravity != nativeGravity)
        {
            SetNativeGravity(gravity);
        }

        if (bodyMotion.Length < bodyHigh)
        {
            Array.Resize(ref bodyMotion, bodies.Length);
        }

        bodyMotion[0].Handle = StaticBody.Handle;
        for (var i = 1; i < bodyHigh; i++)
        {
            var body = bodies[i];
            if (body is not { InSpace: true })
            {
                continue;
            }

            ref var motion = ref bodyMotion[i];
            motion.Handle = body.Handle;

            if (body.Kind == BodyKind.Dynamic)
            {
                // Nothing below changes the velocities of a dynamic body: they are the ones the step begins with.
                var w = AngularVelocityOf(body.Handle);
                var managed = !nativeGravityUsable || !body.NativeLinearExact || !PrepareNativeAngularDrag(body, w, dt);
                if (managed != body.ManagedIntegration)
                {
                    Chipmunk.cpBodySetVelocityUpdateFunc(body.Handle, managed ? &OnVelocityUpdate : Chipmunk.UpdateVelocity);
                    body.ManagedIntegration = managed;
                }

                motion.Velocity = VelocityOf(body.Handle);
                motion.AngularVelocity = w;
                continue;
            }

            if (body.Kind == BodyKind.Kinematic)
            {
                var velocity = (body.MoveTarget - body.Position) / dt;
                if (body.HasMove && !(Math.Abs(velocity.X) <= MaxSpeed && Math.Abs(velocity.Y) <= MaxSpeed))
                {
                    body.HasMove = false;
                    log.Warning("Physics body: a kinematic move too far for one step was refused", body.Context);
                }

                if (body.HasMove)
                {
                    var turn = WrapAngle(body.MoveAngle - body.Angle);
                    Chipmunk.cpBodySetVelocity(body.Handle, Cp(velocity));
                    Chipmunk.cpBodySetAngularVelocity(body.Handle, turn / dt);
                    body.MoveVelocitySet = true;
                }
                else if (body.MoveVelocitySet)
                {
                    Chipmunk.cpBodySetVelocity(body.Handle, default);
                    Chipmunk.cpBodySetAngularVelocity(body.Handle, 0);
                    body.MoveVelocitySet = false;
                }
            }

            motion.Velocity = VelocityOf(body.Handle);
            motion.AngularVelocity = AngularVelocityOf(body.Handle);
        }

        NativeStep(dt);
        ReadContacts();

        if (callbackFailure is { } failure)
        {
            callbackFailure = null;
            log.Error($"Physics callback failed: {failure.GetType().Name}: {failure.Message}\n{failure.StackTrace}");
        }

        if (overflowBody is { } overflow)
        {
            overflowBody = null;
            log.Warning("Physics body: its accumulated forces overflowed; its velocity was kept", overflow.Context);
        }

        WriteBack();
        CheckJoints(dt);
        BuildContactEvents();
        triggerPass.Run();
    }

    /// <summary>
    /// Lets the library's integration, w' = w + τ·(1/I)·dt, give exactly the layer's angular drag, w' = w / (1 + d·dt),
    /// through a torque found for this step; false if none gives the same double, and the layer integrates the body.
    /// </summary>
    /// <remarks>
    /// Nothing changes w between now and the integration inside the step. w' is within a factor of two of w, so
    /// w' − w is exact and w + (w' − w) is w' again: the torque must only make τ·(1/I)·dt come out as w' − w, which
    /// the nearest doubles around its quotient do.
    /// </remarks>
    private static bool PrepareNativeAngularDrag(NativeBody body, double w, double dt)
    {
        if (body.AngularDrag == 0 || body.FrozenRotation)
        {
            return true;
        }

        if (w == 0)
        {
            return true;
        }

        var wanted = double.IsPositiveInfinity(body.AngularDrag) ? 0 : w / (1 + (body.AngularDrag * dt));
        var change = wanted - w;
        var inverse = 1.0 / body.Moment;
        if (!double.IsFinite(change) || !double.IsFinite(inverse) || inverse <= 0 || w + change != wanted)
        {
            return false;
        }

        var torque = change / inverse / dt;
        for (var attempt = 0; attempt < 8 && double.IsFinite(torque); attempt++)
        {
            var applied = torque * inverse * dt;
            if (applied == change)
            {
                SetTorqueInPlace(body.Handle, torque);
                return true;
            }

            torque = applied < change ? Math.BitIncrement(torque) : Math.BitDecrement(torque);
        }

        return false;
    }

    // cpBodySetTorque also wakes the body, walking its arbiters to reset the idle time of all it touches: sleep
    // bookkeeping that nothing reads while sleeping is off, which it always is here, but that every spinning body
    // paid for on every step. The torque is written in place instead, where a probe body found the library keeps
    // it (the field after angle and angular velocity, 128 bytes in); with any other layout the setter serves.
    private static readonly nint TorqueOffset = FindTorqueOffset();

    private static void SetTorqueInPlace(nint body, double torque)
    {
        if (TorqueOffset != 0)
        {
            *(double*)(body + TorqueOffset) = torque;
        }
        else
        {
            Chipmunk.cpBodySetTorque(body, torque);
        }
    }

    private static nint FindTorqueOffset()
    {
        const int AngleOffset = 112;
        var probe = Chipmunk.cpBodyNew(1, 1);
        try
        {
            Chipmunk.cpBodySetAngle(probe, 0.25);
            Chipmunk.cpBodySetAngularVelocity(probe, 0.5);
            Chipmunk.cpBodySetTorque(probe, 0.75);
            var fields = (double*)(probe + AngleOffset);
            return fields[0] == 0.25 && fields[1] == 0.5 && fields[2] == 0.75 ? AngleOffset + (2 * sizeof(double)) : 0;
        }
        finally
        {
            Chipmunk.cpBodyFree(probe);
        }
    }

    // Every step reads each body's velocities before the native step, and its angle, rotation and velocities after
    // it: read in place, where a probe body found the library keeps them, they spare a native call each (the
    // position, which the getter works out from the transform, is still asked for). With any other layout the
    // getters serve.
    private const int VelocityOffset = 80;
    private const int AngleFieldOffset = 112;
    private const int AngularVelocityOffset = 120;
    private const int TransformOffset = 136;
    private static readonly bool ReadsInPlace = ProbeReadsInPlace();

    private static PlaneVector VelocityOf(nint body) =>
        ReadsInPlace ? new PlaneVector(*(double*)(body + VelocityOffset), *(double*)(body + VelocityOffset + sizeof(double))) : Plane(Chipmunk.cpBodyGetVelocity(body));

    private static double AngularVelocityOf(nint body) => ReadsInPlace ? *(double*)(body + AngularVelocityOffset) : Chipmunk.cpBodyGetAngularVelocity(body);

    private static double AngleOf(nint body) => ReadsInPlace ? *(double*)(body + AngleFieldOffset) : Chipmunk.cpBodyGetAngle(body);

    private static CpVect RotationOf(nint body)
    {
        if (!ReadsInPlace)
        {
            return Chipmunk.cpBodyGetRotation(body);
        }

        var t = (double*)(body + TransformOffset);
        return new CpVect(t[0], t[1]);
    }

    private static bool ProbeReadsInPlace()
    {
        if (TorqueOffset != AngleFieldOffset + (2 * sizeof(double)))
        {
            return false;
        }

        var probe = Chipmunk.cpBodyNew(2, 3);
        try
        {
            ReadOnlySpan<(double X, double Y, double Angle)> poses = [(1.25, -2.5, 0.75), (-3.0, 0.5, -2.0)];
            foreach (var (x, y, a) in poses)
            {
                Chipmunk.cpBodySetAngle(probe, a);
                Chipmunk.cpBodySetPosition(probe, new CpVect(x, y));
                Chipmunk.cpBodySetVelocity(probe, new CpVect(x + 0.5, y - 4));
                Chipmunk.cpBodySetAngularVelocity(probe, a - 1.5);
                var v = Chipmunk.cpBodyGetVelocity(probe);
                var r = Chipmunk.cpBodyGetRotation(probe);
                var rotation = (double*)(probe + TransformOffset);
                if (!Same(*(double*)(probe + VelocityOffset), v.X) || !Same(*(double*)(probe + VelocityOffset + sizeof(double)), v.Y)
                    || !Same(*(double*)(probe + AngleFieldOffset), Chipmunk.cpBodyGetAngle(probe))
                    || !Same(*(double*)(probe + AngularVelocityOffset), Chipmunk.cpBodyGetAngularVelocity(probe))
                    || !Same(rotation[0], r.X) || !Same(rotation[1], r.Y))
                {
                    return false;
                }
            }

            return true;
        }
        finally
        {
            Chipmunk.cpBodyFree(probe);
        }
    }

    private static bool Same(double a, double b) => BitConverter.DoubleToInt64Bits(a) == BitConverter.DoubleToInt64Bits(b);

    /// <summary>Wraps an angle difference into (−π, π].</summary>
    public static double WrapAngle(double angle)
    {
        var turn = 2 * Math.PI;
        var wrapped = angle - (turn * Math.Floor((angle + Math.PI) / turn));
        return wrapped == -Math.PI ? Math.PI : wrapped;
    }

    private void WriteBack()
    {
        for (var i = 1; i < bodyHigh; i++)
        {
            var body = bodies[i];
            if (body is null || !body.InSpace)
            {
                continue;
            }

            var handle = body.Handle;
            var position = body.HasMove ? body.MoveTarget : Plane(Chipmunk.cpBodyGetPosition(handle));
            var angle = body.HasMove ? body.MoveAngle : AngleOf(handle);
            if (!Sane(body, position, angle))
            {
                Diverge(body);
                continue;
            }
            else if (body.HasMove)
            {
                body.HasMove = false;
                Chipmunk.cpBodySetPosition(handle, Cp(position));
                Chipmunk.cpBodySetAngle(handle, angle);
            }

            // A body at rest keeps its colliders' world points: the same pose gives the same points to the bit.
            if (body.Position == position && body.Angle == angle)
            {
                continue;
            }

            body.Position = position;
            body.Angle = angle;

            // The library keeps the angle's cosine and sine, the same doubles Math.SinCos gives: no need to work them out again.
            var rotation = RotationOf(handle);
            body.Cos = rotation.X;
            body.Sin = rotation.Y;
            var colliders = body.Colliders;
            for (var k = 0; k < colliders.Count; k++)
            {
                colliders[k].MarkWorldStale();
            }
        }
    }

    /// <summary>
    /// True if the step left the body usable: a non-finite or runaway value (a too stiff spring, extreme masses or
    /// materials) would reach the native sanity checks at the next step and abort the process.
    /// </summary>
    private static bool Sane(NativeBody body, PlaneVector position, double angle)
    {
        // Kinematic bodies count too: a NaN impulse times their zero inverse mass is still NaN.
        var v = VelocityOf(body.Handle);
        var w = AngularVelocityOf(body.Handle);
        return InReach(position) && InReach(angle) && Math.Abs(v.X) <= MaxSpeed && Math.Abs(v.Y) <= MaxSpeed
            && Math.Abs(w) <= MaxSpeed;
    }

    // The native setters check the whole body and abort on a NaN velocity, and the joints and contacts of the body
    // cache impulses that would blow it up again: the body leaves the space, and the world builds it anew at its
    // last sane pose.
    private void Diverge(NativeBody body)
    {
        RemoveFromSpace(body);
        body.Diverged = true;
        DivergedBodies.Add(body);
    }

    /// <summary>The native library's step with the layer's callbacks, which only note touching pairs; the benchmarks weigh it against a plain native step.</summary>
    internal void NativeStep(double dt)
    {
        PrepareTouchingLimit();
        touchingCount = 0;
        var outer = stepping;
        stepping = this;
        try
        {
            Chipmunk.cpSpaceStep(space, dt);
        }
        finally
        {
            stepping = outer;
        }

        PileUp();
    }
}
