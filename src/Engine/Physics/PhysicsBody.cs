using System;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>
/// A rigid body simulated in the plane, moving its object and the colliders on it and below it. One per object.
/// Amounts added to it apply at the next simulation step.
/// </summary>
public sealed class PhysicsBody : Component, ISlotted
{
    private BodyKind kind = BodyKind.Dynamic;
    private float mass = 1;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool freezeRotation;
    private bool interpolate = true;

    internal NativeBody? Native;

    /// <summary>The native body this one had before it left the space, kept so that coming back allocates nothing.</summary>
    internal NativeBody? Parked;
    internal BodyKind BuiltKind;
    internal long SyncedPose = -1;
    internal double SyncedAngle;

    /// <summary>The native position last written to the object (NaN before the first write).</summary>
    internal PlaneVector WrittenPosition = new(double.NaN, double.NaN);
    private int registrySlot = -1;

    int ISlotted.Slot
    {
        get => registrySlot;
        set => registrySlot = value;
    }

    /// <summary>True once a diverged step of this body was reported.</summary>
    internal bool DivergenceReported;

    /// <summary>The step poses the frames show this body between; see <see cref="PhysicsWorld"/>'s interpolation.</summary>
    internal StepPoses Poses;

    /// <summary>The body's place in the physics world's list of interpolated bodies, or −1.</summary>
    internal int InterpolationSlot = -1;

    /// <summary>Dynamic, kinematic or static; a dynamic–kinematic switch applies at the next sync.</summary>
    public BodyKind Kind
    {
        get => kind;
        set => kind = value;
    }

    /// <summary>Mass in kilograms; must be positive and finite.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
            {
                World.Log.Warning("Physics body: mass must be positive and finite; the old mass stays", Entity);
                return;
            }

