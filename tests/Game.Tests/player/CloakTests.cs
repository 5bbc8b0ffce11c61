/*
 * Drives the player's suit through bound keys and direct calls, and reads the outcome from the
 * attractor body, the rim fader and the played sounds. Press and Release each run one frame, so an
 * assertion right after them sees the state that frame left behind. Held controls, the toggle and
 * a forced charge compete for the same body charge, and the tests pin which one wins. Durations
 * are differences of f.Now, with 50 frames making one second.
 */
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class CloakTests
{
    /// <summary>
    /// Character constants convert to int, so 'z' serves as key code 122 and 'x' as 120.
    /// </summary>
    private const int SuitPositive = 'z';
    private const int SuitNegative = 'x';

    [Fact]
    public void Suit_controls_switch_the_body_negative_and_back_and_releasing_the_last_one_neutralises_it_within_a_step()
    {
        using var f = Fixture();
        var body = f.Player.attractor!;
        f.World.Press(SuitPositive);
        Assert.Equal(Charge.Positive, body.charge);
        Assert.True(body.Enabled);
        Assert.True(f.Player.activeSuit);

        f.World.Press(SuitNegative);
        Assert.Equal(Charge.Negative, body.charge);
        // The positive control is still down, so letting go of the negative one falls back to it
        // instead of going neutral.
        f.World.Release(SuitNegative);
        Assert.Equal(Charge.Positive, body.charge);

        f.World.Release(SuitPositive);
        f.World.RunFrame();
        Assert.Equal(Charge.Neutral, body.charge);
        Assert.False(body.Enabled);
        Assert.False(f.Player.activeSuit);
        Assert.False(f.Player.zapSprite!.Enabled);
    }

    [Fact]
    public void A_forced_charge_overrides_the_cloak_for_its_time_then_leaves_the_body_neutral_though_the_control_is_held()
    {
        using var f = Fixture();
        var body = f.Player.attractor!;
        f.World.Press(SuitPositive);
        var start = f.Now;
        f.Player.SetForceCharge(Charge.Negative, 3);
        Assert.Equal(Charge.Negative, body.charge);
        Assert.False(f.Player.activeSuit);
        Assert.True(f.Player.zap!.IsPlayingClip("start_forced_negative"));

        // A suit press meanwhile is refused.
        f.World.Press(SuitNegative);
        f.World.Release(SuitNegative);
        // The limit of 200 frames is 4 s, which leaves a second of room beyond the forced 3 s.
        f.World.RunFramesUntil(() => body.charge != Charge.Negative, 200, "the forced charge ends");

        Assert.Equal(3, f.Now - start, 2);
        Assert.Equal(Charge.Neutral, body.charge);
        Assert.False(body.Enabled);
        // 'z' has been down the whole time. Ten more frames show that a control held since before
        // the forced charge does not charge the body again.
        f.World.RunFrames(10);
        Assert.Equal(Charge.Neutral, body.charge);
    }

    [Fact]
    public void A_second_forced_charge_replaces_the_end_time_and_each_brings_a_grace_period_of_one_second()
    {
        using var f = Fixture();
        var body = f.Player.attractor!;
        var start = f.Now;
        f.Player.SetForceCharge(Charge.Positive, 3);
        Assert.Equal(1, f.Player.forcedChargeGracePeriod, 3);
        f.World.RunFrames(50);
        // One second has passed and two are left. The new duration replaces that rest instead of
        // adding to it, so the whole run lasts 1 + 1 = 2 s, not 3 or 4.
        f.Player.SetForceCharge(Charge.Negative, 1);
        Assert.Equal(1, f.Player.forcedChargeGracePeriod, 3);
        Assert.Equal(1, f.Player.forcedCharge, 3);
        f.World.RunFramesUntil(() => body.charge == Charge.Neutral, 200, "the forced charge ends");

        Assert.Equal(2, f.Now - start, 2);
        Assert.Equal(0, f.Player.forcedChargeGracePeriod);

        // A duration of zero changes nothing.
        f.Player.SetForceCharge(Charge.Positive, 0);
        Assert.Equal(Charge.Neutral, body.charge);
        Assert.Equal(0, f.Player.forcedChargeGracePeriod);
    }

    [Fact]
    public void The_rim_tint_follows_the_charge_at_once_while_its_opacity_fades_in_over_about_0_55_s()
    {
        using var f = Fixture();
        var rim = f.Player.rimFader!;
        var material = rim.sprite!.Material;
        f.World.Press(SuitNegative);
        var tint = material.GetColor(Material.TintColorProperty);
        // Alpha is left out of this comparison because it belongs to the fade, which has hardly
        // begun after one frame.
        Assert.Equal((SuitRim.NegativeColor.R, SuitRim.NegativeColor.G, SuitRim.NegativeColor.B), (tint.R, tint.G, tint.B));
        Assert.True(rim.sprite.Enabled);
        Assert.True(tint.A < 0.5f);

        var start = f.Now;
        f.World.RunFramesUntil(() => rim.alpha >= 0.995f, 60, "the fade-in");
        Assert.InRange(f.Now - start, 0.52, 0.58);

        f.World.Release(SuitNegative);
        f.World.RunFramesUntil(() => rim.alpha <= 0.005f, 60, "the fade-out");
        Assert.True(rim.sprite.Enabled);
        // Without a charge the tint is white, and its alpha is the fader's own. The sprite is
        // still enabled here although that alpha is at most 0.005.
        Assert.Equal(ColorRgba.White with { A = rim.alpha }, material.GetColor(Material.TintColorProperty));
    }

    [Fact]
    public void The_toggle_charges_from_the_held_control_and_its_cancel_switches_it_off_without_a_sound()
    {
        using var f = Fixture();
        var body = f.Player.attractor!;
        // KeyDown runs no frame by itself, so the left arrow is already down in the frame that
        // sees the down arrow. The toggle takes its sign from that held control, here negative.
        f.World.Input.Feed.KeyDown(KeyCodes.LeftArrow);
        f.World.Press(KeyCodes.DownArrow);
        Assert.True(f.Player.buttons!.suitToggledOn);
        Assert.Equal(Charge.Negative, body.charge);
        Assert.Contains("suitOn", f.Played());

        f.Player.buttons.CancelSuitTogggle();
        Assert.False(f.Player.buttons.suitToggledOn);
        Assert.DoesNotContain("suitOff", f.Played());
        // The cancel clears the flag at once, but the body is checked for neutral after one more
        // frame.
        f.World.RunFrame();
        Assert.Equal(Charge.Neutral, body.charge);
    }

    [Fact]
    public void Without_the_suit_the_controls_leave_the_body_alone()
    {
        using var f = Fixture(suit: false);
        f.World.Press(SuitPositive);
        f.World.Press(KeyCodes.DownArrow);

        Assert.False(f.Player.buttons!.suitToggledOn);
        Assert.Equal(Charge.Neutral, f.Player.attractor!.charge);
        Assert.False(f.Player.attractor.Enabled);
    }

    /// <summary>
    /// The keys are bound through static calls once the fixture exists, so a test must come through
    /// here before it presses 'z' or 'x'.
    /// </summary>
    private static AbilityFixture Fixture(bool suit = true)
    {
        var f = new AbilityFixture(suit: suit);
        BrassholmInput.SetThisKey(InputType.SuitPositive, SuitPositive);
        BrassholmInput.SetThisKey(InputType.SuitNegative, SuitNegative);
        return f;
    }
}
