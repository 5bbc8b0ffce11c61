using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>
/// The overlay's glove/cloak button: toggles the cloak, is shown once the player has the suit, and animates between
/// the glove or staff icon and the cloak icon as the cloak toggle changes.
/// </summary>
public class GloveCloakButtonManager : TouchButtonManager<GloveCloakButtonManager>
{
    /// <summary>Raised on a touch.</summary>
    public MobileControlEvent OnCloakTouched = new();

    /// <summary>Raised on a release.</summary>
    public MobileControlEvent OnCloakReleased = new();

    /// <summary>Frames of the picture's sheet for the four icon states.</summary>
    public string gloveOnCloakOffSprite = "", gloveOffCloakOnSprite = "", staffOnCloakOffSprite = "", staffOffCloakOnSprite = "";

    /// <summary>The button's animator, taken from its object when it starts.</summary>
    [NotSerialized]
    public StateMachineRunner? animator;

    /// <summary>The icon state last applied shows the cloak as on.</summary>
    [NotSerialized]
    public bool showsCloakOn;

    /// <summary>The icon state last applied shows the staff.</summary>
    [NotSerialized]
    public bool showsStaff;

    protected override void OnWake()
    {
        base.OnWake();
        HideButton();
    }

    protected override void OnStart()
    {
        animator = Entity.Get<StateMachineRunner>();
        ButtonAnimator.Rebind(animator);
        SetActivated();
    }

    // The icon follows the cloak toggle within a frame.
    protected override void OnStep()
    {
        spriteRenderer ??= Entity.Get<SpriteDrawable>();
        if (spriteRenderer is not null)
        {
            ApplyIconState(false);
        }
    }

    /// <summary>The button was activated: shows it only if the player has the suit, with the icon of the cloak toggle.</summary>
    public void SetActivated()
    {
        LookUp();
        if (touchScript is not { } button || spriteRenderer is not { } picture)
        {
            return;
        }

        if (Player.player is not { haveSuit: true })
        {
            button.activated = false;
            ButtonAnimator.Show(picture, false);
            return;
        }

        ButtonAnimator.Show(picture, button.activated);
        ApplyIconState(true);
    }

    /// <summary>Returns the icon to the state of the player's cloak toggle and staff, whatever the suit.</summary>
    public void ResetButton()
    {
        spriteRenderer ??= Entity.Get<SpriteDrawable>();
        if (spriteRenderer is not null)
        {
            ApplyIconState(true);
        }
    }

    /// <summary>Shows the button as if the player's suit flag were <paramref name="haveSuit"/>.</summary>
    public void SetCloakButton(bool haveSuit)
    {
        LookUp();
        if (touchScript is not { } button || spriteRenderer is not { } picture)
        {
            return;
        }

        if (!haveSuit)
        {
            button.activated = false;
            ButtonAnimator.Show(picture, false);
            return;
        }

        ButtonAnimator.Show(picture, button.activated);
        ButtonAnimator.Rebind(animator);
        ApplyIconState(false);
    }

    /// <summary>A finger holds the button.</summary>
    public void OnTouch(float x, float y) => OnCloakTouched.Invoke();

    /// <summary>The finger left the button.</summary>
    public void OnRelease(float x, float y) => OnCloakReleased.Invoke();

    // Fires the trigger of the icon state the player's cloak toggle and staff call for, and sets its picture if asked.
    private void ApplyIconState(bool setPicture)
    {
        var player = Player.player;
        showsCloakOn = player is not null && player.getSuitToggledOn();
        showsStaff = player is { haveStaff: true };
        var (trigger, frame) = (showsCloakOn, showsStaff) switch
        {
            (true, true) => ("staff_to_cloak", staffOffCloakOnSprite),
            (true, false) => ("glove_to_cloak", gloveOffCloakOnSprite),
            (false, true) => ("cloak_to_staff", staffOnCloakOffSprite),
            _ => ("cloak_to_glove", gloveOnCloakOffSprite),
        };
        ButtonAnimator.FireUnlessIn(animator, trigger);
        if (setPicture)
        {
            ButtonAnimator.ShowFrame(spriteRenderer, frame);
        }
    }
}
