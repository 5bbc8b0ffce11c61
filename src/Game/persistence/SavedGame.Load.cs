using System;

namespace Brassholm;

/// <summary>The read-only snapshot of a saved game handed to load callbacks.</summary>
public sealed class SavedGameState
{
    internal SavedGameState(SavedGame game)
    {
        glove = game.glove;
        blink = game.blink;
        suit = game.suit;
        staff = game.staff;
        timeMultiplier = game.timeMultiplier;
        sceneIndex = game.sceneIndex;
        checkpointIndex = game.checkpointIndex;
    }

    /// <summary>Ability flags.</summary>
    public bool glove { get; }

    /// <summary>Ability flags.</summary>
    public bool blink { get; }

    /// <summary>Ability flags.</summary>
    public bool suit { get; }

    /// <summary>Ability flags.</summary>
    public bool staff { get; }

    /// <summary>The game's time multiplier.</summary>
    public int timeMultiplier { get; }

    /// <summary>Scene index of the last checkpoint.</summary>
    public int sceneIndex { get; }

    /// <summary>Index of the last checkpoint in its scene.</summary>
    public int checkpointIndex { get; }
}

/// <summary>Loading the saved game, the checkpoint record and the map of secret extensions.</summary>
public partial class SavedGame
{
    /// <summary>Ability flags.</summary>
    public bool glove, blink, suit, staff;

    /// <summary>The game's time multiplier.</summary>
    public int timeMultiplier = 1;

    /// <summary>Scene index of the last checkpoint.</summary>
    public int sceneIndex;

    /// <summary>Index of the last checkpoint in its scene.</summary>
    public int checkpointIndex;

    /// <summary>One bit per scene index: the scene's secret extension was discovered.</summary>
    public BoolArray secretSceneExtensionsOnMap = new();

    /// <summary>
    /// Hands a snapshot of the saved game of the slot last used to the callback, at once when it is held in memory.
    /// Until the stores exist, a game not held in memory starts empty.
    /// </summary>
    public static void Load(Action<SavedGameState> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        current ??= new SavedGame();
        callback(new SavedGameState(current));
    }

    /// <summary>Records the checkpoint last touched, by its scene's name and its index there, and writes the save.</summary>
    public static void SaveCheckpoint(string sceneName, int checkpointIndex)
    {
        current ??= new SavedGame();
        current.sceneIndex = SceneIndexRegister.GetIndex(sceneName);
        current.checkpointIndex = checkpointIndex;
        current.Save();
    }

    /// <summary>Sets or clears the scene's bit in the map of secret extensions and writes the save.</summary>
    public static void SetSceneExtensionDetected(string sceneName, bool detected)
    {
        current ??= new SavedGame();
        current.secretSceneExtensionsOnMap.Set(SceneIndexRegister.GetIndex(sceneName), detected);
        current.Save();
    }
}
