namespace Brassholm;

/// <summary>The register of the scrolls and the achievements named after them.</summary>
public static partial class OrbRegister
{
    /// <summary>The achievement of the scroll with that index (named after the scroll); empty outside 0 to 35.</summary>
    public static string GetAchievement(int index) =>
        index is >= 0 and < SavedGame.OrbCount ? ((Orb)index).ToString() : string.Empty;
}
