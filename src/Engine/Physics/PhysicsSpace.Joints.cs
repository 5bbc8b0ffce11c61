using System;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

internal sealed partial class PhysicsSpace
{
    /// <summary>Longest travel of a slider without limits.</summary>
    private const double SliderReach = JointParameters.LimitReach;

    /// <summary>
    /// Creates a joint between body A and body B (the static body for the world). Anchors are in each body's local
    /// frame (world coordinates for the static body). Returns null with a warning on bad values.
    /// </summary>
    public NativeJoint? CreateJoint(
        JointKind kind, NativeBody a, NativeBody b, PlaneVector anchorA, PlaneVector anchorB, in JointParameters p, Entity? context, object? owner)
    {
        if (a == b)
        {
            Refuse("Joint refused: it joins a body to itself", context);
            return null;
        }

        if (!InReach(anchorA) || !InReach(anchorB) || !p.IsValid)
        {
            Refuse("Joint refused: its anchors, limits or spring values are not finite or out of range (limits within ±10,000)", context);
            return null;
        }

        var id = Take(ref joints, freeJoints, ref jointHigh);
        var joint = new NativeJoint
        {
            Id = id,
            Kind = kind,
            BodyA = a,
            BodyB = b,
            Context = context,
            Owner = owner,
            BreakForce = p.BreakForce,
            BreakTorque = p.BreakTorque,
            Parameters = p,
            AnchorA = anchorA,
            AnchorB = anchorB,
            Phase = b.Angle - a.Angle,
        };
        var phase = joint.Phase;
        switch (kind)
        {
            case JointKind.Fixed:
                joint.Linear = Chipmunk.cpPivotJointNew2(a.Handle, b.Handle, Cp(anchorA), Cp(anchorB));
                joint.Angular = Chipmunk.cpGearJointNew(a.Handle, b.Handle, phase, 1);
                break;
            case JointKind.Hinge:
                joint.Linear = Chipmunk.cpPivotJointNew2(a.Handle, b.Handle, Cp(anchorA), Cp(anchorB));
                if (p.UseLimits)
                {
                    joint.Limit = NewAngleLimit(joint, p);
                }

                break;
            case JointKind.Slider:
                {
                    var (start, end) = Groove(anchorA, p);
                    joint.Linear = Chipmunk.cpGrooveJointNew(a.Handle, b.Handle, Cp(start), Cp(end), Cp(anchorB));
                    joint.Angular = Chipmunk.cpGearJointNew(a.Handle, b.Handle, phase, 1);
                    break;
                }

            default:
                joint.Linear = Chipmunk.cpDampedSpringNew(
                    a.Handle, b.Handle, Cp(anchorA), Cp(anchorB), p.RestLength, p.Stiffness, p.Damping);
                break;
        }

        // Joined bodies pass through each other; a body joined to the world still meets the static colliders,
        // which all live on the one static body.
        if (a != StaticBody && b != StaticBody)
        {
            ForEachConstraint(joint, static c => Chipmunk.cpConstraintSetCollideBodies(c, 0));
        }

        joints[id] = joint;
        return joint;
    }

    // The native limit bounds (second − first); with this body second, (own − connected) counts from the relative
    // angle at creation.
    private nint NewAngleLimit(NativeJoint joint, in JointParameters p)
    {
        var limit = Chipmunk.cpRotaryLimitJointNew(joint.BodyB.Handle, joint.BodyA.Handle, p.Lower - joint.Phase, p.Upper - joint.Phase);
        if (joint.BodyA != StaticBody && joint.BodyB != StaticBody)
        {
            Chipmunk.cpConstraintSetCollideBodies(limit, 0);
        }

        return limit;
    }

    // The groove on this body holds the connected anchor, which sits at minus this body's travel.
    private static (PlaneVector Start, PlaneVector End) Groove(PlaneVector anchorA, in JointParameters p)
    {
        var axis = p.Axis / p.Axis.Length;
        var low = p.UseLimits ? p.Lower : -SliderReach;
        var high = p.UseLimits ? p.Upper : SliderReach;

        // A groove of no length has no direction, and the native joint turns it into NaN: equal limits get a
        // groove of the smallest feature around them.
        if (high - low < MinFeature)
        {
            var middle = (low + high) / 2;
            (low, high) = (middle - (MinFeature / 2), middle + (MinFeature / 2));
        }

        return (anchorA - (axis * high), anchorA - (axis * low));
    }

