using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Players;

/// <summary>
/// An ability lying in the world. Touched by a player that lacks it, it gives the ability with its equipped clips,
/// flashes its popup and writes the abilities to the saved game; the player's grab clip removes
/// <see cref="objectToDestroy"/>.
/// </summary>
public sealed class Pickup : Behavior
{
    /// <summary>The ability given.</summary>
    public PickupThings pickup;

    /// <summary>The visible pickup, removed by the grab clip.</summary>
    public Entity? objectToDestroy;

    /// <summary>The player's body clips once the ability is owned.</summary>
    public List<SpriteClip> characterAnimationClipsToUse = [];

    /// <summary>The player's rim clips once the ability is owned.</summary>
    public List<SpriteClip> suitrimAnimationClipsToUse = [];

    /// <summary>Refills both lists from the player animations configuration's sets for <see cref="pickup"/>.</summary>
    public void UpdateExAnimClips()
    {
        characterAnimationClipsToUse.Clear();
        suitrimAnimationClipsToUse.Clear();
        if (PlayerAnimationsConfig.config is not { } c)
        {
            return;
        }

        switch (pickup)
        {
            case PickupThings.Glove:
                characterAnimationClipsToUse.AddRange(c.gloveEquippedAnimations);
                break;
            case PickupThings.Blink:
                characterAnimationClipsToUse.AddRange(c.bootsEquippedAnimations);
                break;
            case PickupThings.Suit:
                characterAnimationClipsToUse.AddRange(c.suitEquippedAnimations);
                suitrimAnimationClipsToUse.AddRange(c.suitRimAnimations);
                break;
            case PickupThings.Staff:
                characterAnimationClipsToUse.AddRange(c.staffEquippedAnimations);
                suitrimAnimationClipsToUse.AddRange(c.staffRimAnimations);
                break;
        }
    }

    protected override void OnWake()
    {
        // Scene data that carries no clips takes them from the configuration, as the scene's refresh would have.
        if (characterAnimationClipsToUse.Count == 0 && suitrimAnimationClipsToUse.Count == 0)
        {
            UpdateExAnimClips();
        }

        if (characterAnimationClipsToUse.Count == 0)
        {
            World.Log.Error("Pickup " + Entity.Path + " has no clips for the " + pickup + " and the configuration gives none", Entity);
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<Player>() is not { } player || Has(player))
        {
            return;
        }

        var thing = pickup;
        SettingsConfig.Load(_ => Flash(thing));
        switch (thing)
        {
            case PickupThings.Glove:
                player.PickUpGlove(objectToDestroy, characterAnimationClipsToUse, suitrimAnimationClipsToUse);
                break;
            case PickupThings.Blink:
                player.PickUpBlink(objectToDestroy, characterAnimationClipsToUse, suitrimAnimationClipsToUse);
                break;
            case PickupThings.Suit:
                player.PickUpSuit(objectToDestroy, characterAnimationClipsToUse, suitrimAnimationClipsToUse);
                break;
            case PickupThings.Staff:
                player.PickUpStaff(objectToDestroy, characterAnimationClipsToUse, suitrimAnimationClipsToUse);
                break;
        }

        SavedGame.SaveGear(player);
    }

    private static void Flash(PickupThings thing)
    {
        switch (thing)
        {
            case PickupThings.Glove:
                Service<IPopups>.Instance?.FlashGlove();
                break;
            case PickupThings.Blink:
                Service<IPopups>.Instance?.FlashBlink();
                break;
            case PickupThings.Suit:
                Service<IPopups>.Instance?.FlashSuit();
                break;
            case PickupThings.Staff:
                Service<IPopups>.Instance?.FlashStaff();
                break;
        }
    }

    private bool Has(Player player) => pickup switch
    {
        PickupThings.Glove => player.haveGlove,
        PickupThings.Blink => player.haveBlink,
        PickupThings.Suit => player.haveSuit,
        PickupThings.Staff => player.haveStaff,
        _ => true,
    };
}
