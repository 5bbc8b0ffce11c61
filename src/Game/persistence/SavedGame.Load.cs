using System;
using System.Collections.Generic;

namespace Brassholm.Persistence;

/// <summary>The read-only snapshot of a saved game handed to load callbacks; its sets and list are copies.</summary>
public sealed class SavedGameState
{
    internal SavedGameState(SavedGame game, bool existsOnDisk)
    {
        glove = game.glove;
        blink = game.blink;
        suit = game.suit;
        staff = game.staff;
        defeatedBosses = game.defeatedBosses;
        openBarriers = game.openBarriers;
        orbsFound = game.orbsFound.Copy();
        sceneIndex = game.sceneIndex;
        checkpointIndex = game.checkpointIndex;
        timeMultiplier = game.timeMultiplier;
        blockedAmbiences = [.. game.blockedAmbiences];
        scenesOnMap = game.scenesOnMap.Copy();
        secretSceneExtensionsOnMap = game.secretSceneExtensionsOnMap.Copy();
        gameComplete = game.gameComplete;
        this.existsOnDisk = existsOnDisk;
        gameTime = game.gameTime;
    }

    /// <summary>The player has the glove.</summary>
    public bool glove { get; }

    /// <summary>The player has the blink.</summary>
    public bool blink { get; }

    /// <summary>The player has the cloak.</summary>
    public bool suit { get; }

    /// <summary>The player has the staff.</summary>
    public bool staff { get; }

    /// <summary>Bosses defeated in this run.</summary>
    public Boss defeatedBosses { get; }

    /// <summary>Barriers opened for good.</summary>
    public Barrier openBarriers { get; }

    /// <summary>Found scrolls.</summary>
    public BoolArray orbsFound { get; }

    /// <summary>Scene index of the last checkpoint.</summary>
    public int sceneIndex { get; }

    /// <summary>Index of the last checkpoint in its scene.</summary>
    public int checkpointIndex { get; }

    /// <summary>The run's time multiplier.</summary>
    public int timeMultiplier { get; }

    /// <summary>Ambiences switched off for good.</summary>
    public IReadOnlyList<string> blockedAmbiences { get; }

    /// <summary>Scenes shown on the map.</summary>
    public BoolArray scenesOnMap { get; }

    /// <summary>Secret scene extensions found.</summary>
    public BoolArray secretSceneExtensionsOnMap { get; }

    /// <summary>The game was finished once.</summary>
    public bool gameComplete { get; }

    /// <summary>One of the slot's stores holds the game.</summary>
    public bool existsOnDisk { get; }

    /// <summary>Play time in seconds.</summary>
    public double gameTime { get; }
}

/// <summary>Loading saved games.</summary>
public partial class SavedGame
{
    /// <summary>
    /// The current game when a slot was chosen; before that, the scratch game that is never written. The callback has
    /// run when this returns.
    /// </summary>
    public static void Load(Action<SavedGameState> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (slotChosen)
        {
            Load(_lastSaveSlotUsed, callback);
            return;
        }

        current ??= new SavedGame();
        DeliverLoadedValues(callback, false);
    }

    /// <summary>Reads the slot and makes it the current one; the callback has run when this returns.</summary>
    public static void Load(int slot, Action<SavedGameState> callback) => ReadAndLoad(slot, true, callback);

    /// <summary>Reads the slot without touching the current game or slot (for the menu's slot plates).</summary>
    public static void LoadPassively(int slot, Action<SavedGameState> callback) => ReadAndLoad(slot, false, callback);

    /// <summary>The current game when it belongs to the slot, otherwise the slot read from its stores.</summary>
    public static void ReadAndLoad(int slot, bool saveSlotUsed, Action<SavedGameState> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (current is not null && slotChosen && slot == _lastSaveSlotUsed)
        {
            DeliverLoadedValues(callback, currentStored);
            return;
        }

        ReadAndLoadForConsole(slot, saveSlotUsed, callback);
    }

    /// <summary>Reads the slot from its stores; a slot that holds nothing usable gives a fresh game.</summary>
    public static void ReadAndLoadForConsole(int slot, bool saveSlotUsed, Action<SavedGameState> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var game = new SavedGame();
        var stored = false;
        Ovec.GetSavedGame(slot, found =>
        {
            if (found is not null)
            {
                game = found;
                stored = true;
            }
        });

        if (saveSlotUsed)
        {
            ForgetChallenge();
            _lastSaveSlotUsed = slot;
            slotChosen = true;
            current = game;
            currentStored = stored;
            ReportFoundScrolls(game);
        }

        DeliverLoadedValues(game, callback, stored);
    }

    /// <summary>A snapshot of the game to the callback.</summary>
    public static void DeliverLoadedValues(SavedGame game, Action<SavedGameState> callback, bool existsOnDisk)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(callback);
        callback(new SavedGameState(game, existsOnDisk));
    }

    /// <summary>A snapshot of the current game to the callback.</summary>
    public static void DeliverLoadedValues(Action<SavedGameState> callback, bool existsOnDisk)
    {
        current ??= new SavedGame();
        DeliverLoadedValues(current, callback, existsOnDisk);
    }

    private static void ReportFoundScrolls(SavedGame game)
    {
        if (game.orbsFound.NumTrue == 0)
        {
            return;
        }

        for (var i = 0; i < OrbCount; i++)
        {
            if (game.orbsFound[i])
            {
                SocialManager.Instance?.ReportAchievement(OrbRegister.GetAchievement(i), 100);
            }
        }
    }
}
