using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>A persistent set of control latches with button handlers like the touch flags; nothing reads them.</summary>
public sealed class InputHack : Behavior
{
    /// <summary>Control latches.</summary>
    public bool jump, left, right, up, down, positive, negative, blink, reset, cloak;

    /// <summary>The first live instance, or nothing.</summary>
    public static InputHack? Instance => WorldSlot<WorldStatics>.Value.instance is { IsAlive: true } instance ? instance : null;

    public void OnJumpButton() => jump = true;

    public void OnPositiveButton() => positive = true;

    public void OnNegativeButton() => negative = true;

    public void OnBlinkButton() => blink = true;

    public void OnResetButton() => reset = true;

    public void OnCloakButton() => cloak = true;

    public void Reset() => jump = false;

    public void ResetPositive() => positive = false;

    public void ResetNegative() => negative = false;

    public void ResetBlink() => blink = false;

    public void ResetReset() => reset = false;

    public void ResetCloak() => cloak = false;

    /// <summary>Sets the direction of each axis the pad points along and clears its opposite.</summary>
    public void OnMoveAnalog(int dX, int dY)
    {
        if (dX > 0)
        {
            right = true;
            left = false;
        }
        else if (dX < 0)
        {
            left = true;
            right = false;
        }

        if (dY > 0)
        {
            up = true;
            down = false;
        }
        else if (dY < 0)
        {
            down = true;
            up = false;
        }
    }

    public void ResetMove() => left = right = up = down = false;

    // A second instance neither replaces the first nor goes away.
    protected override void OnWake()
    {
        var statics = WorldSlot<WorldStatics>.Value;
        statics.instance ??= Instance ?? this;
        if (Entity.Parent is null)
        {
            Entity.KeepAcrossLoads = true;
        }
    }

    private sealed class WorldStatics
    {
        public InputHack? instance;
    }
}
