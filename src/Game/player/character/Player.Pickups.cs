using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Persistence;

namespace Brassholm.Players;

/// <summary>
/// The player's side of the pickups (the equipped clips, the ability, the grab with the input blocked), the crown it
/// carries at the end of the game and its part of the end sequence.
/// </summary>
public partial class Player
{
    /// <summary>Preference the main menu reads to know the glove was found.</summary>
    public const string HaveGlovePreference = "haveGlove";

    /// <summary>Impulse given to a thrown crown.</summary>
    public static readonly Vector3 CrownThrowImpulse = new(8, 4, 0);

    /// <summary>The crown thrown away in the ordinary ending.</summary>
    public Entity? throwableCrown;

    /// <summary>The crown put on in the special ending.</summary>
    public Entity? wearableCrown;

    /// <summary>The worn crown, or none.</summary>
    [NotSerialized]
    public Entity? activeCrown;

    /// <summary>The pickup or crown object the grab clip removes.</summary>
    [NotSerialized]
    public Entity? externalPickupObjectToDestroy;

    // Cached so that the grabs build no delegate each time.
    private Action? grabPlayedOut;
    private Action? bootsGrabPlayedOut;

    // An end sequence begun while a grab still held the interrupts, and whether its ending is the special one: it
    // watches the crown once the grab has played out instead of letting the player go.
    private bool? endingAfterGrab;

    /// <summary>Takes the glove: its clips, the flag, the menu's preference, the touch buttons and the grab.</summary>
    public void PickUpGlove(Entity? objectToDestroy, List<SpriteClip>? characterClips, List<SpriteClip>? rimClips)
    {
        InstallPickupClips(characterClips, rimClips);
        haveGlove = true;
        externalPickupObjectToDestroy = objectToDestroy;
        StoreWriting.Preferences?.SetInt(HaveGlovePreference, 1);
        ShowAbilityButtons();
        Grab(Animations.glovegrab, grabPlayedOut ??= GrabPlayedOut);
    }

    /// <summary>Takes the boots: their clips, the flag and the grab, after which the room's bar trap shuts.</summary>
    public void PickUpBlink(Entity? objectToDestroy, List<SpriteClip>? characterClips, List<SpriteClip>? rimClips)
    {
        InstallPickupClips(characterClips, rimClips);
        haveBlink = true;
        externalPickupObjectToDestroy = objectToDestroy;
        Grab(Animations.bootsgrab, bootsGrabPlayedOut ??= BootsGrabPlayedOut);
    }

    /// <summary>Takes the hood: its clips, the flag, the touch buttons and the grab.</summary>
    public void PickUpSuit(Entity? objectToDestroy, List<SpriteClip>? characterClips, List<SpriteClip>? rimClips)
    {
        InstallPickupClips(characterClips, rimClips);
        haveSuit = true;
        externalPickupObjectToDestroy = objectToDestroy;
        ShowAbilityButtons();
        Grab(Animations.hoodgrab, grabPlayedOut ??= GrabPlayedOut);
    }

    /// <summary>Takes the staff: its clips, the flag, the touch buttons and the grab.</summary>
    public void PickUpStaff(Entity? objectToDestroy, List<SpriteClip>? characterClips, List<SpriteClip>? rimClips)
    {
        InstallPickupClips(characterClips, rimClips);
        haveStaff = true;
        externalPickupObjectToDestroy = objectToDestroy;
        ShowAbilityButtons();
        Grab(Animations.staffgrab, grabPlayedOut ??= GrabPlayedOut);
    }

    /// <summary>Takes the crown: from now on the player carries it, with the cloak toggled off and a slow walk.</summary>
    public void PickUpCrown(Entity? crown)
    {
        BlockMovement();
        externalPickupObjectToDestroy = crown;
        carryingCrown = true;
        if (buttons is { } b)
        {
            b.carryingCrown = true;
            if (b.suitToggledOn)
            {
                OnSuitButton();
            }
        }

        Grab(Animations.crowngrab, grabPlayedOut ??= GrabPlayedOut);
    }

    /// <summary>Removes the picked-up object (an animation event of the grab clips).</summary>
    public void OnRemovePickupObject()
    {
        if (externalPickupObjectToDestroy.Exists())
        {
            // Hidden at once: the frame that takes it into the player's hands is drawn before the destruction.
            externalPickupObjectToDestroy!.SetActive(false);
            externalPickupObjectToDestroy.Destroy();
        }

        externalPickupObjectToDestroy = null;
    }

    /// <summary>Puts the crown on (a child of the player, just behind it) or takes the worn one off.</summary>
    public void WearCrown(bool wear)
    {
        if (!wear)
        {
            if (activeCrown.Exists())
            {
                activeCrown!.Destroy();
            }

            activeCrown = null;
            return;
        }

        if (!wearableCrown.Exists())
        {
            World.Log.Error(Entity.Name + " has no wearable crown template", Entity);
            return;
        }

        if (World.Instantiate(wearableCrown!, Entity.Position, Quaternion.Identity, Entity) is { } crown)
        {
            crown.LocalPosition = new Vector3(0, 0, 0.11f);
            activeCrown = crown;
        }
    }

