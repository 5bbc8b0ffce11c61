/*
 * Checks a square button whose two halves ask for opposite charges, split along a diagonal. The
 * Polarities helper binds touch button, manager and MobileTouchInput flags in a chain and gives
 * the player the glove. Two tests call the manager's OnTouch with a point to check the choice of
 * charge alone; the other two send fingers through the overlay, which also covers visibility,
 * sliding and release. Icon states are read from the state machine after a frame has run.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class PolaritiesButtonManagerTests
{
    /// <summary>
    /// One pair for each of punch, staff and cloak. The tests tie blue to the negative charge and
    /// red to the positive one, and use the names as state names too.
    /// </summary>
    private static readonly string[] Triggers =
    [
        "polarities_punch_blue", "polarities_punch_red", "polarities_staff_blue", "polarities_staff_red",
        "polarities_cloak_blue", "polarities_cloak_red",
    ];

    private readonly LogCapture log = new();

    /// <summary>A 2 × 2 polarity button at the origin bound as the overlay template binds it, the player with the glove.</summary>
    private static (PolaritiesButtonManager Manager, TouchMobileButton Button, StateMachineRunner Animator) Polarities(TouchOverlayFixture o)
    {
        StateMachineRunner? animator = null;
        PolaritiesButtonManager? manager = null;
        var button = o.Button("Polarities", Vector2.Zero, new Vector2(2, 2), parts: e =>
        {
            animator = e.Add<StateMachineRunner>();
            animator.Definition = TouchOverlayFixture.Machine(Triggers, PolaritiesButtonManager.OffBool);
            manager = e.Add<PolaritiesButtonManager>();
        });
        button.newOnLongTouched.listeners.Add(button.Entity, nameof(PolaritiesButtonManager.OnTouch), nameof(PolaritiesButtonManager));
        button.newOnReleased.listeners.Add(button.Entity, nameof(PolaritiesButtonManager.OnRelease), nameof(PolaritiesButtonManager));
        button.SetActived.listeners.Add(button.Entity, nameof(PolaritiesButtonManager.SetActivated), nameof(PolaritiesButtonManager));
        var flags = o.Flags.Entity;
        manager!.OnNegativeTouched.listeners.Add(flags, nameof(MobileTouchInput.OnNegativeButton));
        manager.OnPositiveTouched.listeners.Add(flags, nameof(MobileTouchInput.OnPositiveButton));
        manager.OnPolaritiesReleased.listeners.Add(flags, nameof(MobileTouchInput.OnResetPolaritiesButton));
        // Set before the first frame, since the button stays hidden and deaf to fingers without
        // the glove. The test for the hidden button takes it away again.
        o.Player!.haveGlove = true;
        return (manager, button, animator!);
    }

    /// <summary>
    /// The border runs from the top left corner to the bottom right, so the sign of x + y decides.
    /// (0.1, -0.15) sums to -0.05 and is negative; (0.1, -0.05) sums to 0.05 and is positive
    /// although y is below zero. The last two rows repeat this near the top left corner, where a
    /// split by x or y alone would give a wrong answer for one of them.
    /// </summary>
    public static TheoryData<float, float, bool> Diagonal => new()
    {
        { 0.1f, -0.15f, true },
        { 0.1f, -0.05f, false },
        { -0.95f, 0.9f, true },
        { -0.9f, 0.95f, false },
    };

    [Theory]
    [MemberData(nameof(Diagonal))]
    public void A_touch_below_the_diagonal_of_the_square_asks_for_the_negative_charge_and_above_it_for_the_positive(float x, float y, bool negative)
    {
        using var o = new TouchOverlayFixture(log);
        var (manager, _, animator) = Polarities(o);
        o.Frame();

        // Goes straight to the manager, past the button's own hit test, so the overlay need not be
        // shown.
        manager.OnTouch(x, y);
        o.Frame();

        Assert.Equal((negative, !negative), (o.Flags.negative, o.Flags.positive));
        Assert.Equal(negative ? "polarities_punch_blue" : "polarities_punch_red", animator.CurrentStateName);
    }

    [Fact]
    public void A_touch_inside_the_overlapping_cloak_button_is_not_the_polarity_buttons()
    {
        using var o = new TouchOverlayFixture(log);
        var (manager, _, animator) = Polarities(o);
        // The cloak button covers 0.5 to 1.5 on both axes and so overlaps the upper right corner
        // of the polarity button, which reaches to 1.
        manager.cloakButton = o.Button("Cloak", new Vector2(1, 1), new Vector2(1, 1));
        o.Frame();

        // The point lies in both squares. Its sum of 1.6 would mean the positive charge if the
        // cloak button did not claim it.
        manager.OnTouch(0.8f, 0.8f);
        o.Frame();

        Assert.False(o.Flags.positive || o.Flags.negative || manager.punch_red);
        Assert.Equal("rest", animator.CurrentStateName);
    }

    [Fact]
    public void Sliding_to_the_other_half_switches_the_charge_and_icon_while_holding_one_half_keeps_the_icon_running()
    {
        using var o = new TouchOverlayFixture(log);
        var (manager, button, animator) = Polarities(o);
        o.Player!.haveStaff = true;
        o.Frame();
        o.Show();

        o.Down(1, new Vector2(-0.5f, -0.5f));
        o.Frame();
        Assert.Equal(("polarities_staff_blue", true), (animator.CurrentStateName, o.Flags.negative));
        // The count taken after entering the state is the baseline: a restarted icon would raise
        // it even though the state's name stayed the same.
        var entered = animator.TransitionCount;

        // Held for a while: the overlay is shown again every frame, and the event keeps coming without restarting the icon.
        o.World.RunFrames(5);
        Assert.Equal(entered, animator.TransitionCount);
        Assert.True(manager.punch_blue);

        // The same finger crosses the diagonal without lifting, from a sum of -1 to a sum of 1, so
        // the manager must drop the negative charge by itself; no release event does it.
        o.Move(1, new Vector2(0.5f, 0.5f));
        o.Frame();
        Assert.Equal(("polarities_staff_red", true, false), (animator.CurrentStateName, o.Flags.positive, o.Flags.negative));

        o.Up(1, new Vector2(0.5f, 0.5f));
        o.Frame();
        Assert.Equal("rest", animator.CurrentStateName);
        // Lifting has to undo three things: the charge flag, the manager's own punch_red, and the
        // button's hold on the finger, without which a later finger could be ignored.
        Assert.False(o.Flags.positive || manager.punch_red || button.touchIndex != TouchMobileButton.NoFinger);
    }

    [Fact]
    public void The_polarity_button_stays_hidden_and_untouchable_until_the_glove_is_found()
    {
        using var o = new TouchOverlayFixture(log);
        var (_, button, _) = Polarities(o);
        o.Player!.haveGlove = false;
        o.Frame();
        o.Show();
        // The finger stays down for the rest of the test, so the negative charge at the end comes
        // from this press, taken up once the button becomes active.
        o.Down(1, new Vector2(-0.5f, -0.5f));
        o.World.RunFrames(3);

        Assert.False(button.activated || button.spriteRenderer!.Enabled || o.Flags.negative);

        o.Player.haveGlove = true;
        o.Controller.SetMobileButtonOverlay(true);
        o.Frame();
        Assert.True(button.activated && button.spriteRenderer.Enabled && o.Flags.negative);
    }
}