            mass = value;
            if (Native is { } body && body.Kind != BodyKind.Static)
            {
                World.Physics.Space.SetMass(body, value, Entity);
            }
        }
    }

    /// <summary>Linear drag (zero or more; infinity stops the body).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (float.IsNaN(value) || value < 0)
            {
                World.Log.Warning("Physics body: drag must be zero or more; the old drag stays", Entity);
                return;
            }

            drag = value;
            if (Native is { } body)
            {
                body.Drag = value;
            }
        }
    }

    /// <summary>Angular drag (zero or more; infinity stops the rotation).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (float.IsNaN(value) || value < 0)
            {
                World.Log.Warning("Physics body: angular drag must be zero or more; the old drag stays", Entity);
                return;
            }

            angularDrag = value;
            if (Native is { } body)
            {
                body.AngularDrag = value;
            }
        }
    }

    /// <summary>Whether the world's gravity acts on this body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Native is { } body)
            {
                body.UseGravity = value;
            }
        }
    }

    /// <summary>Frozen rotation: infinite moment, angular velocity stays 0.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (Native is { } body && body.Kind != BodyKind.Static)
            {
                World.Physics.Space.SetFrozenRotation(body, value);
            }
        }
    }

    /// <summary>
    /// Whether frames show the body between its two last step poses rather than at the last (on by default; a static
    /// body never moves, so it has nothing to show). Fixed steps always see the step pose.
    /// </summary>
    public bool Interpolate
    {
        get => interpolate;
        set
        {
            if (value == interpolate)
            {
                return;
            }

            interpolate = value;
            World.Physics.InterpolationChanged(this);
        }
    }

    /// <summary>
    /// The object's world position as the last step left it (or as code last placed it): what its position reads in
    /// fixed steps, while frames may show it between steps.
    /// </summary>
    public Vector3 StepPosition
    {
        get
        {
            var entity = Entity;
            if (!Poses.Showing || !Poses.Holds(entity))
            {
                return entity.Position;
            }

            return entity.Parent is { } parent ? parent.TransformPoint(Poses.Position) : Poses.Position;
        }
    }

    /// <summary>True while the body takes part in the simulation.</summary>
    public bool IsSimulated => Native is { InSpace: true };

    /// <summary>World velocity of the centre of mass; writes apply to dynamic bodies and read back at once.</summary>
    public Vector2 Velocity
    {
        get
        {
            if (Native is not { } body || !World.Physics.HasSpace)
            {
                return default;
            }

            var v = World.Physics.Space.GetVelocity(body);
            return new Vector2((float)v.X, (float)v.Y);
        }

        set
        {
            if (Native is { } body)
            {
                World.Physics.Space.SetVelocity(body, new PlaneVector(value.X, value.Y), Entity);
            }
        }
    }

    /// <summary>Angular velocity in radians per second (counter-clockwise positive).</summary>
    public float AngularVelocity
    {
        get => Native is { } body && World.Physics.HasSpace ? (float)World.Physics.Space.GetAngularVelocity(body) : 0;
        set
        {
            if (Native is { } body)
            {
                World.Physics.Space.SetAngularVelocity(body, value, Entity);
            }
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector2 WorldCenterOfMass
    {
        get
        {
            if (Native is not { } body)
            {
                return new Vector2(Entity.Position.X, Entity.Position.Y);
            }

            var c = body.WorldCentreOfMass;
            return new Vector2((float)c.X, (float)c.Y);
        }
    }

    /// <summary>Adds a force, acceleration, impulse or velocity change at the centre of mass, in world or local axes.</summary>
    public void AddForce(Vector2 amount, ForceMode mode = ForceMode.Force, bool localAxes = false)
    {
        if (Usable() is not { } body)
        {
            return;
        }

        var v = Axes(amount, localAxes, body);
        World.Physics.Space.AddAmount(body, mode, v, 0, Entity);
    }

    /// <summary>Adds an amount at a world point: at the centre of mass plus its moment about it.</summary>
    public void AddForceAtPoint(Vector2 amount, Vector2 point, ForceMode mode = ForceMode.Force, bool localAxes = false)
    {
        if (Usable() is not { } body)
        {
            return;
        }

        World.Physics.Space.AddAmountAtPoint(body, mode, Axes(amount, localAxes, body), new PlaneVector(point.X, point.Y), Entity);
    }

    /// <summary>Adds a torque (or angular acceleration, impulse, velocity change) about the centre of mass.</summary>
    public void AddTorque(float amount, ForceMode mode = ForceMode.Force)
    {
        if (Usable() is not { } body)
        {
            return;
        }

        World.Physics.Space.AddAmount(body, mode, default, amount, Entity);
    }

    /// <summary>
    /// Pushes away from a centre: along (centre of mass − centre), +y at distance 0, scaled by (1 − d/radius) inside
    /// the radius and nothing beyond; radius 0 gives full strength everywhere.
    /// </summary>
    public void AddExplosionForce(float magnitude, Vector2 center, float radius, ForceMode mode = ForceMode.Force)
    {
        if (Usable() is not { } body)
        {
            return;
        }

        if (!float.IsFinite(magnitude) || !float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(radius) || radius < 0)
        {
            World.Log.Warning("Physics body: an explosion with non-finite values or a negative radius was dropped", Entity);
            return;
        }

        var offset = body.WorldCentreOfMass - new PlaneVector(center.X, center.Y);
        var distance = offset.Length;
        var direction = distance > 0 ? offset / distance : new PlaneVector(0, 1);
        var scale = 1.0;
        if (radius > 0)
        {
            if (distance >= radius)
            {
                return;
            }

            scale = 1 - (distance / radius);
        }

        World.Physics.Space.AddAmount(body, mode, direction * (magnitude * scale), 0, Entity);
    }

    /// <summary>Moves a kinematic body to a world position in the next step (velocity = offset / step).</summary>
    public void MovePosition(Vector2 position)
    {
        if (Usable() is not { } body)
        {
            return;
        }

        var angle = body.HasMove ? body.MoveAngle : body.Angle;
        World.Physics.Space.MoveTo(body, new PlaneVector(position.X, position.Y), angle, Entity);
    }

    /// <summary>Turns a kinematic body to a world angle in radians in the next step, by the shorter way.</summary>
    public void MoveAngle(float angle)
    {
        if (Usable() is not { } body)
        {
            return;
        }

        var target = body.HasMove ? body.MoveTarget : body.Position;
        World.Physics.Space.MoveTo(body, target, angle, Entity);
    }

    private NativeBody? Usable()
    {
        if (!IsAlive)
        {
            World.RefuseOnDead("apply a force to", this);
            return null;
        }

        World.CheckThread();
        return Native is { InSpace: true } body && body.Kind != BodyKind.Static ? body : null;
    }

    private static PlaneVector Axes(Vector2 amount, bool local, NativeBody body)
    {
        var v = new PlaneVector(amount.X, amount.Y);
        return local ? v.Rotate(Math.Cos(body.Angle), Math.Sin(body.Angle)) : v;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => World.Physics.Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => World.Physics.Unregister(this);
}
