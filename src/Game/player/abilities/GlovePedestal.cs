using Brassholm.Engine;
using Brassholm.Persistence;

namespace Brassholm.Players;

/// <summary>
/// The pedestal in front of a pickup: it walks a player that lacks the ability into the pickup, and removes itself and
/// the pickup when the ability is owned already.
/// </summary>
public sealed class GlovePedestal : Behavior
{
    /// <summary>The pickup presented.</summary>
    public Entity? glove;

    /// <summary>The ability of that pickup.</summary>
    public PickupThings thing;

    /// <summary>Which way the player is walked.</summary>
    public PedestalWalkDirection walkDirection;

    /// <summary>Whether the ability is among the given flags.</summary>
    public bool Owned(bool haveGlove, bool haveBlink, bool haveSuit, bool haveStaff) => thing switch
    {
        PickupThings.Glove => haveGlove,
        PickupThings.Blink => haveBlink,
        PickupThings.Suit => haveSuit,
        PickupThings.Staff => haveStaff,
        _ => false,
    };

    protected override void OnStart() => SavedGame.Load(state =>
    {
        if (Owned(state.glove, state.blink, state.suit, state.staff))
        {
            RemoveWithPickup();
        }
    });

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<Player>() is not { } player || Entity.IsPendingDestruction)
        {
            return;
        }

        // The pickup ends the walk with its grab; one the player owns already would never end it.
        if (Owned(player.haveGlove, player.haveBlink, player.haveSuit, player.haveStaff))
        {
            RemoveWithPickup();
            return;
        }

        if (walkDirection == PedestalWalkDirection.Left)
        {
            player.WalkBlockedLeft();
        }
        else
        {
            player.WalkBlockedRight();
        }

        Entity.Destroy();
    }

    private void RemoveWithPickup()
    {
        if (glove.Exists())
        {
            glove!.Destroy();
        }

        Entity.Destroy();
    }
}
