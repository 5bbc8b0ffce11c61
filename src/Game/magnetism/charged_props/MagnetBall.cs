using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>A charge ball: flies off at its start speed and leaves its charge in the first charged object it enters.</summary>
public class MagnetBall : Behavior
{
    /// <summary>The velocity it starts with.</summary>
    public Vector2 startSpeed;

    /// <summary>The charge it leaves.</summary>
    public Charge deliverCharge = Charge.Neutral;

    /// <summary>Seconds the charge is forced on the player; 0 charges the player like anything else.</summary>
    public float playerChargeDuration;

    protected override void OnWake()
    {
        if (Entity.Get<PhysicsBody>() is { } body)
        {
            body.Velocity = startSpeed;
        }
    }

    protected override void OnTriggerEnter(TriggerReport report) => Hit(report.OtherEntity);

    /// <summary>A collider's object entered: a charged one takes the charge and the ball is gone.</summary>
    internal void Hit(Entity other)
    {
        if (IsPendingDestruction || other.Get<Attractor>() is not { } attractor)
        {
            return;
        }

        if (playerChargeDuration != 0f && other.Get<IPlayerPort>() is { } player)
        {
            player.SetForceCharge(deliverCharge, playerChargeDuration);
        }
        else
        {
            attractor.SetCharge(deliverCharge);
        }

        Entity.Destroy();
    }
}
