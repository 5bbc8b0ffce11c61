namespace Brassholm.Persistence;

/// <summary>The player's tiny rumble cue.</summary>
public static partial class ConsoleUtility
{
    /// <summary>A barely felt rumble (the player touches a wall or a ceiling); nothing in this edition.</summary>
    public static void ExtremelySmallGenericRumble()
    {
    }
}