    /// <summary>Applies parameters changed since the joint was made; bad ones are refused once and the old ones stay.</summary>
    public void UpdateJoint(NativeJoint joint, in JointParameters p)
    {
        if (joint.Parameters == p || joint.Refused == p)
        {
            return;
        }

        if (!p.IsValid)
        {
            joint.Refused = p;
            Refuse("Joint change refused: its limits or spring values are not finite or out of range (limits within ±10,000); the old ones stay", joint.Context);
            return;
        }

        joint.BreakForce = p.BreakForce;
        joint.BreakTorque = p.BreakTorque;
        switch (joint.Kind)
        {
            case JointKind.Hinge when p.UseLimits && joint.Limit != 0:
                Chipmunk.cpRotaryLimitJointSetMin(joint.Limit, p.Lower - joint.Phase);
                Chipmunk.cpRotaryLimitJointSetMax(joint.Limit, p.Upper - joint.Phase);
                break;
            case JointKind.Hinge when p.UseLimits:
                joint.Limit = NewAngleLimit(joint, p);
                PlaceConstraints(joint);
                break;
            case JointKind.Hinge when joint.Limit != 0:
                if (joint.LimitIn)
                {
                    RemoveConstraint(joint.Limit);
                    joint.LimitIn = false;
                }

                Chipmunk.cpConstraintFree(joint.Limit);
                joint.Limit = 0;
                break;
            case JointKind.Slider:
                var (start, end) = Groove(joint.AnchorA, p);
                Chipmunk.cpGrooveJointSetGrooveA(joint.Linear, Cp(start));
                Chipmunk.cpGrooveJointSetGrooveB(joint.Linear, Cp(end));
                break;
            case JointKind.Spring:
                Chipmunk.cpDampedSpringSetRestLength(joint.Linear, p.RestLength);
                Chipmunk.cpDampedSpringSetStiffness(joint.Linear, p.Stiffness);
                Chipmunk.cpDampedSpringSetDamping(joint.Linear, p.Damping);
                break;
        }

        joint.Parameters = p;
    }

    private static double Impulse(nint constraint, bool present) =>
        present ? Math.Abs(Chipmunk.cpConstraintGetImpulse(constraint)) : 0;

    private static void ForEachConstraint(NativeJoint joint, Action<nint> action)
    {
        if (joint.Linear != 0)
        {
            action(joint.Linear);
        }

        if (joint.Angular != 0)
        {
            action(joint.Angular);
        }

        if (joint.Limit != 0)
        {
            action(joint.Limit);
        }
    }

    /// <summary>Puts the joint in the space when both bodies are there.</summary>
    public void AttachJoint(NativeJoint joint)
    {
        if (joint.InSpace || !joint.BodyA.InSpace || !joint.BodyB.InSpace)
        {
            return;
        }

        joint.InSpace = true;
        PlaceConstraints(joint);
    }

    /// <summary>
    /// Adds the joint's constraints the solver can solve with the bodies as they are and removes the others. A
    /// position constraint needs a body of finite mass, an angle constraint a body free to turn; without them the
    /// solver divides by zero, and the native build aborts or the bodies turn to NaN.
    /// </summary>
    private void PlaceConstraints(NativeJoint joint)
    {
        var a = joint.BodyA;
        var b = joint.BodyB;
        var movable = a.Kind == BodyKind.Dynamic || b.Kind == BodyKind.Dynamic;
        var linear = joint.InSpace && movable && WellConditioned(joint);

        // A body that cannot turn already holds the angle: dropping the angle constraint loses nothing.
        var angular = linear && ((a.Kind == BodyKind.Dynamic && !a.FrozenRotation) || (b.Kind == BodyKind.Dynamic && !b.FrozenRotation));
        Place(joint.Linear, linear, ref joint.LinearIn);
        Place(joint.Angular, angular, ref joint.AngularIn);
        Place(joint.Limit, angular, ref joint.LimitIn);
        if (joint.InSpace && !linear && !joint.Unsolvable)
        {
            joint.Unsolvable = true;
            log.Warning(
                movable
                    ? "Joint left out of the simulation: its anchor is too far from its body's centre for the solver; it returns when the body allows it"
                    : "Joint left out of the simulation: neither of its bodies is dynamic; it returns when one is",
                joint.Context);
        }
        else if (linear)
        {
            joint.Unsolvable = false;
        }
    }

    /// <summary>
    /// True if the native solver can invert the joint's position constraint. Its 2×2 mass matrix has the determinant
    /// m(m + S) + more, with m the summed inverse masses and S the inverse moments times the squared lever arms; it
    /// is computed as a difference of terms up to (m + S)², which cancels to zero (and the native build aborts) once
    /// S dwarfs m, as with an anchor far away on a small body. Springs solve a scalar that stays positive.
    /// </summary>
    private static bool WellConditioned(NativeJoint joint)
    {
        if (joint.Kind == JointKind.Spring)
        {
            return true;
        }

        var r2 = Lever(joint.BodyB, joint.AnchorB);
        var r1 = Lever(joint.BodyA, joint.AnchorA);
        if (joint.Kind == JointKind.Slider)
        {
            var (start, end) = Groove(joint.AnchorA, joint.Parameters);
            var r1Start = Lever(joint.BodyA, start);
            var r1End = Lever(joint.BodyA, end);
            r1 = r1Start.LengthSquared > r1End.LengthSquared ? r1Start : r1End;
        }

        var (massA, turnA) = Inverses(joint.BodyA);
        var (massB, turnB) = Inverses(joint.BodyB);
        var m = massA + massB;
        var levers = (turnA * r1.LengthSquared) + (turnB * r2.LengthSquared);
        return m > 0 && levers <= 1e10 * m;
    }

