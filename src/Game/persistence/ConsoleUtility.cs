namespace Brassholm;

/// <summary>Hooks for console and phone platform feedback at fixed points of play; they do nothing in this edition.</summary>
public static partial class ConsoleUtility
{
    /// <summary>A punch charged a block; <paramref name="positive"/> when the delivered charge is positive.</summary>
    public static void OnPlayerPunchChargeBlock(bool positive)
    {
    }
}
