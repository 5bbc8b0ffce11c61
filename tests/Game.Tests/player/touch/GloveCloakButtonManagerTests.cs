/*
 * Drives a cloak button with simulated fingers and checks what comes out in the touch flags, the
 * sprite and the icon's state machine. The Cloak helper builds the button and wires two stages of
 * events: the button calls the manager, and the manager's own events call the MobileTouchInput
 * behind o.Flags. A test then changes the player's state, runs a frame and reads the result,
 * because touches and state changes take effect when a frame runs.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class GloveCloakButtonManagerTests
{
    /// <summary>
    /// The tests compare CurrentStateName with these same strings, so a name serves both as trigger
    /// and as the state it leads to.
    /// </summary>
    private static readonly string[] Triggers = ["glove_to_cloak", "staff_to_cloak", "cloak_to_glove", "cloak_to_staff"];

    private readonly LogCapture log = new();

    private static (GloveCloakButtonManager Manager, TouchMobileButton Button, StateMachineRunner Animator) Cloak(TouchOverlayFixture o)
    {
        // Both locals are filled by the parts callback, which has to run before o.Button returns,
        // since the lines after it dereference them.
        StateMachineRunner? animator = null;
        GloveCloakButtonManager? manager = null;
        var button = o.Button("Cloak", Vector2.Zero, new Vector2(2, 2), parts: e =>
        {
            animator = e.Add<StateMachineRunner>();
            animator.Definition = TouchOverlayFixture.Machine(Triggers);
            manager = e.Add<GloveCloakButtonManager>();
            (manager.gloveOnCloakOffSprite, manager.gloveOffCloakOnSprite) = ("glove", "glove-cloak");
            (manager.staffOnCloakOffSprite, manager.staffOffCloakOnSprite) = ("staff", "staff-cloak");
        });
        button.SetActived.listeners.Add(button.Entity, nameof(GloveCloakButtonManager.SetActivated), nameof(GloveCloakButtonManager));
        button.newOnLongTouched.listeners.Add(button.Entity, nameof(GloveCloakButtonManager.OnTouch), nameof(GloveCloakButtonManager));
        button.newOnReleased.listeners.Add(button.Entity, nameof(GloveCloakButtonManager.OnRelease), nameof(GloveCloakButtonManager));
        manager!.OnCloakTouched.listeners.Add(o.Flags.Entity, nameof(MobileTouchInput.OnCloakButton));
        manager.OnCloakReleased.listeners.Add(o.Flags.Entity, nameof(MobileTouchInput.OnResetCloakButton));
        return (manager, button, animator!);
    }

    [Fact]
    public void The_cloak_button_stays_hidden_until_the_suit_is_found_then_raises_the_cloak_flag_while_held()
    {
        using var o = new TouchOverlayFixture(log);
        var (_, button, _) = Cloak(o);
        o.Frame();
        o.Show();
        // This finger is never lifted while the button is hidden. Once the suit is there and the
        // overlay is shown again, the same held finger raises the flag without a new press.
        o.Down(1, Vector2.Zero);
        o.Frame();
        Assert.False(button.activated || button.spriteRenderer!.Enabled || o.Flags.cloak);

        o.Player!.haveSuit = true;
        o.Controller.SetMobileButtonOverlay(true);
        o.Frame();
        Assert.True(button.activated && button.spriteRenderer.Enabled && o.Flags.cloak);
        Assert.Equal("glove", button.spriteRenderer.FrameName);

        o.Up(1, Vector2.Zero);
        o.Frame();
        Assert.False(o.Flags.cloak);
    }

    [Fact]
    public void The_icon_follows_the_cloak_toggle_within_a_frame_and_the_reset_sets_the_picture_of_the_staff()
    {
        using var o = new TouchOverlayFixture(log);
        var (manager, button, animator) = Cloak(o);
        o.Player!.haveSuit = true;
        o.Frame();
        o.Show();
        o.Frame();
        Assert.Equal("cloak_to_glove", animator.CurrentStateName);

        o.Player.buttons!.suitToggledOn = true;
        o.Frame();
        Assert.Equal("glove_to_cloak", animator.CurrentStateName);
        // The toggle has moved the state machine but not the sprite, which shows the glove picture
        // until ResetButton picks one from haveStaff and suitToggledOn.
        Assert.Equal("glove", button.spriteRenderer!.FrameName);

        o.Player.haveStaff = true;
        manager.ResetButton();
        o.Frame();
        Assert.Equal(("staff_to_cloak", "staff-cloak"), (animator.CurrentStateName, button.spriteRenderer.FrameName));
    }
}
