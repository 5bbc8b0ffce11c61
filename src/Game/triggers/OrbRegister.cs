namespace Brassholm;

/// <summary>The register of the scrolls and the achievements named after them.</summary>
public static partial class OrbRegister
{
    /// <summary>The achievement of the scroll with that index; empty outside 0 to 35.</summary>
    public static string GetAchievement(int index)
    {
        foreach (var (name, scroll) in AchievementIds.Entries)
        {
            if ((int)scroll == index)
            {
                return name;
            }
        }

        return string.Empty;
    }
}
