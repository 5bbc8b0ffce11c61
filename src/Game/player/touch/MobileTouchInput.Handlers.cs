namespace Brassholm.Players;

/// <summary>The set and reset handlers the overlay's button events are bound to; each set pairs with its reset on release.</summary>
public partial class MobileTouchInput
{
    /// <summary>A screen touch at a world position.</summary>
    public void OnTouch(float x, float y)
    {
        touchX = (int)x;
        touchY = (int)y;
        touch = true;
    }

    public void OnResetTouch() => touch = false;

    public void OnMenuButton() => menu = true;

    public void OnResetMenuButton() => menu = false;

    public void OnMapButton() => mapKeyDown = true;

    public void OnResetMapButton() => mapKeyDown = false;

    /// <summary>The combined jump/blink button was released.</summary>
    public void OnResetJumpBlinkButton() => jump = blink = recentBlink = false;

    /// <summary>The pad's direction: each axis sets the side it points to.</summary>
    public void OnMoveAnalog(float dX, float dY)
    {
        right = dX > 0;
        left = dX < 0;
        up = dY > 0;
        down = dY < 0;
    }

    /// <summary>The pad was released; the arguments are not used.</summary>
    public void ResetMove(float dX, float dY) => left = right = up = down = false;

    public void OnPositiveButton()
    {
        positive = true;
        negative = false;
    }

    public void OnNegativeButton()
    {
        negative = true;
        positive = false;
    }

    public void OnResetPolaritiesButton() => positive = negative = false;

    public void OnCloakButton() => cloak = true;

    public void OnResetCloakButton() => cloak = false;

    public void OnSwitchButton() => switchBlink = !switchBlink;
}
