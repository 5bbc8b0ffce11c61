using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>The player's ledge-grabbing hand: a trigger on a child of the player that grabs the ledges it touches.</summary>
public sealed class GrabHand : Behavior
{
    /// <summary>The player the hand belongs to; the one on the parent object unless preset.</summary>
    public Player? player;

    /// <summary>The hand's local position when it woke; the hand is held there.</summary>
    [NotSerialized]
    public Vector3 positionInit;

    protected override void OnWake()
    {
        positionInit = Entity.LocalPosition;
        if (Entity.Get<Collider>() is { } collider)
        {
            collider.trigger = true;
        }

        if (Entity.Get<PhysicsBody>() is null)
        {
            var body = Entity.Add<PhysicsBody>();
            body.Kind = BodyKind.Kinematic;
            body.UseGravity = false;
        }

        if (!player.Exists())
        {
            player = Entity.Parent?.Get<Player>();
        }
    }

    protected override void OnStep()
    {
        var p = Entity.LocalPosition;
        if (p.X != positionInit.X || p.Y != positionInit.Y)
        {
            Entity.LocalPosition = new Vector3(positionInit.X, positionInit.Y, 0);
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity is { } other && other.Get<Ledge>() is { } ledge && player is { IsAlive: true } owner)
        {
            owner.ledgeLand(ledge);
        }
    }
}