    /// <summary>Throws a crown away to the right with a spin (an animation event of the toss clip).</summary>
    public void ThrowCrown()
    {
        if (!throwableCrown.Exists())
        {
            World.Log.Error(Entity.Name + " has no throwable crown template", Entity);
            return;
        }

        var at = Entity.Position + (0.11f * Vector3.UnitZ) + (0.45f * Vector3.UnitX);
        if (World.Instantiate(throwableCrown!, at, Quaternion.Identity) is { } crown && crown.GetInChildren<PhysicsBody>() is { } body)
        {
            body.AddForce(new Vector2(CrownThrowImpulse.X, CrownThrowImpulse.Y), ForceMode.Impulse);

            // A relative torque about the backward depth axis: clockwise as seen by the viewer.
            body.AddTorque(-1, ForceMode.Impulse);
        }
    }

    /// <summary>
    /// The end of the game: the menu and the input are blocked, the player watches the crown and then, with every
    /// scroll found, puts it on, raises its fist and teleports away; otherwise it tosses the crown.
    /// </summary>
    public void EndSequence()
    {
        if (Port<IGameSession>.Of(World) is { } session)
        {
            session.MenuBlocked = true;
        }

        BlockMovement();
        var special = false;
        SavedGame.Load(state => special = state.orbsFound.NumTrue == SavedGame.OrbCount);
        carryingCrown = false;

        // Reached while the crown's grab still plays, the watching would be refused and the grab's end would free the
        // player: it waits for the grab instead.
        if (interruptsDisallowed)
        {
            endingAfterGrab = special;
            return;
        }

        WatchCrown(special);
    }

    private void WatchCrown(bool special) =>
        playExclusiveAnimationAndThen(Animations.watch_crown, () =>
            playExclusiveAnimationAndThen(Animations.watch_crown_idle, special ? WearCrownAndTeleport : TossCrown));

    /// <summary>The player's part of the special ending once the closing scene has loaded: seen again, crown off, free.</summary>
    public void SpecialEnding()
    {
        sprite?.Enabled = true;
        carryingCrown = false;
        if (buttons is { } b)
        {
            b.carryingCrown = false;
        }

        watchingIgnorantly = false;
        WearCrown(false);
        buttons?.Unblock();
    }

    private void WearCrownAndTeleport()
    {
        PlayMoveSound(localSoundConfig?.endscene_wear_crown);
        WearCrown(true);
        playExclusiveAnimationAndThen(Animations.wear_crown, () =>
        {
            PlayMoveSound(localSoundConfig?.endscene_victory_fist);
            playExclusiveAnimationAndThen(Animations.crown_fist, () =>
            {
                PlayMoveSound(localSoundConfig?.endscene_teleport);
                playExclusiveAnimationAndThen(Animations.crown_teleport, BlockMovement);
            });
        });
    }

    private void TossCrown()
    {
        PlayMoveSound(localSoundConfig?.endscene_crown_toss);
        playExclusiveAnimation(Animations.crown_toss);
    }

    private void InstallPickupClips(List<SpriteClip>? characterClips, List<SpriteClip>? rimClips)
    {
        SetAnimations(characterClips, rimClips);
        InitializeSpriteAnimations();
    }

    private static void ShowAbilityButtons() => TouchMobileController.Instance?.SetMobileButtonOverlay(true);

    // The grab plays with the input blocked and interrupts forbidden until it has played out. A grab that cannot play
    // (another one holds the interrupts) leaves the release to the one that plays; with none playing it releases at once,
    // or the input would stay blocked for good.
    private void Grab(Animation grab, Action playedOut)
    {
        BlockMovement();
        if (canPlayExclusiveAnimation(grab))
        {
            playExclusiveAnimationAndThen(grab, playedOut);
        }
        else if (!interruptsDisallowed)
        {
            playedOut();
            return;
        }

        interruptsDisallowed = true;
    }

    private void GrabPlayedOut()
    {
        interruptsDisallowed = false;
        if (endingAfterGrab is { } special)
        {
            // The end sequence keeps the input blocked.
            endingAfterGrab = null;
            WatchCrown(special);
            return;
        }

        buttons?.Unblock();
    }

    private void BootsGrabPlayedOut()
    {
        Entity.LocalScale = Entity.LocalScale with { X = fullScale.X };
        BarTrap.Instance?.ActiveTrap();
        interruptsDisallowed = false;
        if (canPlayExclusiveAnimation(Animations.annoyed))
        {
            playExclusiveAnimationAndThen(Animations.annoyed, grabPlayedOut ??= GrabPlayedOut);
        }
        else
        {
            GrabPlayedOut();
        }
    }
}
