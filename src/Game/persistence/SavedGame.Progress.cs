using System.Globalization;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>Starting games, the operations that change progress, and the queries.</summary>
public partial class SavedGame
{
    /// <summary>The number of scrolls.</summary>
    public const int OrbCount = 36;

    /// <summary>Starts a new game in the slot with multiplier 1; nothing is written until the first change.</summary>
    public static void NewGame(int slot) => NewGame(slot, defaultTimeMultiplier);

    /// <summary>Starts a new game in the slot with the multiplier; nothing is written until the first change.</summary>
    public static void NewGame(int slot, int timeMultiplier)
    {
        if (savingDisabledForTests)
        {
            return;
        }

        ForgetChallenge();
        _lastSaveSlotUsed = slot;
        slotChosen = true;
        currentStored = false;
        current ??= new SavedGame();
        current.SetDefaults();
        current.timeMultiplier = timeMultiplier;
    }

    /// <summary>Records the checkpoint last touched, by its scene's name and its index there, and writes the save.</summary>
    public static void SaveCheckpoint(string sceneName, int checkpoint)
    {
        if (!Change(out var game))
        {
            return;
        }

        game.sceneIndex = SceneIndexRegister.GetIndex(sceneName);
        game.checkpointIndex = checkpoint;
        SaveToNonEditorFile();
        if (checkpoint == 0 && game.sceneIndex == 0)
        {
            SaveSteps.Run(SaveSteps.HomeCheckpointSaved);
        }

        GameLog.Info("SaveCheckpoint scene index = " + game.sceneIndex.ToString(CultureInfo.InvariantCulture) + " checkpoint index = " + checkpoint.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Records a defeated boss and writes the save.</summary>
    public static void SaveBossDefeat(Boss boss)
    {
        if (Change(out var game))
        {
            game.defeatedBosses |= boss;
            SaveToNonEditorFile();
            UpdateGameProgress();
        }
    }

    /// <summary>Records an opened barrier and writes the save.</summary>
    public static void SaveBarrierOpen(Barrier barrier)
    {
        if (Change(out var game))
        {
            game.openBarriers |= barrier;
            GameLog.Info("SaveBarrierOpen b = " + barrier + " openBarriers = " + game.openBarriers);
            SaveToNonEditorFile();
        }
    }

    /// <summary>Records a found scroll and writes the save.</summary>
    public static void SaveOrbFound(Orb orb)
    {
        if (Change(out var game))
        {
            game.orbsFound[(int)orb] = true;
            SaveToNonEditorFile();
            UpdateGameProgress();
        }
    }

    /// <summary>Takes the player's four abilities and writes the save.</summary>
    public static void SaveGear(ISavedGear player)
    {
        if (player is null || !Change(out var game))
        {
            return;
        }

        (game.glove, game.blink, game.suit, game.staff) = (player.haveGlove, player.haveBlink, player.haveSuit, player.haveStaff);
        SaveToNonEditorFile();
        UpdateGameProgress();
    }

    /// <summary>Ends the run: a finished game that starts again at home with the abilities kept.</summary>
    public static void SaveEndGame()
    {
        if (!Change(out var game))
        {
            return;
        }

        game.scene = defaultScene;
        game.sceneIndex = 0;
        game.checkpointIndex = 0;
        game.orbsFound.Clear();
        game.defeatedBosses = Boss.None;
        game.openBarriers = Barrier.None;
        game.gameComplete = true;
        SaveToNonEditorFile();
    }

    /// <summary>
    /// Switches an ambience off for good or back on and writes the save. Names the text form cannot hold (with '@', '{',
    /// a line break, outer white space or a lone surrogate) are refused.
    /// </summary>
    public static void SetAmbienceBlocked(string name, bool blocked)
    {
        if (string.IsNullOrEmpty(name) || !OvecTools.CanStore(name))
        {
            GameLog.Error("Ambience name " + LogText.Quote(name) + " cannot be stored in a saved game; it was not recorded");
            return;
        }

        if (!Change(out var game))
        {
            return;
        }

        if (blocked)
        {
            if (!game.blockedAmbiences.Contains(name))
            {
                game.blockedAmbiences.Add(name);
            }
        }
        else
        {
            game.blockedAmbiences.Remove(name);
        }

        SaveToNonEditorFile();
    }

    /// <summary>Marks the scene on the map or clears it, and writes the save.</summary>
    public static void SetSceneDetected(string sceneName, bool detected)
    {
        if (Change(out var game))
        {
            game.scenesOnMap[SceneIndexRegister.GetIndex(sceneName)] = detected;
            SaveToNonEditorFile();
        }
    }

    /// <summary>Marks the scene's secret extension as found or clears it, and writes the save.</summary>
    public static void SetSceneExtensionDetected(string sceneName, bool detected)
    {
        if (Change(out var game))
        {
            game.secretSceneExtensionsOnMap[SceneIndexRegister.GetIndex(sceneName)] = detected;
            SaveToNonEditorFile();
        }
    }

    /// <summary>Adds play time to the current game; it reaches the stores with the next write. Bad amounts are ignored.</summary>
    public static void AddToGameTime(double seconds)
    {
        if (current is not null && double.IsFinite(seconds) && seconds >= 0)
        {
            current.gameTime += seconds;
        }
    }

    /// <summary>The game was finished once.</summary>
    public static bool IsNewGamePluss() => current?.gameComplete ?? false;

    /// <summary>The current game's play time.</summary>
    public static double GetGameTime() => current?.gameTime ?? -1;

    /// <summary>Every scroll was found.</summary>
    public static bool HasAllScrolls() => current is not null && current.orbsFound.NumTrue == OrbCount;

    /// <summary>Asks the stores to delete the slot, which this platform does not do.</summary>
    public static void DeleteSave(int slot)
    {
        GameLog.Info("Deleting save game " + slot.ToString(CultureInfo.InvariantCulture));
        Ovec.DeleteSave(slot);
    }

    /// <summary>Writes the current game to its slot.</summary>
    public static void ForceSaveToFileConsole() => SaveToNonEditorFile();

    /// <summary>Writes the current game to its slot.</summary>
    public static void SaveToFileImmediateWiiU() => SaveToNonEditorFile();

    /// <summary>Recomputes the progress percentage and reports it.</summary>
    public static void UpdateGameProgress()
    {
        if (current is not { } game)
        {
            return;
        }

        var points = 0;
        for (var i = 0; i < OrbCount && points < 15; i++)
        {
            points += game.orbsFound[i] ? 1 : 0;
        }

        points += (game.glove ? 2 : 0) + (game.blink ? 2 : 0) + (game.suit ? 2 : 0) + (game.staff ? 4 : 0);
        points += Has(game, Boss.Fernus, 2) + Has(game, Boss.Ruvovura, 3) + Has(game, Boss.Didurez, 3) + Has(game, Boss.KelmeriksOrb, 3) + Has(game, Boss.King, 4);
        EventSystem.ReportGameProgress(points / 40f * 100f);
    }

    /// <summary>Writes the current game to the stores of its slot; a scratch game before any slot was chosen is not written.</summary>
    public static void SaveToNonEditorFile()
    {
        if (current is null || !slotChosen)
        {
            return;
        }

        if (Ovec.SaveToFile(current, _lastSaveSlotUsed))
        {
            currentStored = true;
        }
    }

    private static int Has(SavedGame game, Boss boss, int value) => (game.defeatedBosses & boss) != 0 ? value : 0;

    private static bool Change(out SavedGame game)
    {
        if (savingDisabledForTests)
        {
            game = null!;
            return false;
        }

        current ??= new SavedGame();
        game = current;
        return true;
    }
}
