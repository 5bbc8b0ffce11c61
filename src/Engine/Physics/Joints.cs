using System;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>The base of joints: a component on a body's object joining it to another body or to the world.</summary>
public abstract class Joint : Component
{
    private float breakForce = float.PositiveInfinity;
    private float breakTorque = float.PositiveInfinity;

    private Vector2 connectedAnchor;

    internal NativeJoint? Native;
    internal bool Broken;

    /// <summary>What the last refused creation was made from.</summary>
    internal (NativeBody, NativeBody, Vector2, Vector2, bool, JointParameters)? Refused;

    /// <summary>True once the connected anchor was written; until then it coincides with the anchor.</summary>
    internal bool HasConnectedAnchor;

    /// <summary>The other body, or null for the world.</summary>
    public PhysicsBody? ConnectedBody { get; set; }

    /// <summary>The anchor in this object's local space.</summary>
    public Vector2 Anchor { get; set; }

    /// <summary>
    /// The anchor in the connected body's local space, or in world space when joined to the world; until written it
    /// is the point where the anchor sits when the joint is made.
    /// </summary>
    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            HasConnectedAnchor = true;
        }
    }

    /// <summary>Reaction force (impulse / step) above which the joint breaks; +∞ never.</summary>
    public float BreakForce
    {
        get => breakForce;
        set => breakForce = float.IsNaN(value) || value < 0 ? breakForce : value;
    }

    /// <summary>Reaction torque above which the joint breaks; +∞ never.</summary>
    public float BreakTorque
    {
        get => breakTorque;
        set => breakTorque = float.IsNaN(value) || value < 0 ? breakTorque : value;
    }

    /// <summary>The reaction force of the last step.</summary>
    public float ReactionForce => Native is { } j ? (float)j.LastForce : 0;

    /// <summary>The reaction torque of the last step.</summary>
    public float ReactionTorque => Native is { } j ? (float)j.LastTorque : 0;

    internal abstract JointKind Kind { get; }

    internal virtual void Fill(ref JointParameters parameters)
    {
    }

    /// <inheritdoc />
    [MustCallBase]
    protected internal override void OnEnable() => World.Physics.Register(this);

    /// <inheritdoc />
    [MustCallBase]
    protected internal override void OnDisable() => World.Physics.Unregister(this);
}

/// <summary>Holds two bodies in their relative pose.</summary>
public sealed class FixedJoint : Joint
{
    internal override JointKind Kind => JointKind.Fixed;
}

/// <summary>Lets two bodies turn about a shared anchor, optionally within angle limits (degrees).</summary>
public sealed class HingeJoint : Joint
{
    /// <summary>Whether the angle limits apply.</summary>
    public bool UseLimits { get; set; }

    /// <summary>Lowest angle of this body relative to the connected one, in degrees from the pose at creation.</summary>
    public float LowerAngle { get; set; }

    /// <summary>Highest angle of this body relative to the connected one, in degrees from the pose at creation.</summary>
    public float UpperAngle { get; set; }

    internal override JointKind Kind => JointKind.Hinge;

    internal override void Fill(ref JointParameters parameters)
    {
        parameters.UseLimits = UseLimits;
        parameters.Lower = LowerAngle * (Math.PI / 180);
        parameters.Upper = UpperAngle * (Math.PI / 180);
    }
}

/// <summary>
/// Lets this body slide along its axis relative to the connected body (or the world), rotation held, optionally
/// within limits on its travel from where the joint was made.
/// </summary>
public sealed class SliderJoint : Joint
{
    /// <summary>The sliding axis in this object's local space.</summary>
    public Vector2 Axis { get; set; } = Vector2.UnitX;

    /// <summary>Whether the travel limits apply.</summary>
    public bool UseLimits { get; set; }

    /// <summary>Lowest travel along the axis, in metres.</summary>
    public float LowerTravel { get; set; }

    /// <summary>Highest travel along the axis, in metres.</summary>
    public float UpperTravel { get; set; }

    internal override JointKind Kind => JointKind.Slider;

    internal override void Fill(ref JointParameters parameters)
    {
        parameters.Axis = new PlaneVector(Axis.X, Axis.Y);
        parameters.UseLimits = UseLimits;
        parameters.Lower = LowerTravel;
        parameters.Upper = UpperTravel;
    }
}

/// <summary>A damped spring between the two anchors.</summary>
public sealed class SpringJoint : Joint
{
    /// <summary>Length at rest, in metres.</summary>
    public float RestLength { get; set; } = 1;

    /// <summary>Stiffness in newtons per metre.</summary>
    public float Stiffness { get; set; } = 10;

    /// <summary>Damping in newton-seconds per metre.</summary>
    public float Damping { get; set; }

    internal override JointKind Kind => JointKind.Spring;

    internal override void Fill(ref JointParameters parameters)
    {
        parameters.RestLength = RestLength;
        parameters.Stiffness = Stiffness;
        parameters.Damping = Damping;
    }
}
