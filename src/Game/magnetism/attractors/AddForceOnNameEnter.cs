using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>
/// A pusher started by the object of a given name entering its trigger volume: from then on, once per frame, it
/// pushes an object along a world axis. A stopper instance stops its mover when the object it names enters.
/// </summary>
public sealed class AddForceOnNameEnter : Behavior
{
    /// <summary>The name of the object that starts (or, for a stopper, stops) the push.</summary>
    public string nameToTriggerBy = string.Empty;

    /// <summary>The object pushed.</summary>
    public Entity? gameObjectToMove;

    /// <summary>The force added each frame.</summary>
    public float forceToAdd = 40f;

    /// <summary>The world axis of the push.</summary>
    public forceDir direction = forceDir.XPluss;

    /// <summary>This instance stops <see cref="ifStopperPutMoverScriptHere"/> instead of pushing.</summary>
    public bool isThisTheStopperScript;

    /// <summary>The mover a stopper stops.</summary>
    public AddForceOnNameEnter? ifStopperPutMoverScriptHere;

    /// <summary>The name a stopper reacts to.</summary>
    public string nameToStopBy = string.Empty;

    /// <summary>The push is on.</summary>
    public bool forceIt;

    /// <summary>The world axes a pusher can push along.</summary>
    public enum forceDir
    {
        /// <summary>+x.</summary>
        XPluss = 0,

        /// <summary>-x.</summary>
        XMinus = 1,

        /// <summary>+y.</summary>
        YPluss = 2,

        /// <summary>-y.</summary>
        YMinus = 3,

        /// <summary>+z.</summary>
        ZPluss = 4,

        /// <summary>-z.</summary>
        ZMinus = 5,
    }

    /// <summary>Stops the push.</summary>
    public void StopMovingStuff() => forceIt = false;

    protected override void OnWake()
    {
        if (isThisTheStopperScript)
        {
            nameToTriggerBy = nameToStopBy;
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (string.IsNullOrEmpty(nameToTriggerBy) || report.OtherEntity.Name != nameToTriggerBy)
        {
            return;
        }

        if (!isThisTheStopperScript)
        {
            forceIt = true;
        }
        else if (ifStopperPutMoverScriptHere.Exists())
        {
            ifStopperPutMoverScriptHere!.forceIt = false;
        }
    }

    // Once per frame, as the push was tuned; the plane has no z, so the z axes push nothing.
    protected override void OnStep()
    {
        if (!forceIt || gameObjectToMove?.Get<PhysicsBody>() is not { IsAlive: true } body)
        {
            return;
        }

        var axis = direction switch
        {
            forceDir.XPluss => Vector2.UnitX,
            forceDir.XMinus => -Vector2.UnitX,
            forceDir.YPluss => Vector2.UnitY,
            forceDir.YMinus => -Vector2.UnitY,
            _ => Vector2.Zero,
        };
        if (axis != Vector2.Zero)
        {
            body.AddForce(axis * forceToAdd);
        }
    }
}
