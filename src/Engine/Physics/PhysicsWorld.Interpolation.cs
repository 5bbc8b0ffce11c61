using System;
using System.Collections.Generic;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>
/// The poses of an interpolated body as its object holds them (local position and rotation): the two last step
/// poses, the one the object holds while no code moves it, and the teleport the sync made since the last step.
/// </summary>
internal struct StepPoses
{
    /// <summary>False until a step noted the poses, and while the body does not move in the simulation.</summary>
    public bool Known;
    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation;
    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>What the object holds unless code moved it since: the last step pose, or the pose shown.</summary>
    public Vector3 HeldPosition;
    public Quaternion HeldRotation;

    /// <summary>True while the object holds a shown pose other than the last step pose.</summary>
    public bool Showing;

    /// <summary>True once the sync teleported the body since the last step, to the placed pose.</summary>
    public bool Placed;
    public Vector3 PlacedPosition;
    public Quaternion PlacedRotation;

    /// <summary>Scratch of one pass: the pose to write, and whether the body was in sync with its object before.</summary>
    public bool Write;
    public Vector3 TargetPosition;
    public Quaternion TargetRotation;
    public bool InSync;

    public readonly bool Resting => PreviousPosition == Position && PreviousRotation == Rotation;

    public readonly bool Holds(Entity entity) => entity.LocalPosition == HeldPosition && entity.LocalRotation == HeldRotation;
}

