/*
 * Checks the glove's punches: which hand a press picks, when that hand opens and what it charges,
 * and when the staff, the cloak toggle or a missing glove leads to something else. A press starts
 * the punch and gives the hand its charge at once; the hand opens later, at an event in the clip,
 * stays open for a set time, and the player can punch again once the punch has played out. Tests
 * run frames up to these points and compare the player's flags with those of its hands.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class GloveTests
{
    /// <summary>
    /// Named for the charge each key gives, which is also the charge expected on the hand.
    /// </summary>
    private const int Positive = KeyCodes.RightArrow;
    private const int Negative = KeyCodes.LeftArrow;

    [Theory]
    [InlineData(new int[0], "forward")]
    [InlineData(new[] { (int)'w' }, "up")]
    [InlineData(new[] { (int)'s' }, "down")]
    [InlineData(new[] { (int)'w', (int)'s' }, "up")]
    public void A_press_punches_by_the_held_keys_with_up_before_down(int[] held, string expected)
    {
        using var f = new AbilityFixture();
        // The punch key and the held keys go down before the same frame, so the player sees them
        // together and the order they are fed in does not decide the direction.
        f.World.Input.Feed.KeyDown(KeyCodes.RightArrow);
        foreach (var key in held)
        {
            f.World.Input.Feed.KeyDown(key);
        }

        f.World.RunFrame();
        var p = f.Player;
        var punched = p.punchingUp ? "up" : p.punchingDown ? "down" : p.punchingForward ? "forward" : "none";
        Assert.Equal(expected, punched);
        ChargeHand hand = expected == "up" ? p.upHand! : expected == "down" ? p.downHand! : p.forwardHand!;
        Assert.True(hand.punching);
        Assert.Equal(Charge.Positive, hand.charge);
        // Builds the expected entry from the direction: "forward" gives "punchForward Positive".
        Assert.Contains("punch" + char.ToUpperInvariant(expected[0]) + expected[1..] + " Positive", f.Played());
    }

    /// <summary>
    /// The hand stays open for 0.8 s if the blink was 0.2 s before the press and for 0.1 s if it
    /// was 0.6 s before, so the limit lies between. With null no blink time is set.
    /// </summary>
    [Theory]
    [InlineData(null, 0.1)]
    [InlineData(0.2, 0.8)]
    [InlineData(0.6, 0.1)]
    public void The_hand_opens_at_the_clips_event_for_0_1_s_or_0_8_s_right_after_a_blink_and_charges_the_box(
        double? blinkAgo, double open)
    {
        using var f = new AbilityFixture();
        var box = f.Box(new Vector3(1.1f, 0.5f, 0), Charge.Negative);
        if (blinkAgo is { } ago)
        {
            // Sets the time directly in the world's clock, so no blink has to move the player away
            // from the box.
            f.Player.blinkTime = (float)(f.Now - ago);
        }

        f.World.Press(Positive);
        var pressed = f.Now;
        var hand = f.Player.forwardHand!;
        f.World.RunFramesUntil(() => hand.delivering, 20, "the hand opens");
        Assert.Equal(AbilityFixture.PunchHitAt, f.Now - pressed, 2);
        var opened = f.Now;
        f.World.RunFramesUntil(() => !hand.delivering, 60, "the hand closes");

        Assert.Equal(open, f.Now - opened, 2);
        Assert.False(hand.punching);
        Assert.Equal(Charge.Positive, box.charge);
        Assert.Contains("punchHitCharge Positive", f.Played());
    }

    [Fact]
    public void A_second_press_during_a_punch_starts_nothing_and_the_punching_hand_keeps_its_charge()
    {
        using var f = new AbilityFixture();
        f.World.Press(Positive);
        f.World.Release(Positive);
        f.World.Input.Feed.KeyDown('w');
        f.World.Press(Negative);

        var p = f.Player;
        Assert.True(p.punchingForward);
        Assert.False(p.punchingUp);
        Assert.False(p.upHand!.punching);
        // With 'w' held the second press is aimed at the upper hand. That hand takes the negative
        // charge without punching, while the hand already punching stays positive.
        Assert.Equal(Charge.Negative, p.upHand.charge);
        Assert.Equal(Charge.Positive, p.forwardHand!.charge);

        // Once the punch has played out the next press punches again.
        f.World.RunFramesUntil(() => !p.punching, 40, "the punch plays out");
        // The key has been down since the ignored press, so it must go up before it can count as a
        // new one; 'w' is still held, which makes the next punch go up.
        f.World.Release(Negative);
        f.World.Press(Negative);
        Assert.True(p.punchingUp);
    }

    [Fact]
    public void A_grounded_player_with_the_staff_fires_and_an_airborne_one_punches()
    {
        using var f = new AbilityFixture(staff: true);
        f.World.Press(Positive);
        Assert.True(f.Player.shooting);
        Assert.False(f.Player.punching);
        f.World.Release(Positive);
        // The shot has to end first, or the later check that the player is not shooting could fail
        // because of this one.
        f.World.RunFramesUntil(() => f.Player.shootingPhase == Player.ShootPhase.None, 60, "the shot ends");

        f.Floor!.Destroy();
        // Past the ground contact's grace, so the fall is airborne in every respect.
        f.World.RunFramesUntil(() => f.Player.Entity.Position.Y < -0.5f, 60, "the fall");
        f.World.Press(Positive);

        Assert.True(f.Player.punchingForward);
        Assert.False(f.Player.shooting);
        Assert.Equal(Player.Animations.air_punch_forward, f.Player.currentAnimation);
    }

    [Fact]
    public void With_the_cloak_toggle_on_a_press_charges_the_player_and_never_punches_or_fires()
    {
        using var f = new AbilityFixture(suit: true, staff: true);
        // This key switches the cloak toggle on. The fixture has the staff too and the player is
        // on the ground, so without the toggle the next press would fire.
        f.World.Press(KeyCodes.DownArrow);
        Assert.True(f.Player.buttons!.suitToggledOn);
        f.World.Press(Positive);

        Assert.False(f.Player.punching);
        Assert.False(f.Player.shooting);
        Assert.True(f.Player.attractor!.Enabled);
        Assert.Equal(Charge.Positive, f.Player.attractor.charge);
    }

    [Theory]
    [InlineData(false, Charge.Positive, "glove_punch_forward_positive_left")]
    [InlineData(true, Charge.Positive, "glove_punch_forward_positive_right")]
    [InlineData(false, Charge.Negative, "glove_punch_forward_negative_left")]
    [InlineData(true, Charge.Negative, "glove_punch_forward_negative_right")]
    public void The_overlay_plays_the_clip_of_the_charge_and_a_left_facing_plays_the_right_clip(bool facingLeft, Charge charge, string clip)
    {
        using var f = new AbilityFixture();
        Assert.False(f.Player.gloveSprite!.Enabled);
        if (facingLeft)
        {
            f.World.Press('a');
            f.World.Release('a');
            // Gives the turn to the left time to take effect before the punch picks its clip.
            f.World.RunFrames(10);
        }

        f.World.Press(charge == Charge.Positive ? Positive : Negative);

        Assert.Equal(clip, f.Player.glove!.State!.Clip.Name);
        Assert.True(f.Player.gloveSprite.Enabled);
        // The four clips belong to one glove animation; charge and facing only choose which of its
        // clips plays.
        Assert.Same(Player.GloveAnimations.punch_forward, f.Player.currentGloveAnimation);
        f.World.RunFramesUntil(() => !f.Player.punching, 40, "the punch plays out");
        Assert.Null(f.Player.currentGloveAnimation);
    }

    [Fact]
    public void Without_the_glove_nothing_punches_and_the_hands_keep_their_charge()
    {
        using var f = new AbilityFixture(glove: false);
        f.World.Press(Positive);

        Assert.False(f.Player.punching);
        // Without the glove a press does not even charge the hand, unlike a press ignored during a
        // punch, which still charges the idle hand it is aimed at.
        Assert.Equal(Charge.Neutral, f.Player.forwardHand!.charge);
        Assert.Empty(f.Played());
    }
}
