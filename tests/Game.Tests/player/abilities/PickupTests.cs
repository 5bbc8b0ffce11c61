/*
 * Plays the pickup and crown sequences in a small world: abilities are grabbed, a pedestal walks
 * the player to a pickup, and the end sequence wears or tosses the crown. The sequences move on by
 * clip ends and clip events, so the helpers Pickup, Set and InstallEndClips supply short clips,
 * some with a named event on their second frame. The tests then wait with RunFramesUntil, whose
 * frame limit turns a stuck sequence into a failure. Saved progress is read through the static
 * SavedGame.Current, which some tests load and fill first.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class PickupTests
{
    // The grab and toss clips: their event comes 0.1 s into 0.3 s.
    private const double EventAt = 0.1;

    [Fact]
    public void The_staff_pickup_with_the_staff_owned_does_nothing_not_even_a_popup_or_a_save()
    {
        using var f = new AbilityFixture(glove: false, staff: true);
        // The pickup lies at the player's own position, so it is touched from the start and only
        // the owned staff can explain that nothing happens.
        var pickup = Pickup(f, PickupThings.Staff, Set("_staff_left", "_staff_right", "staffgrab", "removePickupObject"));
        f.World.RunFrames(30);

        Assert.False(f.Player.buttons!.blocked);
        Assert.True(pickup.objectToDestroy!.IsAlive);
        Assert.Null(f.World.FindOfType<Popup>());
        // This test loads no save, so one made by the pickup would show here as a Current that is
        // not null.
        Assert.Null(SavedGame.Current);
    }

    [Fact]
    public void The_glove_pickup_swaps_the_clips_flashes_its_popup_stores_the_preference_saves_and_removes_itself_before_the_input_returns()
    {
        using var f = new AbilityFixture(glove: false, storage: true);
        var clips = Set("_left", "_right", "glovegrab", "removePickupObject");
        var pickup = Pickup(f, PickupThings.Glove, clips);
        var shown = pickup.objectToDestroy!;
        // One frame is enough for the touch to grant the glove, swap the clips and block the
        // input; the visible object goes later, at the clip's event.
        f.World.RunFrame();

        Assert.True(f.Player.haveGlove);
        Assert.True(f.Player.buttons!.blocked);
        Assert.True(f.Player.interruptsDisallowed);
        // Compared by reference: the sprite player must hold the pickup's own clip object, and the
        // missing idle_none below shows that the old set was taken out rather than added to.
        Assert.Same(clips.Find(c => c.Name == "idle_left"), f.Player.animations!.Find("idle_left"));
        Assert.Null(f.Player.animations.Find("idle_none"));
        Assert.Equal(("glove", PopupTest.Time), Assert.Single(f.World.FindOfType<Popup>()!.flashes));
        Assert.Equal(1, f.World.Preferences.GetInt("haveGlove"));
        Assert.True(SavedGame.Current!.glove);

        // The wait ends on the first check that finds the input free, so the object must be gone
        // by that moment and not some frames later.
        f.World.RunFramesUntil(() => !f.Player.buttons.blocked, 40, "the grab ends");
        Assert.False(shown.IsAlive);
        Assert.False(f.Player.interruptsDisallowed);

        // Touching it again finds the glove owned.
        Assert.Single(f.World.FindOfType<Popup>()!.flashes);
    }

    [Fact]
    public void After_the_boots_grab_the_player_faces_right_and_is_annoyed_then_free_without_a_bar_trap()
    {
        using var f = new AbilityFixture(glove: false);
        // The player is turned left first, so that facing right afterwards can only come from the
        // sequence.
        f.Player.Entity.LocalScale = f.Player.Entity.LocalScale with { X = -1 };
        Pickup(f, PickupThings.Blink, Set("_boots_left", "_boots_right", "bootsgrab", "removePickupObject"));
        f.World.RunFrame();
        Assert.True(f.Player.haveBlink);

        // Table entries are single static objects, so the current animation is identified by
        // reference. The input is still blocked at this point and returns only after the annoyed
        // animation.
        f.World.RunFramesUntil(() => ReferenceEquals(f.Player.currentAnimation, Player.Animations.annoyed), 40, "annoyed");
        Assert.False(f.Player._turnedLeft());
        Assert.True(f.Player.buttons!.blocked);
        f.World.RunFramesUntil(() => !f.Player.buttons.blocked, 40, "the input comes back");
    }

    [Fact]
    public void Picking_up_the_crown_with_the_cloak_toggle_on_turns_it_off_with_its_sound()
    {
        using var f = new AbilityFixture(glove: false, suit: true);
        f.Player.OnSuitButton();
        Assert.True(f.Player.buttons!.suitToggledOn);
        var crown = f.World.CreateEntity("Crown");

        f.Player.PickUpCrown(crown);

        Assert.False(f.Player.buttons.suitToggledOn);
        // The last clip played has to be the one for switching off; earlier sounds, such as that
        // of switching on, don't count.
        Assert.Equal("suitOff", f.Played()[^1]);
        // The player and its input controller each keep a carryingCrown flag, and the two must
        // agree.
        Assert.True(f.Player.carryingCrown && f.Player.buttons.carryingCrown);
        Assert.True(f.Player.buttons.blocked);
        f.World.RunFramesUntil(() => !f.Player.buttons.blocked, 40, "the grab ends");
    }

    // The in-game manager is there in one case only: without it the sequence still plays.
    [Theory]
    [InlineData(35, false)]
    [InlineData(36, true)]
    public void The_end_sequence_wears_the_crown_and_teleports_with_every_scroll_and_tosses_it_otherwise(int scrolls, bool special)
    {
        using var f = new AbilityFixture();
        var menu = special ? f.World.CreateEntity("Menu").Add<MenuPrefabLoader>() : null;
        InstallEndClips(f);
        f.Player.wearableCrown = f.World.Resources.CreateTemplate("WornCrown", b => b.Add<SpriteDrawable>());
        // Without gravity the thrown crown keeps its upward speed, so the check of Velocity.Y some
        // frames after the throw doesn't depend on when it is made.
        f.Player.throwableCrown = f.World.Resources.CreateTemplate("ThrownCrown", b => b
            .Add<PhysicsBody>(body => body.UseGravity = false)
            .Add<BoxShape>(box => box.size = new Vector2(0.2f, 0.2f)));
        // Loading with an empty callback provides a Current whose orbsFound can be filled. The
        // first 35 or 36 entries are then set, and only 36 leads to the worn crown.
        SavedGame.Load(_ => { });
        for (var i = 0; i < scrolls; i++)
        {
            SavedGame.Current!.orbsFound[i] = true;
        }

        f.Player.carryingCrown = true;
        f.Player.EndSequence();
        Assert.False(f.Player.carryingCrown);
        Assert.True(f.Player.buttons!.blocked);
        Assert.True(menu is null || menu.menuBlocked);
        if (special)
        {
            // Each wait starts where the one before it ended, so the loop checks the order of the
            // three animations as well as their sounds.
            foreach (var (entry, sound) in (ValueTuple<Player.Animation, string>[])
                [(Player.Animations.wear_crown, "endscene_wear_crown"), (Player.Animations.crown_fist, "endscene_victory_fist"),
                 (Player.Animations.crown_teleport, "endscene_teleport")])
            {
                f.World.RunFramesUntil(() => ReferenceEquals(f.Player.currentAnimation, entry), 40, entry.name);
                Assert.Contains(sound, f.Played());
            }

            Assert.True(f.Player.activeCrown.Exists());
            Assert.Same(f.Player.Entity, f.Player.activeCrown!.Parent);
            // The special ending doesn't finish by itself: 20 frames later the input is still
            // blocked, and only the call to SpecialEnding removes the worn crown and frees the
            // player.
            f.World.RunFrames(20);
            Assert.True(f.Player.buttons.blocked);

            f.Player.SpecialEnding();
            Assert.False(f.Player.activeCrown.Exists());
            Assert.False(f.Player.buttons.blocked);
        }
        else
        {
            f.World.RunFramesUntil(() => ReferenceEquals(f.Player.currentAnimation, Player.Animations.crown_toss), 40, "the toss");
            Assert.Contains("endscene_crown_toss", f.Played());
            f.World.RunFrames(20);
            // A tossed crown is never the active one; it is found in the world under its
            // template's name. It flies up and to the right, and its negative angular velocity is
            // a clockwise spin.
            Assert.Null(f.Player.activeCrown);
            var thrown = f.World.Find("ThrownCrown")!.Get<PhysicsBody>()!;
            Assert.True(thrown.Velocity.X > 0 && thrown.Velocity.Y > 0);
            Assert.True(thrown.AngularVelocity < 0);
        }
    }

    [Fact]
    public void An_end_sequence_begun_during_the_crowns_grab_waits_for_it_and_tosses_the_crown_with_the_player_held()
    {
        using var f = new AbilityFixture();
        InstallEndClips(f);
        f.Player.throwableCrown = f.World.Resources.CreateTemplate("ThrownCrown", b => b
            .Add<PhysicsBody>(body => body.UseGravity = false)
            .Add<BoxShape>(box => box.size = new Vector2(0.2f, 0.2f)));
        SavedGame.Load(_ => { });

        // Both calls come with no frame between them, so the end sequence begins while the crown's
        // grab is still playing.
        f.Player.PickUpCrown(f.World.CreateEntity("Crown"));
        f.Player.EndSequence();

        var held = true;
        f.World.RunFramesUntil(() =>
        {
            // The flag is updated at every check of the condition and can't become true again, so
            // one check that finds the input free between grab and toss fails the test.
            held &= f.Player.buttons!.blocked;
            return ReferenceEquals(f.Player.currentAnimation, Player.Animations.crown_toss);
        }, 120, "the toss after the grab");
        Assert.True(held, "the input came back between the grab and the toss");
        f.World.RunFrames(20);
        Assert.NotNull(f.World.Find("ThrownCrown"));
        Assert.True(f.Player.buttons!.blocked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pedestal_removes_itself_and_its_pickup_when_the_ability_is_owned_and_otherwise_walks_the_player_into_it(bool owned)
    {
        using var f = new AbilityFixture(glove: false);
        SavedGame.Load(_ => { });
        // Here ownership is set in the saved game, not on the player.
        SavedGame.Current!.suit = owned;
        var start = f.Player.Entity.Position.X;
        var hood = Set("_hood_left", "_hood_right", "hoodgrab", "removePickupObject");
        var rim = PlayerFixture.Clips(suffix: "_hood_left");
        rim.AddRange(PlayerFixture.Clips(suffix: "_hood_right"));
        // The pickup is 2 away and out of reach at first, while the pedestal at 0.6 is met at
        // once. With boxes 1 wide, the pickup's left side is at start + 1.5 and the player touches
        // it from start + 1, the distance checked below.
        var pickup = Pickup(f, PickupThings.Suit, hood, at: start + 2, rim: rim);
        var pedestal = f.World.CreateEntity("Pedestal");
        pedestal.SetActive(false);
        pedestal.Position = new Vector3(start + 0.6f, 0.5f, 0);
        pedestal.Add<BoxShape>().trigger = true;
        var walker = pedestal.Add<GlovePedestal>();
        (walker.glove, walker.thing) = (pickup.Entity, PickupThings.Suit);
        pedestal.SetActive(true);
        f.World.RunFrames(2);

        Assert.False(pedestal.IsAlive);
        // The pickup's fate is the opposite of owned: when the ability is owned it goes with the
        // pedestal, otherwise it must stay for the player to walk into.
        Assert.NotEqual(owned, pickup.Entity.IsAlive);
        if (!owned)
        {
            f.World.RunFramesUntil(() => f.Player.haveSuit, 100, "the player walks into the pickup");
            Assert.True(f.Player.Entity.Get<PhysicsBody>()!.StepPosition.X > start + 1);
            // The walk works by holding moveRight; it must be let go once the pickup is reached,
            // or the player would go on walking after the grab.
            Assert.False(f.Player.buttons!.moveRight);
            f.World.RunFramesUntil(() => !f.Player.buttons.blocked, 40, "the grab ends the walk");
        }
    }

    [Fact]
    public void A_pedestal_does_not_walk_a_player_that_already_has_the_ability()
    {
        // The player has the glove but this test loads no save, so the pedestal must also
        // recognise an ability from the player itself.
        using var f = new AbilityFixture(glove: true);
        var pickup = Pickup(f, PickupThings.Glove, Set("_left", "_right", "glovegrab", "removePickupObject"), at: 2);
        var pedestal = f.World.CreateEntity("Pedestal");
        pedestal.SetActive(false);
        pedestal.Position = f.Player.Entity.Position;
        pedestal.Add<BoxShape>().trigger = true;
        var walker = pedestal.Add<GlovePedestal>();
        (walker.glove, walker.thing) = (pickup.Entity, PickupThings.Glove);
        pedestal.SetActive(true);
        f.World.RunFrames(2);

        Assert.False(pedestal.IsAlive);
        Assert.False(pickup.Entity.IsAlive);
        Assert.False(f.Player.buttons!.blocked);
    }

    [Theory]
    [InlineData(PickupThings.Glove)]
    [InlineData(PickupThings.Blink)]
    [InlineData(PickupThings.Suit)]
    [InlineData(PickupThings.Staff)]
    public void A_pickup_without_clips_in_its_data_takes_its_sets_from_the_configuration(PickupThings thing)
    {
        using var f = new AbilityFixture(glove: false);
        // Each set gets one clip with a name of its own, so a set taken from the wrong field can't
        // compare equal.
        static List<SpriteClip> One(string name) => [new SpriteClip(name, null, [new SpriteClipFrame(0, 0.1)], SpriteWrap.Once)];
        var config = new PlayerAnimationsConfig
        {
            gloveEquippedAnimations = One("glove"),
            bootsEquippedAnimations = One("boots"),
            suitEquippedAnimations = One("hood"),
            staffEquippedAnimations = One("staff"),
            suitRimAnimations = One("hood rim"),
            staffRimAnimations = One("staff rim"),
        };
        f.World.Resources.Add(PlayerAnimationsConfig.AssetPath, config);
        var entity = f.World.CreateEntity("Pickup");
        entity.SetActive(false);
        // At x = 10 the pickup is out of the player's reach, and no frame is run after it is
        // activated: the clip lists must be filled on waking.
        entity.Position = new Vector3(10, 0.5f, 0);
        entity.Add<BoxShape>().trigger = true;
        var pickup = entity.Add<Pickup>();
        pickup.pickup = thing;
        entity.SetActive(true);

        // The glove and the boots have no rim clips in the configuration, so an empty list is
        // expected for them.
        var (character, rim) = thing switch
        {
            PickupThings.Glove => (config.gloveEquippedAnimations, new List<SpriteClip>()),
            PickupThings.Blink => (config.bootsEquippedAnimations, []),
            PickupThings.Suit => (config.suitEquippedAnimations, config.suitRimAnimations),
            _ => (config.staffEquippedAnimations, config.staffRimAnimations),
        };
        Assert.Equal(character, pickup.characterAnimationClipsToUse);
        Assert.Equal(rim, pickup.suitrimAnimationClipsToUse);
    }

    // A pickup at x (the player's own position by default) with a visible child to remove.
    private static Pickup Pickup(AbilityFixture f, PickupThings thing, List<SpriteClip> clips, float? at = null, List<SpriteClip>? rim = null)
    {
        var entity = f.World.CreateEntity("Pickup" + thing);
        // The entity stays inactive until its fields are set, because a pickup looks at its clip
        // lists when it wakes.
        entity.SetActive(false);
        entity.Position = at is { } x ? new Vector3(x, 0.5f, 0) : f.Player.Entity.Position;
        entity.Add<BoxShape>().trigger = true;
        var shown = f.World.CreateEntity("Shown", entity);
        var pickup = entity.Add<Pickup>();
        pickup.pickup = thing;
        pickup.objectToDestroy = shown;
        pickup.characterAnimationClipsToUse = clips;
        pickup.suitrimAnimationClipsToUse = rim ?? [];
        entity.SetActive(true);
        return pickup;
    }

    // A complete clip set under the two suffixes, the named entry carrying the event.
    private static List<SpriteClip> Set(string left, string right, string entry, string evt)
    {
        var clips = new List<SpriteClip>();
        foreach (var suffix in (string[])[left, right])
        {
            foreach (var clip in PlayerFixture.Clips(suffix: suffix))
            {
                // Only the named entry is replaced, once per suffix: for "glovegrab" with "_left"
                // and "_right" these are glovegrab_left and glovegrab_right. The others stay
                // looping placeholders without events.
                clips.Add(clip.Name == entry + suffix ? EventClip(clip.Name, evt) : clip);
            }
        }

        return clips;
    }

    /// <summary>
    /// The event sits on the second frame and so fires when the first ends, at 0.1 s; the second
    /// frame's 0.2 s bring the clip to 0.3 s. It plays once, so that it has an end to wait for.
    /// </summary>
    private static SpriteClip EventClip(string name, string evt) =>
        new(name, null, [new SpriteClipFrame(0, EventAt), new SpriteClipFrame(0, 0.2, [new AnimationEvent(evt)])], SpriteWrap.Once);

    // The end sequence's clips under the glove's names, short and once; the toss throws at its event.
    private static void InstallEndClips(AbilityFixture f)
    {
        // The caller's player must be using the glove's clip names, since only "_left" and
        // "_right" are replaced. Each old clip is removed before the short one is added under the
        // same name.
        foreach (var suffix in (string[])["_left", "_right"])
        {
            foreach (var entry in (string[])["watch_crown", "watch_crown_idle", "wear_crown", "crown_fist", "crown_teleport"])
            {
                f.Player.animations!.RemoveClip(entry + suffix);
                f.Player.animations.AddClip(new SpriteClip(entry + suffix, null, [new SpriteClipFrame(0, 0.1)], SpriteWrap.Once));
            }

            f.Player.animations!.RemoveClip("crown_toss" + suffix);
            f.Player.animations.AddClip(EventClip("crown_toss" + suffix, "throwCrown"));
        }
    }
}
