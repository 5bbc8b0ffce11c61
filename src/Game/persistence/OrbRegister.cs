using Brassholm.Engine;

namespace Brassholm.Persistence;

/// <summary>One scroll's achievement name and its number in telemetry.</summary>
public sealed class OrbRegisterEntry
{
    /// <summary>The name the scroll's achievement is reported under.</summary>
    public string achievementName = string.Empty;

    /// <summary>The scroll's number in telemetry.</summary>
    public int sequenceNumber;
}

/// <summary>
/// The register of the scrolls, one entry per scroll indexed by its value. Without the asset, or for an entry it
/// lacks, the built-in achievement table stands in, its row numbers counting from one.
/// </summary>
public sealed partial class OrbRegister : DataAsset
{
    /// <summary>The resource path of the register.</summary>
    public const string AssetPath = "Standard/OrbRegister";

    /// <summary>The telemetry number reported once every scroll is found.</summary>
    public const int AllScrollsNumber = 37;

    /// <summary>The entries, indexed by the scroll's value.</summary>
    public OrbRegisterEntry[] entries = [];

    /// <summary>The register, loaded on first use; nothing while the resource is absent.</summary>
    public static OrbRegister? instance => Load();

    /// <summary>Loads the register unless it is loaded.</summary>
    public static OrbRegister? Load()
    {
        var world = World.RequireCurrent();
        return WorldSlot<Cache>.Of(world).asset ??= world.Resources.LoadOptional<OrbRegister>(AssetPath);
    }

    /// <summary>The achievement of the scroll.</summary>
    public static string GetAchievement(Orb orb) => GetAchievement((int)orb);

    /// <summary>The achievement of the scroll with that index; empty outside 0 to 35.</summary>
    public static string GetAchievement(int index)
    {
        if (Entry(index) is { achievementName.Length: > 0 } entry)
        {
            return entry.achievementName;
        }

        foreach (var (name, scroll) in AchievementIds.Entries)
        {
            if ((int)scroll == index)
            {
                return name;
            }
        }

        return string.Empty;
    }

    /// <summary>The telemetry number of the scroll.</summary>
    public static int GetSequenceNumber(Orb orb)
    {
        if (Entry((int)orb) is { } entry)
        {
            return entry.sequenceNumber;
        }

        var row = System.Array.FindIndex(AchievementIds.Entries, e => e.Scroll == orb);
        return row + 1;
    }

    private static OrbRegisterEntry? Entry(int index) =>
        instance is { } register && index >= 0 && index < register.entries.Length ? register.entries[index] : null;

    private sealed class Cache
    {
        public OrbRegister? asset;
    }
}