/// <summary>
/// Interpolated bodies: after the frame's fixed steps each one's object shows the pose between its two last step
/// poses, and before the next step gets its step pose back, so that the steps and the simulation never see a shown
/// pose. Poses are kept as the object holds them locally, so a parent's move carries the shown pose with it.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> interpolated = [];

    /// <summary>The bodies whose objects show poses between steps, in no particular order.</summary>
    internal int InterpolatedCount => interpolated.Count;

    internal void InterpolationChanged(PhysicsBody body)
    {
        if (!bodyOf.TryGetValue(body.Entity, out var registered) || registered != body)
        {
            return;
        }

        if (body.Interpolate)
        {
            StartInterpolating(body);
        }
        else
        {
            StopInterpolating(body);
        }
    }

    private void StartInterpolating(PhysicsBody body)
    {
        if (body.InterpolationSlot >= 0)
        {
            return;
        }

        body.Poses = default;
        body.InterpolationSlot = interpolated.Count;
        interpolated.Add(body);
    }

    private void StopInterpolating(PhysicsBody body)
    {
        var slot = body.InterpolationSlot;
        if (slot < 0)
        {
            return;
        }

        // The object goes back to the step pose, as it would stand without interpolation.
        ref var p = ref body.Poses;
        var entity = body.Entity;
        if (p.Showing && entity.IsAlive && p.Holds(entity))
        {
            var inSync = body.SyncedPose == entity.PoseVersion;
            entity.SetLocalPose(p.Position, p.Rotation);
            if (inSync)
            {
                body.SyncedPose = entity.PoseVersion;
            }
        }

        var last = interpolated.Count - 1;
        var moved = interpolated[last];
        interpolated[slot] = moved;
        moved.InterpolationSlot = slot;
        interpolated.RemoveAt(last);
        body.InterpolationSlot = -1;
        body.Poses = default;
    }

    /// <summary>The sync teleported the body to its object's pose: that pose starts its next step, with no slide from the old one.</summary>
    private static void NotePlaced(PhysicsBody body)
    {
        ref var p = ref body.Poses;
        p.Placed = true;
        p.PlacedPosition = body.Entity.LocalPosition;
        p.PlacedRotation = body.Entity.LocalRotation;
    }

    /// <summary>After a step's write-back: the pose it left becomes the last step pose, the one before it the previous.</summary>
    private void NoteStepPoses()
    {
        for (var i = 0; i < interpolated.Count; i++)
        {
            var body = interpolated[i];
            ref var p = ref body.Poses;
            var entity = body.Entity;
            var position = entity.LocalPosition;
            var rotation = entity.LocalRotation;
            if (body.Native is not { InSpace: true, Kind: not BodyKind.Static })
            {
                p = default;
                continue;
            }

            if (!p.Known)
            {
                (p.PreviousPosition, p.PreviousRotation) = (position, rotation);
            }
            else if (p.Placed)
            {
                (p.PreviousPosition, p.PreviousRotation) = (p.PlacedPosition, p.PlacedRotation);
            }
            else
            {
                (p.PreviousPosition, p.PreviousRotation) = (p.Position, p.Rotation);
            }

            (p.Position, p.Rotation) = (position, rotation);
            (p.HeldPosition, p.HeldRotation) = (position, rotation);
            p.Known = true;
            p.Placed = false;
            p.Showing = false;
        }
    }

    /// <summary>
    /// Before the frame's first step: each object that still holds its shown pose gets its step pose back. One that
    /// code moved since keeps that pose, which the sync then takes as a teleport.
    /// </summary>
    internal void PutBackStepPoses()
    {
        var writes = 0;
        for (var i = 0; i < interpolated.Count; i++)
        {
            var body = interpolated[i];
            ref var p = ref body.Poses;
            p.Write = false;
            if (!p.Showing)
            {
                continue;
            }

            p.Showing = false;
            if (!p.Holds(body.Entity))
            {
                continue;
            }

            // A body the sync teleported while it showed (its parent moved) stays out of sync, so that the step's
            // sync teleports it again, to the step pose.
            writes += Target(body, ref p, p.Position, p.Rotation, keepInSync: !p.Placed);
        }

        WriteTargets(writes);
    }

    /// <summary>
    /// After the frame's steps: each object shows its body between its two last step poses at the fraction of a step
    /// by which the frame's game time is past the last step. An object that code moved since shows that pose, which
    /// becomes both step poses.
    /// </summary>
    internal void ShowPosesBetweenSteps()
    {
        if (interpolated.Count == 0)
        {
            return;
        }

        var clock = world.Clock;
        var alpha = Math.Clamp((double)(clock.FrameGameTimeNanoseconds - clock.StepTimeNanoseconds) / clock.FixedStepNanoseconds, 0, 1);
        var writes = 0;
        for (var i = 0; i < interpolated.Count; i++)
        {
            var body = interpolated[i];
            ref var p = ref body.Poses;
            p.Write = false;
            if (!p.Known)
            {
                continue;
            }

            var entity = body.Entity;
            if (!p.Holds(entity))
            {
                var (position, rotation) = (entity.LocalPosition, entity.LocalRotation);
                (p.PreviousPosition, p.PreviousRotation) = (position, rotation);
                (p.Position, p.Rotation) = (position, rotation);
                (p.HeldPosition, p.HeldRotation) = (position, rotation);
                p.Showing = false;
                continue;
            }

            Vector3 shownPosition;
            Quaternion shownRotation;
            if (p.Resting || alpha >= 1)
            {
                (shownPosition, shownRotation) = (p.Position, p.Rotation);
            }
            else
            {
                var t = (float)alpha;
                shownPosition = Vector3.Lerp(p.PreviousPosition, p.Position, t);
                shownRotation = p.PreviousRotation == p.Rotation ? p.Rotation : Quaternion.Normalize(Quaternion.Slerp(p.PreviousRotation, p.Rotation, t));
            }

            if (shownPosition == p.HeldPosition && shownRotation == p.HeldRotation)
            {
                continue;
            }

            p.Showing = shownPosition != p.Position || shownRotation != p.Rotation;
            writes += Target(body, ref p, shownPosition, shownRotation, keepInSync: true);
        }

        WriteTargets(writes);
    }

    // Notes a pose to write and whether the body and its colliders were in sync with the object before any write:
    // the writes of one pass come after all are noted, so a body below another still reads as in sync.
    private static int Target(PhysicsBody body, ref StepPoses p, Vector3 position, Quaternion rotation, bool keepInSync)
    {
        p.Write = true;
        p.TargetPosition = position;
        p.TargetRotation = rotation;
        p.InSync = keepInSync && body.SyncedPose == body.Entity.PoseVersion;
        if (body.Native is { } native)
        {
            foreach (var part in native.Colliders)
            {
                if (part.Owner is Collider collider)
                {
                    collider.BuiltPoseHeld = collider.BuiltPose == collider.Entity.PoseVersion;
                }
            }
        }

        return 1;
    }

    // Writes the noted poses, then tells the bodies and colliders that were in sync that they still are: a shown
    // pose or a step pose put back is no teleport, and moves no collider on its body.
    private void WriteTargets(int writes)
    {
        if (writes == 0)
        {
            return;
        }

        for (var i = 0; i < interpolated.Count; i++)
        {
            var body = interpolated[i];
            ref var p = ref body.Poses;
            if (p.Write)
            {
                body.Entity.SetLocalPose(p.TargetPosition, p.TargetRotation);
                (p.HeldPosition, p.HeldRotation) = (p.TargetPosition, p.TargetRotation);
            }
        }

        for (var i = 0; i < interpolated.Count; i++)
        {
            var body = interpolated[i];
            ref var p = ref body.Poses;
            if (!p.Write)
            {
                continue;
            }

            p.Write = false;
            var entity = body.Entity;
            if (p.InSync)
            {
                body.SyncedPose = entity.PoseVersion;
            }

            if (body.Native is not { } native)
            {
                continue;
            }

            foreach (var part in native.Colliders)
            {
                if (part.Owner is Collider { BuiltPoseHeld: true } collider)
                {
                    collider.BuiltPose = collider.Entity.PoseVersion;
                    collider.BuiltPoseHeld = false;
                }
            }
        }
    }
}
