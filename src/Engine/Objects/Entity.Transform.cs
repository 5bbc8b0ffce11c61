using System;
using System.Globalization;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>The transform part of an entity: local position, rotation and scale, and the world pose derived from them.</summary>
public sealed partial class Entity
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool nonFiniteMoveReported;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;
    private bool worldDirty = true;
    private long poseStamp;

    /// <summary>The largest pose stamp up the chain as of the last refresh of the world pose.</summary>
    private long chainStamp;

    /// <summary>Set once something drawn sits on this entity: the graphics system then hears when its pose changes.</summary>
    internal bool ReportsMovesToGraphics;

    /// <summary>True while a pose change waits in the graphics system's queue.</summary>
    internal bool MoveQueuedForGraphics;

    /// <summary>Set once a collider registered on this entity: the physics world then hears when its pose changes.</summary>
    internal bool ReportsMovesToPhysics;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (!CanMove(value, "position"))
            {
                return;
            }

            localPosition = value;
            TouchTransform();
        }
    }

    /// <summary>Rotation relative to the parent; non-unit values are normalised, zero or non-finite ones become the identity.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (!CanMove())
            {
                return;
            }

            localRotation = Sanitise(value);
            TouchTransform();
        }
    }

    /// <summary>Scale relative to the parent; negative components mirror the subtree.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (!CanMove(value, "scale"))
            {
                return;
            }

            localScale = value;
            TouchTransform();
        }
    }

    /// <summary>Local rotation as Euler degrees (z applied first, then x, then y), read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    /// <summary>World rotation as Euler degrees.</summary>
    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            var m = LocalToWorld;
            return new Vector3(m.M41, m.M42, m.M43);
        }

        set
        {
            if (!CanMove(value, "position"))
            {
                return;
            }

            if (parent is null)
            {
                localPosition = value;
            }
            else
            {
                Matrix4x4.Invert(parent.LocalToWorld, out var inverse);
                localPosition = Vector3.Transform(value, inverse);
            }

            TouchTransform();
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }

        set
        {
            if (!CanMove())
            {
                return;
            }

            var q = Sanitise(value);
            localRotation = parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            TouchTransform();
        }
    }

    /// <summary>World scale: the signed component-wise product of the scales up the chain.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return lossyScale;
        }
    }

    /// <summary>The local-to-world matrix (row-vector convention: <c>Vector3.Transform(p, LocalToWorld)</c>).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    /// <summary>The world-to-local matrix.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inverse);
            return inverse;
        }
    }

    /// <summary>The local x axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The local y axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The local z axis in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>
    /// Changes whenever this entity's world matrix may have changed, through itself, an ancestor or a reparent.
    /// </summary>
    public long PoseVersion
    {
        get
        {
            // A clean live entity's ancestors are clean too, and none was touched since it was refreshed: the
            // stamp taken then still holds.
            if (!worldDirty && stage.IsAlive())
            {
                return chainStamp;
            }

            var max = 0L;
            for (var e = this; e is not null; e = e.parent)
            {
                max = Math.Max(max, e.poseStamp);
            }

            return max;
        }
    }

    /// <summary>
    /// Changes whenever the matrix relative to <paramref name="ancestor"/> may have changed: the pose version of this
    /// entity and its ancestors below that one. Zero for the ancestor itself.
    /// </summary>
    internal long PoseVersionBelow(Entity ancestor)
    {
        var max = 0L;
        for (var e = this; e is not null && e != ancestor; e = e.parent)
        {
            max = Math.Max(max, e.poseStamp);
        }

        return max;
    }

    /// <summary>
    /// True when the world matrix turns only about z: no rotation out of the plane on this entity or above it, and no
    /// uneven scale above it that would skew this entity's turns.
    /// </summary>
    internal bool TurnsOnlyInPlane()
    {
        if (localRotation.X != 0 || localRotation.Y != 0)
        {
            return false;
        }

        for (var e = parent; e is not null; e = e.parent)
        {
            if (e.localRotation.X != 0 || e.localRotation.Y != 0 || MathF.Abs(e.localScale.X) != MathF.Abs(e.localScale.Y))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A local point in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>A world point in local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>A local direction in world space, rotated only.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A world direction in local space, rotated only.</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>A local vector in world space, scaled and rotated.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>Sets world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Rotates about world z by the given degrees.</summary>
    public void RotateAroundWorldZ(float degrees) =>
        Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f)) * Rotation);

    /// <summary>
    /// Moves to a world x and y, keeping z, then, if <paramref name="turns"/>, turns about world z by the given
    /// degrees: the same pose as setting <see cref="Position"/> and calling <see cref="RotateAroundWorldZ"/>. A root
    /// takes it without composing its matrix in between, which the physics write-back of every moving body would
    /// otherwise pay twice.
    /// </summary>
    internal void MoveInPlane(float x, float y, bool turns, float degrees)
    {
        if (parent is not null || !float.IsFinite(x) || !float.IsFinite(y) || !IsAlive)
        {
            var target = new Vector3(x, y, Position.Z);
            if (!IsFinite(target) && IsAlive)
            {
                // The body's every step would be refused again: one warning per entity says it.
                if (!nonFiniteMoveReported)
                {
                    nonFiniteMoveReported = true;
                    World.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Non-finite position {target} refused; later moves of its body to such poses are refused without a warning"), this);
                }

                return;
            }

            Position = target;
            if (turns)
            {
                RotateAroundWorldZ(degrees);
            }

            return;
        }

        World.CheckThread();

        // A root's world z is its local z as the matrix gives it back (+ 0 turns −0 into 0, as the matrix does).
        localPosition = new Vector3(x, y, localPosition.Z + 0f);
        if (turns)
        {
            localRotation = Sanitise(Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f)) * localRotation));
        }

        TouchTransform();
    }

    /// <summary>
    /// Sets the local position and rotation at once from a pose this entity held or one between two it held, so
    /// they need no checks: the physics shows a body between its steps and puts its step pose back this way.
    /// </summary>
    internal void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = rotation;
        TouchTransform();
    }

    // Moving is state-changing: only the world's thread may do it, and a dead entity keeps its last pose.
    // A move of a live entity on its own thread with finite values; anything else is refused with a warning.
    private bool CanMove(Vector3 value, string what)
    {
        if (!CanMove())
        {
            return false;
        }

        if (!IsFinite(value))
        {
            World.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Non-finite {what} {value} refused"), this);
            return false;
        }

        return true;
    }

    private bool CanMove()
    {
        World.CheckThread();
        if (IsAlive)
        {
            return true;
        }

        World.RefuseOnDead("move", this);
        return false;
    }

    internal void TouchTransform()
    {
        poseStamp = World.NextPoseStamp();
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (worldDirty)
        {
            // A dirty entity's descendants are dirty already: a child is cleaned only after its parent.
            return;
        }

        worldDirty = true;
        if (ReportsMovesToGraphics && !MoveQueuedForGraphics)
        {
            World.Graphics.EntityMoved(this);
        }

        if (ReportsMovesToPhysics)
        {
            World.Physics.EntityChanged(this);
        }

        foreach (var child in children)
        {
            child.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!worldDirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
            * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
            chainStamp = poseStamp;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            lossyScale = parent.LossyScale * localScale;
            chainStamp = Math.Max(poseStamp, parent.chainStamp);
        }

        worldDirty = false;
    }

    private void SetWorldPoseAfterReparent(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (parent is null)
        {
            localPosition = position;
            localRotation = rotation;
            localScale = scale;
        }
        else
        {
            Matrix4x4.Invert(parent.LocalToWorld, out var inverse);
            localPosition = Vector3.Transform(position, inverse);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var p = parent.LossyScale;
            localScale = new Vector3(Divide(scale.X, p.X), Divide(scale.Y, p.Y), Divide(scale.Z, p.Z));
        }

        TouchTransform();
    }

    private static float Divide(float a, float b) => b == 0 ? a : a / b;

    private Quaternion Sanitise(Quaternion q)
    {
        var lengthSquared = q.LengthSquared();
        if (!float.IsFinite(lengthSquared) || lengthSquared < 1e-12f)
        {
            World.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Rotation {q} is zero or not finite; using the identity"), this);
            return Quaternion.Identity;
        }

        return Math.Abs(lengthSquared - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>Euler angle conversions: R = Ry·Rx·Rz (z first), read back in [0, 360).</summary>
public static class EulerMath
{
    private const double DegreesPerRadian = 180.0 / Math.PI;

    /// <summary>The rotation for Euler degrees.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(
            degrees.Y * (MathF.PI / 180f), degrees.X * (MathF.PI / 180f), degrees.Z * (MathF.PI / 180f));

    /// <summary>Euler degrees of a rotation: x in [0, 90] or [270, 360), z = 0 at x = 90 or 270.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        var m00 = 1 - (2 * ((y * y) + (z * z)));
        var m02 = 2 * ((x * z) + (w * y));
        var m10 = 2 * ((x * y) + (w * z));
        var m11 = 1 - (2 * ((x * x) + (z * z)));
        var m12 = 2 * ((y * z) - (w * x));
        var m20 = 2 * ((x * z) - (w * y));
        var m22 = 1 - (2 * ((x * x) + (y * y)));
        // atan2 against the cosine keeps x accurate near ±90°, where asin loses half the digits.
        var cosX = Math.Sqrt((m10 * m10) + (m11 * m11));
        var ax = Math.Atan2(-m12, cosX);
        double ay, az;
        if (cosX < 1e-5)
        {
            az = 0;
            ay = Math.Atan2(-m20, m00);
        }
        else
        {
            az = Math.Atan2(m10, m11);
            ay = Math.Atan2(m02, m22);
        }

        return new Vector3(Wrap(ax * DegreesPerRadian), Wrap(ay * DegreesPerRadian), Wrap(az * DegreesPerRadian));
    }

    private static float Wrap(double degrees)
    {
        var d = degrees % 360.0;
        if (d < 0)
        {
            d += 360.0;
        }

        var f = (float)d;
        return f >= 360f ? 0f : f;
    }
}
