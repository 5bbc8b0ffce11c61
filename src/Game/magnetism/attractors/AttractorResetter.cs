using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>The snapshot of one charged body: its charge, world pose, body and the body's drags.</summary>
public sealed class AttractorPosition
{
    /// <summary>The attractor.</summary>
    public Attractor? attractor;

    /// <summary>Its charge.</summary>
    public Charge charge;

    /// <summary>Its world position.</summary>
    public Vector3 position;

    /// <summary>Its world rotation.</summary>
    public Quaternion rotation = Quaternion.Identity;

    /// <summary>The body on the attractor's own object, or none.</summary>
    public PhysicsBody? rigidbody;

    /// <summary>The attractor's transform.</summary>
    public Entity? transform;

    /// <summary>The body's drag, given back when a hold ends.</summary>
    public float drag;

    /// <summary>The body's angular drag, given back when a hold ends.</summary>
    public float angularDrag;

    /// <summary>The snapshot of the attractor as it is now.</summary>
    public static AttractorPosition Of(Attractor attractor)
    {
        var body = attractor.Entity.Get<PhysicsBody>();
        return new AttractorPosition
        {
            attractor = attractor,
            charge = attractor.charge,
            position = attractor.Entity.Position,
            rotation = attractor.Entity.Rotation,
            rigidbody = body,
            transform = attractor.Entity,
            drag = body?.Drag ?? 0f,
            angularDrag = body?.AngularDrag ?? 0f,
        };
    }
}

/// <summary>
/// Puts a room's charged bodies back as they started: once armed by its activator, every entry of the player restores
/// each listed body's charge and pose and holds the bodies still for five physics steps.
/// </summary>
public class AttractorResetter : Behavior
{
    /// <summary>Physics steps the restored bodies are held still.</summary>
    public const int HoldSteps = 5;

    /// <summary>Drag and angular drag of a held body.</summary>
    public const float HoldDrag = 1000f;

    /// <summary>The bodies to restore.</summary>
    public Attractor?[] attractors = [];

    /// <summary>Armed; set by an activator and never cleared.</summary>
    [NotSerialized]
    public bool dirty;

    /// <summary>One snapshot per listed body, taken when the resetter wakes.</summary>
    [NotSerialized]
    public AttractorPosition?[] attractorPositions = [];

    protected override void OnWake()
    {
        attractorPositions = new AttractorPosition?[attractors.Length];
        for (var i = 0; i < attractors.Length; i++)
        {
            if (attractors[i] is { IsAlive: true } attractor)
            {
                attractorPositions[i] = AttractorPosition.Of(attractor);
            }
            else
            {
                World.Log.Warning("AttractorResetter '" + Entity.Path + "' lists a missing attractor at index " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Entity);
            }
        }
    }

    protected override void OnTriggerEnter(TriggerReport report) => Entered(report.OtherEntity);

    /// <summary>A collider's object entered: when armed and it is the player, the bodies are restored and held.</summary>
    internal void Entered(Entity other)
    {
        // Every body that enters comes here: only the player meeting an armed resetter starts the routine.
        if (dirty && other.Get<IPlayerPort>() is not null)
        {
            StartRoutine(Restore(), nameof(Restore));
        }
    }

    private IEnumerator<Wait> Restore()
    {
        for (var i = 0; i < attractorPositions.Length; i++)
        {
            if (attractorPositions[i] is not { } snapshot || !snapshot.attractor.Exists())
            {
                continue;
            }

            snapshot.attractor!.SetCharge(snapshot.charge);
            snapshot.transform!.SetPositionAndRotation(snapshot.position, snapshot.rotation);
            if (snapshot.rigidbody.Exists())
            {
                snapshot.rigidbody!.Drag = HoldDrag;
                snapshot.rigidbody.AngularDrag = HoldDrag;
            }
        }

        try
        {
            for (var step = 0; step < HoldSteps; step++)
            {
                yield return Wait.EndOfPhysicsStep;
            }
        }
        finally
        {
            // Also when the hold is cut short (the resetter's object went inactive or was destroyed): the bodies
            // would otherwise keep the hold's drag for good.
            Release();
        }
    }

    private void Release()
    {
        for (var i = 0; i < attractorPositions.Length; i++)
        {
            if (attractorPositions[i] is { } snapshot && snapshot.rigidbody.Exists())
            {
                snapshot.rigidbody!.Drag = snapshot.drag;
                snapshot.rigidbody.AngularDrag = snapshot.angularDrag;
            }
        }
    }
}

/// <summary>Arms its resetter when the player enters it.</summary>
public class AttractorResetterActivator : Behavior
{
    /// <summary>The resetter it arms.</summary>
    public AttractorResetter? target;

    protected override void OnTriggerEnter(TriggerReport report) => Entered(report.OtherEntity);

    /// <summary>A collider's object entered: the player arms the resetter.</summary>
    internal void Entered(Entity other)
    {
        if (other.Get<IPlayerPort>() is not null && target.Exists())
        {
            target!.dirty = true;
        }
    }
}
