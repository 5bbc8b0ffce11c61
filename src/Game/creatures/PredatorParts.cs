using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Creatures;

/// <summary>On the child with the beast's sprite: the clips' events reach the beast through it.</summary>
public class PredatorAnimationHandler : Behavior, IPredatorPart
{
    /// <inheritdoc/>
    public IPredator? predator { get; set; }

    /// <summary>Clip event: the eating attack ends.</summary>
    public void attack() => predator?.endAttack();

    /// <summary>Clip event: the jump impulse.</summary>
    public void launch() => predator?.endLaunch();

    /// <summary>Clip event.</summary>
    public void giveUpSound() => predator?.giveUpSound();

    /// <summary>Clip event.</summary>
    public void endGiveUp() => predator?.endGiveUp();

    /// <summary>Clip event.</summary>
    public void endExtraordinaryAnimation() => predator?.endExtraordinaryAnimation();

    /// <summary>Clip event.</summary>
    public void footstepSound() => predator?.footstepSound();
}

/// <summary>A trigger on a child of the beast that finds ledges to grab.</summary>
public class PredatorGrabHand : Behavior, IPredatorPart
{
    /// <inheritdoc/>
    public IPredator? predator { get; set; }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (ReferenceEquals(report.Receiver.Entity, Entity) && report.OtherEntity.Get<Ledge>() is { } ledge)
        {
            predator?.ledgeLand(ledge);
        }
    }
}

/// <summary>A player area of the beast: the player is within charging or attacking distance.</summary>
public class PredatorReach : BasicGenericTriggerArea<Player>
{
    /// <summary>The player is inside.</summary>
    [NotSerialized]
    public bool withinReach;

    /// <summary>Backing store of <see cref="playerCanGetEaten"/>.</summary>
    [NotSerialized]
    public bool _playerCanGetEaten;

    /// <summary>The player last seen entering.</summary>
    [NotSerialized]
    public Player? player;

    /// <summary>The player inside can be eaten now.</summary>
    public bool playerCanGetEaten => _playerCanGetEaten;

    /// <inheritdoc/>
    public override void OnEnter(Player component)
    {
        withinReach = true;
        player = component;
        _playerCanGetEaten = component.CanGetEaten;
    }

    /// <inheritdoc/>
    public override void OnEscape(Player component) => withinReach = false;

    /// <inheritdoc/>
    public override void OnDead() => withinReach = false;

    /// <inheritdoc/>
    public override void TriggerAreaUpdate()
    {
        base.TriggerAreaUpdate();
        if (player.Exists())
        {
            _playerCanGetEaten = player!.CanGetEaten;
        }
    }
}

/// <summary>A child that follows the beast's tracking point, so it moves with the drawn body during a climb.</summary>
public class PredatorChildPosition : Behavior
{
    /// <summary>The beast of the parent object.</summary>
    [NotSerialized]
    public Predator? localParent;

    protected override void OnWake() => localParent = Entity.Parent?.Get<Predator>();

    protected override void OnStep()
    {
        if (localParent.Exists())
        {
            Entity.Position = localParent!.TrackingPosition();
        }
    }
}
