using System;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>Bringing a saved game of an older format up to the current one.</summary>
public partial class SavedGame
{
    /// <summary>The version still kept found scrolls in the 32-bit mask (below 1.12); false for a version that does not read.</summary>
    public static bool UsesLegacyOrbs(string version) =>
        SavedGameMigrations.TryReadVersion(version, out var major, out var minor) && (major < 1 || (major == 1 && minor < 12));

    /// <summary>Upgrades this game in place from the version given; nothing is written.</summary>
    public void UpgradeFrom(string version)
    {
        if (!SavedGameMigrations.TryReadVersion(version, out var major, out var minor))
        {
            return;
        }

        if (SavedGameMigrations.AtOrBelow(major, minor, 1, 8))
        {
            sceneIndex = SceneIndexRegister.GetIndex(scene);
            scenesOnMap = new BoolArray();
        }

        if (major < 1 || (major == 1 && minor == 9))
        {
            var table = SavedGameMigrations.scene_index_1_9_to_1_10;
            if (sceneIndex >= 0 && sceneIndex < table.Length)
            {
                sceneIndex = table[sceneIndex];
            }
            else
            {
                GameLog.Warning("Saved game of format " + version + " names scene index " + sceneIndex + ", which that format did not have; it starts at the start scene");
                var fresh = new SavedGame();
                fresh.SetDefaults();
                (sceneIndex, checkpointIndex) = (fresh.sceneIndex, 0);
            }
        }

        if (SavedGameMigrations.AtOrBelow(major, minor, 1, 9)
            && Array.IndexOf(SavedGameMigrations.scene_checkpoint_index_reset_1_9_to_1_10, sceneIndex) >= 0)
        {
            checkpointIndex = 0;
        }

        if (SavedGameMigrations.AtOrBelow(major, minor, 1, 10))
        {
            secretSceneExtensionsOnMap = new BoolArray();
        }

        if (SavedGameMigrations.AtOrBelow(major, minor, 1, 11))
        {
            orbsFound = new BoolArray();
            for (var i = 0; i < 32; i++)
            {
                if (((uint)legacyOrbsFound & (1u << i)) != 0)
                {
                    orbsFound[i] = true;
                }
            }
        }
    }
}
