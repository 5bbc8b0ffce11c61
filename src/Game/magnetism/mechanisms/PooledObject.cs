using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>One object of a spawner's pool: handed out by the spawner and given back when it comes home.</summary>
public sealed class PooledObject : Behavior
{
    /// <summary>The owning spawner, set when the spawner wakes.</summary>
    [NotSerialized]
    public Spawner? spawner;

    /// <summary>Counts the hand-outs, so a lifetime that began before a return never ends a later outing.</summary>
    [NotSerialized]
    public int handOuts;

    /// <summary>The local scale when the spawner woke; every outing is scaled from it.</summary>
    [NotSerialized]
    public Vector3 baseScale = Vector3.One;

    /// <summary>The body's mass when the spawner woke.</summary>
    [NotSerialized]
    public float baseMass = 1f;

    /// <summary>The attractor's strength when the spawner woke.</summary>
    [NotSerialized]
    public float baseStrength;

    /// <summary>Gives the object back to its spawner and deactivates it.</summary>
    public void ReturnToSender()
    {
        if (spawner.Exists())
        {
            spawner!.ReturnPooledObjectToIdle(Entity);
        }

        Entity.SetActive(false);
    }

    /// <summary>
    /// Where a copy of a template would be destroyed (it faded out, something killed it): gives the object back with
    /// its body at rest, so that its next outing starts as a fresh copy would. False when no spawner owns it.
    /// </summary>
    public bool ReturnInsteadOfDestroy()
    {
        if (!spawner.Exists())
        {
            return false;
        }

        if (Entity.Get<PhysicsBody>() is { } body)
        {
            body.Velocity = System.Numerics.Vector2.Zero;
            body.AngularVelocity = 0f;
        }

        ReturnToSender();
        return true;
    }

    /// <summary>Records the pose and strength every outing is scaled from.</summary>
    internal void TakeBase()
    {
        baseScale = Entity.LocalScale;
        if (Entity.Get<PhysicsBody>() is { } body)
        {
            baseMass = body.Mass;
        }

        if (Entity.Get<Attractor>() is { } attractor)
        {
            baseStrength = attractor.strength;
        }
    }
}
