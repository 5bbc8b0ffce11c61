using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>
/// The overlay's polarity button: one square split along its diagonal, the lower-left half asking for the negative
/// charge and the upper-right half for the positive one. Shown once the player has the glove; its icon (punch, staff
/// or cloak) animates in the touched colour.
/// </summary>
public class PolaritiesButtonManager : TouchButtonManager<PolaritiesButtonManager>
{
    /// <summary>The animator bool that returns the icon to rest.</summary>
    public const string OffBool = "polarities_off";

    /// <summary>Neighbouring buttons: a touch inside one of their bounds is not this button's.</summary>
    public TouchMobileButton? jumpButton, switchButton, cloakButton;

    /// <summary>Raised on a touch of the positive half.</summary>
    public MobileControlEvent OnPositiveTouched = new();

    /// <summary>Raised on a touch of the negative half.</summary>
    public MobileControlEvent OnNegativeTouched = new();

    /// <summary>Raised on a release.</summary>
    public MobileControlEvent OnPolaritiesReleased = new();

    /// <summary>The button's animator, taken from its object when it starts.</summary>
    [NotSerialized]
    public StateMachineRunner? animator;

    /// <summary>The negative or the positive half is pressed; at most one is set.</summary>
    [NotSerialized]
    public bool punch_blue, punch_red;

    /// <summary>The current player, refreshed on every touch and showing.</summary>
    [NotSerialized]
    public Player? player;

    protected override void OnWake()
    {
        base.OnWake();
        HideButton();
    }

    protected override void OnStart()
    {
        animator = Entity.Get<StateMachineRunner>();
        Show(null);
    }

    /// <summary>The button was activated: shows it only if the player has the glove.</summary>
    public void SetActivated()
    {
        CancelAnimation();
        Show(null);
    }

    /// <summary>Shows the button as if the player's glove flag were <paramref name="haveGlove"/>.</summary>
    public void SetPolaritiesButton(bool haveGlove) => Show(haveGlove);

    /// <summary>Returns the icon to rest and forgets the pressed half.</summary>
    public void CancelAnimation()
    {
        ButtonAnimator.SetBool(animator, OffBool, true);
        punch_blue = punch_red = false;
    }

    /// <summary>A finger holds the button at the world position.</summary>
    public void OnTouch(float x, float y)
    {
        var at = new Vector2(x, y);
        if (InsideOf(jumpButton, at) || InsideOf(switchButton, at) || InsideOf(cloakButton, at))
        {
            return;
        }

        LookUp();
        player = Player.player;
        if (touchScript is not { } button || spriteRenderer is null)
        {
            return;
        }

        // The halves meet on the diagonal from the upper-left to the lower-right corner.
        var min = button.minPointOffset;
        var max = button.maxPointOffset;
        var sum = (x - min.X) + (y - min.Y);
        var negative = sum < max.X - min.X || sum < max.Y - min.Y;
        var cloaked = player is not null && player.getSuitToggledOn();
        var staff = player is { haveStaff: true };
        string trigger;
        if (negative)
        {
            OnNegativeTouched.Invoke();
            trigger = cloaked ? "polarities_cloak_blue" : staff ? "polarities_staff_blue" : "polarities_punch_blue";
            if (punch_blue)
            {
                return;
            }

            (punch_blue, punch_red) = (true, false);
        }
        else
        {
            OnPositiveTouched.Invoke();
            trigger = cloaked ? "polarities_cloak_red" : staff ? "polarities_staff_red" : "polarities_punch_red";
            if (punch_red)
            {
                return;
            }

            (punch_red, punch_blue) = (true, false);
        }

        ButtonAnimator.SetBool(animator, OffBool, false);
        ButtonAnimator.Fire(animator, trigger);
    }

    /// <summary>The finger left the button.</summary>
    public void OnRelease(float x, float y)
    {
        OnPolaritiesReleased.Invoke();

        // With the glove alone the punch icon returns by its own animation.
        if ((punch_blue || punch_red) && player is { IsAlive: true } p && (p.haveSuit || p.haveStaff))
        {
            ButtonAnimator.SetBool(animator, OffBool, true);
        }

        punch_blue = punch_red = false;
    }

    private static bool InsideOf(TouchMobileButton? neighbour, Vector2 at) =>
        neighbour is not null && TouchGeometry.Inside(at, neighbour.minPointOffset, neighbour.maxPointOffset);

    private void Show(bool? haveGlove)
    {
        player = Player.player;
        if (touchScript is not { } button || spriteRenderer is not { } picture)
        {
            return;
        }

        if (player is not null && (haveGlove ?? player.haveGlove))
        {
            ButtonAnimator.Show(picture, button.activated);
        }
        else
        {
            button.activated = false;
            ButtonAnimator.Show(picture, false);
        }
    }
}
