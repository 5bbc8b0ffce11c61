using Brassholm.Engine;

namespace Brassholm;

/// <summary>The progress of one save slot. Loading, storing and the other progress operations are further parts of this class.</summary>
public partial class SavedGame
{
    private static SavedGame? current;

    /// <summary>While set (by tests), progress operations change nothing.</summary>
    public static bool savingDisabledForTests;

    /// <summary>One bit per scene index: the scene was detected on the map.</summary>
    public BoolArray scenesOnMap = new();

    static SavedGame() => StaticState.Register(() =>
    {
        current = null;
        savingDisabledForTests = false;
    });

    /// <summary>The saved game held in memory, or nothing.</summary>
    public static SavedGame? Current => current;

    /// <summary>Sets or clears the map bit of the scene, creating the saved game in memory first when none is held.</summary>
    public static void SetSceneDetected(string sceneName, bool detected)
    {
        if (savingDisabledForTests)
        {
            return;
        }

        current ??= new SavedGame();
        current.scenesOnMap.Set(SceneIndexRegister.GetIndex(sceneName), detected);
        current.Save();
    }

    /// <summary>Writes the save; the stores that hold it are a further part of this class.</summary>
    partial void Save();
}
