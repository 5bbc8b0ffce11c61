using System;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

internal sealed partial class PhysicsSpace
{
    /// <summary>Longest travel of a slider without limits.</summary>
    private const double SliderReach = 10_000;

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

        if (!Finite(anchorA) || !Finite(anchorB) || !p.IsValid)
        {
            Refuse("Joint refused: its anchors, limits or spring values are not finite or out of range", context);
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

        ForEachConstraint(joint, static c => Chipmunk.cpConstraintSetCollideBodies(c, 0));
        joints[id] = joint;
        return joint;
    }

    // The native limit bounds (second − first); with this body second, (own − connected) counts from the relative
    // angle at creation.
    private static nint NewAngleLimit(NativeJoint joint, in JointParameters p)
    {
        var limit = Chipmunk.cpRotaryLimitJointNew(joint.BodyB.Handle, joint.BodyA.Handle, p.Lower - joint.Phase, p.Upper - joint.Phase);
        Chipmunk.cpConstraintSetCollideBodies(limit, 0);
        return limit;
    }

    // The groove on this body holds the connected anchor, which sits at minus this body's travel.
    private static (PlaneVector Start, PlaneVector End) Groove(PlaneVector anchorA, in JointParameters p)
    {
        var axis = p.Axis / p.Axis.Length;
        var low = p.UseLimits ? p.Lower : -SliderReach;
        var high = p.UseLimits ? p.Upper : SliderReach;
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
            Refuse("Joint change refused: its limits or spring values are not finite or out of range; the old ones stay", joint.Context);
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
                if (joint.InSpace)
                {
                    AddConstraint(joint.Limit);
                }

                break;
            case JointKind.Hinge when joint.Limit != 0:
                if (joint.InSpace)
                {
                    RemoveConstraint(joint.Limit);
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

    private static double Impulse(nint constraint) => constraint != 0 ? Math.Abs(Chipmunk.cpConstraintGetImpulse(constraint)) : 0;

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

        AddConstraint(joint.Linear);
        AddConstraint(joint.Angular);
        AddConstraint(joint.Limit);
        joint.InSpace = true;
    }

    private void AddConstraint(nint constraint)
    {
        if (constraint != 0)
        {
            Chipmunk.cpSpaceAddConstraint(space, constraint);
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

        RemoveConstraint(joint.Linear);
        RemoveConstraint(joint.Angular);
        RemoveConstraint(joint.Limit);
        joint.InSpace = false;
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
            joint.LastForce = Math.Abs(Chipmunk.cpConstraintGetImpulse(joint.Linear)) / dt;
            joint.LastTorque = Math.Max(Impulse(joint.Angular), Impulse(joint.Limit)) / dt;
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
        && (!UseLimits || (double.IsFinite(Lower) && double.IsFinite(Upper) && Lower <= Upper))
        && double.IsFinite(Axis.X) && double.IsFinite(Axis.Y) && Axis.LengthSquared > 0
        && double.IsFinite(RestLength) && RestLength >= 0 && double.IsFinite(Stiffness) && Stiffness >= 0
        && double.IsFinite(Damping) && Damping >= 0;
}
