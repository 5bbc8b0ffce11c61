/*
 * Exercises how an attractor box reacts when a charge hand touches it: its charge, the flash it
 * spawns, its last-impact stamps and what is logged. Most tests hand a hand's collider straight to
 * OnHandContact, so the outcome is checked without a simulated collision; the last two run the
 * world and let the contact come from overlapping shapes. Each test builds its own MagnetWorld,
 * and those that expect a flash register a template before the contact. The Hand and FindFlash
 * helpers build the striking entity and look up the spawned flash.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class HandContactTests
{
    [Theory]
    [InlineData(Charge.Negative)]
    [InlineData(Charge.Neutral)]
    public void A_delivering_glove_hand_charges_the_box_and_shows_the_flash_in_the_charge_colour(Charge handCharge)
    {
        using var w = new MagnetWorld();
        w.FlashTemplate();
        TestPlayer.Create(w.World, new Vector3(-1f, 0f, 0f));
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square);
        var hand = Hand(w, 0.5f, 0f, handCharge, delivering: true);

        box.OnHandContact(hand.Entity.Get<Collider>()!);

        Assert.Equal(handCharge, box.charge);
        var flash = FindFlash(w)!;
        Assert.Equal(hand.Entity.Position, flash.Position);
        // A neutral hand has no entry of its own here: its flash is tinted Clear, while the
        // negative case takes its tint from the world's configured colours. Adding a Positive case
        // to the theory would need another branch, since anything not neutral is compared with
        // negativeColor.
        var expected = handCharge == Charge.Neutral ? ColorRgba.Clear : ChargeColors.ToColor(w.Colors.negativeColor);
        Assert.Equal(expected, flash.Get<SpriteDrawable>()!.Material.GetColor(Material.TintColorProperty));
        Assert.Empty(w.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_flash_plays_impact_and_goes_one_clip_length_later()
    {
        using var w = new MagnetWorld();
        w.FlashTemplate(clipLength: 0.2);
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square);
        // Calls the flash code directly, so no hand, charge change or contact check is involved.
        box.ImpactJingle(Vector3.Zero, Charge.Positive);
        w.Run(1);
        Assert.True(FindFlash(w)!.Get<SpritePlayer>()!.IsPlayingClip(ChargeImpact.ImpactClip));

        // The Run calls so far add up to 10 and the flash must still exist; at 12 it must be gone.
        // That brackets the end of the 0.2 s clip, so changing the clip length means changing
        // these counts.
        w.Run(9);
        Assert.Equal(1, w.Flashes());
        w.Run(2);
        Assert.Equal(0, w.Flashes());
    }

    [Fact]
    public void A_glove_hand_that_is_not_delivering_logs_the_engine_bug_line_and_changes_nothing()
    {
        using var w = new MagnetWorld();
        w.FlashTemplate();
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square);
        var hand = Hand(w, 0.5f, 0f, Charge.Negative, delivering: false);

        box.OnHandContact(hand.Entity.Get<Collider>()!);

        Assert.Equal(Charge.Positive, box.charge);
        Assert.Equal(0, w.Flashes());
        // The message is matched by its text, so rewording it in the game code breaks this test.
        Assert.True(w.Log.Contains("Physics engine bug. OnTriggerEnter when collider is inactive"));
    }

    [Fact]
    public void One_hand_collider_counts_once_per_step_and_a_second_collider_is_handled()
    {
        using var w = new MagnetWorld();
        w.FlashTemplate();
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square);
        var first = Hand(w, 0.5f, 0f, Charge.Negative, delivering: true).Entity.Get<Collider>()!;
        var second = Hand(w, -0.5f, 0f, Charge.Positive, delivering: true).Entity.Get<Collider>()!;

        // The first call turns the box negative and spawns one flash; the repeat in the same step
        // is dropped, so the count stays at 1.
        box.OnHandContact(first);
        box.OnHandContact(first);
        Assert.Equal(1, w.Flashes());

        // A different collider is not held back by the first one's contact: the box goes back to
        // positive and the count reaches 2.
        box.OnHandContact(second);
        Assert.Equal(2, w.Flashes());
        Assert.Equal(Charge.Positive, box.charge);

        // Once a step has passed, the first collider counts again, so the box turns negative a
        // second time.
        w.Run(1);
        box.OnHandContact(first);
        Assert.Equal(Charge.Negative, box.charge);
    }

    [Fact]
    public void Corners_that_miss_the_body_only_stamp_the_time_and_collider()
    {
        using var w = new MagnetWorld();
        w.FlashTemplate();
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square);
        // Advances the clock before the contact, so the stamp checked below is compared with a
        // time that has moved on.
        w.Run(3);
        // The hand is centred at x = 2 instead of the 0.5 used for hits. Being passed to
        // OnHandContact is therefore not enough to charge the box; the hand's corners must also
        // reach its body.
        var collider = Hand(w, 2f, 0f, Charge.Negative, delivering: true).Entity.Get<Collider>()!;

        box.OnHandContact(collider);

        Assert.Equal(Charge.Positive, box.charge);
        Assert.Equal(0, w.Flashes());
        Assert.Same(collider, box.lastImpactCollider);
        Assert.Equal((float)w.World.Clock.GameTime, box.lastImpactTime);
    }

    [Fact]
    public void A_staff_hand_charges_without_flash_or_delivering_test()
    {
        using var w = new MagnetWorld();
        w.FlashTemplate();
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square);
        // Built by hand because the Hand helper adds a ChargeHand, and a StaffChargeHand must take
        // the other path. No delivering value is set, yet the charge still passes over and the
        // collider is still stamped.
        var staff = w.World.CreateEntity("StaffChargeHand");
        staff.Position = new Vector3(0.4f, 0.2f, 0f);
        staff.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        staff.Add<BoxShape>().trigger = true;
        staff.Add<StaffChargeHand>().charge = Charge.Negative;

        box.OnHandContact(staff.Get<Collider>()!);

        Assert.Equal(Charge.Negative, box.charge);
        Assert.Equal(0, w.Flashes());
        Assert.Same(staff.Get<Collider>(), box.lastImpactCollider);
    }

    [Fact]
    public void An_unchargeable_box_ignores_hands_entirely()
    {
        using var w = new MagnetWorld();
        w.FlashTemplate();
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square, setup: a => a.chargeable = false);
        var collider = Hand(w, 0.5f, 0f, Charge.Negative, delivering: true).Entity.Get<Collider>()!;

        box.OnHandContact(collider);

        Assert.Equal(Charge.Positive, box.charge);
        Assert.Equal(0, w.Flashes());
        // A null collider shows that the contact is refused before anything is stamped, unlike a
        // miss, which still records collider and time.
        Assert.Null(box.lastImpactCollider);
    }

    [Fact]
    public void Without_a_usable_flash_template_the_punch_warns_and_still_charges()
    {
        using var w = new MagnetWorld();
        // This template has a SpriteDrawable but no SpritePlayer, so it cannot play the impact
        // clip. It replaces the FlashTemplate call, and its name must appear in the warning.
        w.World.Resources.Add(GameConfig.AssetPath, new GameConfig
        {
            chargeImpact = w.World.Resources.CreateTemplate("Bare", b => b.Add<SpriteDrawable>()),
        });
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square);
        var hand = Hand(w, 0.5f, 0f, Charge.Negative, delivering: true);

        box.OnHandContact(hand.Entity.Get<Collider>()!);

        Assert.Equal(Charge.Negative, box.charge);
        Assert.Contains(w.Log.At(LogLevel.Warning), e => e.Message.Contains("'Bare'", System.StringComparison.Ordinal));
    }

    [Fact]
    public void A_punch_through_the_physics_charges_a_box_the_open_hand_moves_into()
    {
        using var w = new MagnetWorld();
        w.FlashTemplate();
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square, body: BodyKind.Static);
        // The hand gives itself a kinematic body when it wakes.
        var hand = Hand(w, 3f, 0f, Charge.Negative, delivering: true);
        // Runs with the hand far away first, to show that nothing is charged at a distance and
        // that the later move is a fresh entry into the box.
        w.Run(2);
        Assert.Equal(Charge.Positive, box.charge);

        hand.Entity.Position = new Vector3(0.6f, 0f, 0f);
        w.Run(2);

        Assert.Equal(Charge.Negative, box.charge);
        // Two steps of overlap still give a single flash.
        Assert.Equal(1, w.Flashes());
    }

    [Fact]
    public void A_trigger_proxy_hands_its_contacts_to_its_attractor()
    {
        using var w = new MagnetWorld();
        w.FlashTemplate();
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square, body: BodyKind.Static, setup: a => a.Entity.Get<BoxShape>()!.size = new Vector2(0.2f, 0.2f));
        // The proxy's 2 by 2 trigger contains the hand's centre at x = 0.3 and forwards the
        // contact to the box named in its attractor field.
        var proxy = w.World.CreateEntity("Proxy");
        var proxyShape = proxy.Add<BoxShape>();
        proxyShape.size = new Vector2(2f, 2f);
        proxyShape.trigger = true;
        proxy.Add<AttractorTriggerProxy>().attractor = box;
        Hand(w, 0.3f, 0f, Charge.Negative, delivering: true);

        w.Run(2);

        Assert.Equal(Charge.Negative, box.charge);
    }

    /// <summary>
    /// Builds a half-scale trigger hand. The charge and delivering values are set after the
    /// component is added, so a contact may only be raised once this method has returned.
    /// </summary>
    private static ChargeHand Hand(MagnetWorld w, float x, float y, Charge charge, bool delivering)
    {
        var entity = w.World.CreateEntity("Hand");
        entity.Position = new Vector3(x, y, 0f);
        entity.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        entity.Add<BoxShape>().trigger = true;
        var hand = entity.Add<ChargeHand>();
        hand.charge = charge;
        hand.delivering = delivering;
        return hand;
    }

    /// <summary>
    /// Looks only at root entities and returns the first one named "Flash", or null. With several
    /// flashes alive it cannot tell them apart, so tests that count them use Flashes instead.
    /// </summary>
    private static Entity? FindFlash(MagnetWorld w)
    {
        foreach (var root in w.World.Roots)
        {
            if (root.Name == "Flash")
            {
                return root;
            }
        }

        return null;
    }
}
