namespace Brassholm.Persistence;

/// <summary>Gamepad rumble hooks called at fixed moments of play; they do nothing in this edition.</summary>
public static partial class ConsoleUtility
{
    /// <summary>A punch or the staff's hand charged a magnetic body; true for a positive charge.</summary>
    public static void OnPlayerPunchChargeBlock(bool chargePositive)
    {
    }

    /// <summary>A small knock.</summary>
    public static void SmallGenericRumble()
    {
    }

    /// <summary>A rumble of a length (s), strength and right pan.</summary>
    public static void CustomRumble(float length, float strength, float rightPan)
    {
    }

    /// <summary>The camera started a screen shake.</summary>
    public static void OnScreenShake()
    {
    }

    /// <summary>The player blinked; true when the target lies to its right.</summary>
    public static void OnPlayerBlink(bool goingRight)
    {
    }

    /// <summary>The player died.</summary>
    public static void OnPlayerDeath()
    {
    }

    /// <summary>A charge was forced on the player.</summary>
    public static void OnPlayerForceCharged()
    {
    }

    /// <summary>A plain rumble.</summary>
    public static void Rumble()
    {
    }

    /// <summary>A debug key; never held in this edition.</summary>
    public static bool DebugKeyDown() => false;
}
