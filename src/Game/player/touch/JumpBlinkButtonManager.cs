using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>
/// The manager of the combined jump/blink button: animates it to show whether a press would jump or blink, and
/// tells the touch flags of presses that are not the switch button's.
/// </summary>
public class JumpBlinkButtonManager : TouchButtonManager<JumpBlinkButtonManager>
{
    /// <summary>The animator bool that shows the button as a jump.</summary>
    public const string GroundedBool = "is_grounded 0";

    /// <summary>Raised while a finger holds the button (not one on the switch button inside it).</summary>
    public MobileControlEvent OnJumpBlinkTouched = new();

    /// <summary>Raised when the finger leaves the button.</summary>
    public MobileControlEvent OnJumpBlinkReleased = new();

    /// <summary>The switch button; a finger inside its bounds is not a press of this button.</summary>
    public TouchMobileButton? switchButton;

    /// <summary>Frames of the picture's sheet shown while pressed and at rest.</summary>
    public string spriteOn = "", spriteOff = "";

    /// <summary>The button's animator, taken from its object when it starts.</summary>
    [NotSerialized]
    public StateMachineRunner? animator;

    protected override void OnStart() => animator = Entity.Get<StateMachineRunner>();

    protected override void OnStep()
    {
        if (!WouldBlink())
        {
            ButtonAnimator.SetBool(animator, GroundedBool, true);
            return;
        }

        ButtonAnimator.SetBool(animator, GroundedBool, false);
        if (Player.player is { haveBlink: true } && ButtonAnimator.IsIn(animator, "grounded_can_jump"))
        {
            ButtonAnimator.Fire(animator, "jump_release_to_blink");
        }
    }

    /// <summary>A finger holds the button at the world position.</summary>
    public void OnTouch(float x, float y)
    {
        if (spriteRenderer is null)
        {
            return;
        }

        if (switchButton is not null && TouchGeometry.Inside(new Vector2(x, y), switchButton.minPointOffset, switchButton.maxPointOffset))
        {
            return;
        }

        OnJumpBlinkTouched.Invoke();
        ButtonAnimator.ShowFrame(spriteRenderer, spriteOn);
        if (Player.player is { haveBlink: true } player && WouldBlink())
        {
            if (BlinkReady(player))
            {
                ButtonAnimator.FireUnlessIn(animator, "blink_pressed");
            }

            return;
        }

        ButtonAnimator.FireUnlessIn(animator, "jump_pressed");
        ButtonAnimator.SetBool(animator, GroundedBool, true);
    }

    /// <summary>The finger left the button.</summary>
    public void OnRelease(float x, float y)
    {
        OnJumpBlinkReleased.Invoke();
        ButtonAnimator.ShowFrame(spriteRenderer, spriteOff);
        var toBlink = Player.player is { haveBlink: true } && WouldBlink();
        ButtonAnimator.FireUnlessIn(animator, toBlink ? "jump_release_to_blink" : "jump_release");
    }

    /// <summary>Tints the button's picture.</summary>
    public void SetButtonColor(ColorRgba colour)
    {
        if (spriteRenderer is { IsAlive: true } picture)
        {
            picture.Color = colour;
        }
    }

    // The player's blink cooldown: a press while it runs shows nothing.
    private static bool BlinkReady(Player player) => player.CanBlinkCooldown;

    private static bool WouldBlink() => MobileTouchInput.Instance is { } input && input.CheckIfBlinkButton();
}