    private static PlaneVector Lever(NativeBody body, PlaneVector anchor) =>
        body.Kind == BodyKind.Static ? anchor : anchor - body.CentreOfMass;

    private static (double Mass, double Turn) Inverses(NativeBody body) =>
        body.Kind != BodyKind.Dynamic ? (0, 0) : (1 / body.Mass, body.FrozenRotation ? 0 : 1 / body.Moment);

    private void Place(nint constraint, bool wanted, ref bool present)
    {
        if (constraint == 0 || wanted == present)
        {
            return;
        }

        if (wanted)
        {
            Chipmunk.cpSpaceAddConstraint(space, constraint);
        }
        else
        {
            Chipmunk.cpSpaceRemoveConstraint(space, constraint);
        }

        present = wanted;
    }

    /// <summary>Re-checks the joints of a body after its kind, mass properties or frozen rotation changed.</summary>
    private void RecheckJoints(NativeBody body)
    {
        for (var i = 0; i < jointHigh; i++)
        {
            if (joints[i] is { InSpace: true } joint && (joint.BodyA == body || joint.BodyB == body))
            {
                PlaceConstraints(joint);
            }
        }
    }

    private void RemoveConstraint(nint constraint)
    {
        if (constraint != 0)
        {
            Chipmunk.cpSpaceRemoveConstraint(space, constraint);
        }
    }

    public void DetachJoint(NativeJoint joint)
    {
        if (!joint.InSpace)
        {
            return;
        }

        joint.InSpace = false;
        PlaceConstraints(joint);
    }

    public void RemoveJoint(NativeJoint joint)
    {
        if (joints[joint.Id] != joint)
        {
            return;
        }

        DetachJoint(joint);
        ForEachConstraint(joint, static c => Chipmunk.cpConstraintFree(c));
        joint.Linear = joint.Angular = joint.Limit = 0;
        joints[joint.Id] = null;
        freeJoints.Push(joint.Id);
    }

    private void CheckJoints(double dt)
    {
        BrokenJointCount = 0;
        for (var i = 0; i < jointHigh; i++)
        {
            var joint = joints[i];
            if (joint is not { InSpace: true })
            {
                continue;
            }

            // A spring's impulse is signed (negative while stretched); the angle limit of a hinge carries torque.
            joint.LastForce = Impulse(joint.Linear, joint.LinearIn) / dt;
            joint.LastTorque = Math.Max(Impulse(joint.Angular, joint.AngularIn), Impulse(joint.Limit, joint.LimitIn)) / dt;
            if (joint.LastForce > joint.BreakForce || joint.LastTorque > joint.BreakTorque)
            {
                DetachJoint(joint);
                if (BrokenJointCount == brokenJoints.Length)
                {
                    Array.Resize(ref brokenJoints, BrokenJointCount * 2);
                }

                brokenJoints[BrokenJointCount++] = joint;
            }
        }
    }
}

/// <summary>Parameters of a joint; unused ones are ignored by its kind.</summary>
internal record struct JointParameters
{
    /// <summary>
    /// Largest limit, in metres of travel or radians of turn. A groove reaching further loses the solver's precision:
    /// its determinant cancels to zero and the native build aborts.
    /// </summary>
    public const double LimitReach = 10_000;

    public double BreakForce;
    public double BreakTorque;
    public bool UseLimits;
    public double Lower;
    public double Upper;
    public PlaneVector Axis;
    public double RestLength;
    public double Stiffness;
    public double Damping;

    public JointParameters()
    {
        BreakForce = double.PositiveInfinity;
        BreakTorque = double.PositiveInfinity;
        Axis = new PlaneVector(1, 0);
    }

    public readonly bool IsValid =>
        !double.IsNaN(BreakForce) && BreakForce >= 0 && !double.IsNaN(BreakTorque) && BreakTorque >= 0
        && (!UseLimits || (Math.Abs(Lower) <= LimitReach && Math.Abs(Upper) <= LimitReach && Lower <= Upper))
        && double.IsFinite(Axis.X) && double.IsFinite(Axis.Y) && Axis.LengthSquared > 0
        && double.IsFinite(RestLength) && RestLength >= 0 && double.IsFinite(Stiffness) && Stiffness >= 0
        && double.IsFinite(Damping) && Damping >= 0;
}
