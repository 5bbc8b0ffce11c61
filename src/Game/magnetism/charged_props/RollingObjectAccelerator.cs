using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>While the player is in its trigger volume, accelerates a rolling object away from the player's side.</summary>
public sealed class RollingObjectAccelerator : Behavior
{
    private const float DeadZone = 0.25f;

    /// <summary>The rolling object.</summary>
    public PhysicsBody? targetObject;

    /// <summary>The acceleration while the player is right of the accelerator; the opposite on the left.</summary>
    public Vector3 force;

    /// <summary>The player last seen entering.</summary>
    [NotSerialized]
    public IPlayerPort? player;

    /// <summary>The player is inside.</summary>
    [NotSerialized]
    public bool isInsideTrigger;

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<IPlayerPort>() is { } entering)
        {
            player = entering;
            isInsideTrigger = true;
        }
    }

    protected override void OnTriggerExit(TriggerReport report)
    {
        if (report.OtherEntity.Get<IPlayerPort>() is { } leaving)
        {
            player = leaving;
            isInsideTrigger = false;
        }
    }

    protected override void OnFixedStep()
    {
        if (!isInsideTrigger || player is not { IsAlive: true } || !targetObject.Exists())
        {
            return;
        }

        var x = player!.Entity.Position.X;
        var own = Entity.Position.X;
        var push = new Vector2(force.X, force.Y);
        if (x > own + DeadZone)
        {
            targetObject!.AddForce(push, ForceMode.Acceleration);
        }
        else if (x < own - DeadZone)
        {
            targetObject!.AddForce(-push, ForceMode.Acceleration);
        }
    }
}
