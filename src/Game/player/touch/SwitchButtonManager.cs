using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>
/// The manager of the switch button, which arms the next press of the combined button as a blink; shown once the
/// player can blink, and tinting the combined button while armed.
/// </summary>
public class SwitchButtonManager : TouchButtonManager<SwitchButtonManager>
{
    /// <summary>The combined button's tint while the switch is armed.</summary>
    public static readonly ColorRgba ArmedTint = new(1, 1, 0, 0.3f);

    /// <summary>The combined button's tint otherwise.</summary>
    public static readonly ColorRgba RestTint = new(1, 1, 1, 0.3f);

    /// <summary>Raised when the switch is touched.</summary>
    public MobileControlEvent OnSwitchTouched = new();

    /// <summary>Raised when the finger leaves the switch.</summary>
    public MobileControlEvent OnSwitchReleased = new();

    /// <summary>The combined button, tinted by the switch.</summary>
    public JumpBlinkButtonManager? jumpButton;

    protected override void OnWake()
    {
        base.OnWake();
        HideButton();
    }

    protected override void OnStart() => SetActivated();

    /// <summary>The button was activated: it stays shown only if the player can blink.</summary>
    public void SetActivated() => SetSwitchButton(Player.player is { haveBlink: true });

    /// <summary>Shows and enables the switch when the player can blink, hides and disables it otherwise.</summary>
    public void SetSwitchButton(bool haveBlink)
    {
        if (touchScript is not null)
        {
            touchScript.activated = haveBlink;
        }

        ButtonAnimator.Show(spriteRenderer, haveBlink);
    }

    /// <summary>The switch was touched.</summary>
    public void OnTouch(float x, float y) => OnSwitchTouched.Invoke();

    /// <summary>The finger left the switch: the combined button's tint shows whether the switch is armed.</summary>
    public void OnRelease(float x, float y)
    {
        OnSwitchReleased.Invoke();
        if (jumpButton.Exists())
        {
            jumpButton!.SetButtonColor(MobileTouchInput.Instance is { switchBlink: true } ? ArmedTint : RestTint);
        }
    }
}
