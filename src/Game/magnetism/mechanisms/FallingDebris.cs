using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>Marks falling debris: the objects that knock rocks away.</summary>
public class FallingDebris : Behavior
{
}

/// <summary>
/// Holds a rock in place until falling debris enters its trigger volume; the rock then drops through everything and
/// goes 2 s later. <see cref="Reset"/> puts a fresh rock from the template back at the marked pose.
/// </summary>
public class RoxFallAway : Behavior
{
    /// <summary>Seconds from the drop until the rock goes.</summary>
    public const double RemoveAfterDropSeconds = 2;

    /// <summary>The rock.</summary>
    public Entity? attachedTo;

    /// <summary>The template a fresh rock is made from.</summary>
    public Entity? rockTemplate;

    /// <summary>Marks where a fresh rock goes.</summary>
    public Entity? positionOfPrefab;

    /// <summary>World position of the marker when the component started.</summary>
    [NotSerialized]
    public Vector3 savedPosition;

    /// <summary>World rotation of the marker when the component started.</summary>
    [NotSerialized]
    public Quaternion savedRotation = Quaternion.Identity;

    // Fresh rocks go where the first one was, so they belong to the same scene and go with it.
    private Entity? rockParent;

    /// <summary>Replaces the rock with a fresh one from the template at the saved pose.</summary>
    public void Reset()
    {
        if (attachedTo.Exists())
        {
            attachedTo!.Destroy();
        }

        attachedTo = null;
        if (!rockTemplate.Exists())
        {
            World.Log.Error("Falling rock " + Entity.Path + " has no rock template to reset from", Entity);
            return;
        }

        attachedTo = World.Instantiate(rockTemplate!, savedPosition, savedRotation, rockParent.Exists() ? rockParent : null);
        Hold();
    }

    /// <summary>Destroys the dropped rock after <see cref="RemoveAfterDropSeconds"/>.</summary>
    public IEnumerator<Wait> RemoveDropped(Entity rock)
    {
        yield return Wait.Seconds(RemoveAfterDropSeconds);
        if (rock.Exists())
        {
            rock.Destroy();
        }
    }

    protected override void OnWake()
    {
        rockParent = attachedTo.Exists() ? attachedTo!.Parent : null;
        Hold();
    }

    protected override void OnStart()
    {
        if (positionOfPrefab.Exists())
        {
            savedPosition = positionOfPrefab!.Position;
            savedRotation = positionOfPrefab.Rotation;
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<FallingDebris>() is null || !attachedTo.Exists())
        {
            return;
        }

        var rock = attachedTo!;
        if (rock.Get<BoxShape>() is { } box)
        {
            box.trigger = true;
        }

        if (rock.Get<PhysicsBody>() is { } body)
        {
            body.Kind = BodyKind.Dynamic;
            body.UseGravity = true;
        }

        StartRoutine(RemoveDropped(rock), nameof(RemoveDropped));
    }

    // The rock stands still and solid until debris knocks it.
    private void Hold()
    {
        if (!attachedTo.Exists())
        {
            return;
        }

        if (attachedTo!.Get<BoxShape>() is { } box)
        {
            box.trigger = false;
        }

        if (attachedTo.Get<PhysicsBody>() is { } body)
        {
            body.Kind = BodyKind.Kinematic;
            body.UseGravity = false;
        }
    }
}

/// <summary>Drops its target when a collider on the beam-stopper layer enters, and destroys that collider's object.</summary>
public class FallOnImpact : Behavior
{
    /// <summary>The layer whose colliders set the fall off.</summary>
    public const int ImpactLayer = 9;

    /// <summary>The object to drop.</summary>
    public Entity? target;

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Layer != ImpactLayer)
        {
            return;
        }

        if (target.Exists() && target!.Get<PhysicsBody>() is { } body)
        {
            body.UseGravity = true;
            body.Kind = BodyKind.Dynamic;
        }

        report.OtherEntity.Destroy();
    }
}
