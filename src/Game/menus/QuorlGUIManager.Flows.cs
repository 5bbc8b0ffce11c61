using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Triggers;

namespace Brassholm.Menus;

/// <summary>The main menu's game flows: the slot screen, the overwrite question, the time choice and a new game's start.</summary>
public partial class QuorlGUIManager
{
    /// <summary>Real seconds after a new game's opening starts before the main menu clears off it and goes.</summary>
    public const float NewGameMenuRemoval = 0.4f;

    /// <summary>Real seconds the cover takes to hide the title before a new game's opening starts.</summary>
    public const float NewGameFadeTime = 0.5f;

    /// <summary>The drawing layer of slot icons.</summary>
    public const int SlotIconLayer = 14;

    private static readonly string[] IconAnchors = ["GloveIconAnchor", "BlinkIconAnchor", "SuitIconAnchor", "StaffIconAnchor", "CrownIconAnchor"];

    /// <summary>Opens the slot screen to start a new game; a demo build starts at once in slot 0.</summary>
    public void NewGame(QuorlGUIButton button)
    {
        _ = button;
        loadGame = false;
        QuorlTowerMap.everShown = false;
        if (BuildConfig.demo)
        {
            EventSystem.ReportGameStarted();
            SavedGame.NewGame(0);
            DemoStartGame();
            return;
        }

        HideButtonSet(activeButtonSet, false);
        PopulateSlotButtons();
        LabelSlotHeading();
        ShowButtonSet(MenuSet.SlotSet);
    }

    /// <summary>Opens the slot screen to load a game.</summary>
    public void LoadGame(QuorlGUIButton button)
    {
        _ = button;
        loadGame = true;
        HideButtonSet(activeButtonSet, false);
        PopulateSlotButtons();
        LabelSlotHeading();
        ShowButtonSet(MenuSet.SlotSet);
    }

    /// <summary>Heads the slot screen with the entry that opened it.</summary>
    public void LabelSlotHeading()
    {
        if (slotHeading.Exists())
        {
            slotHeading!.Text = loadGame ? T.Load : T.NewGame;
        }
    }

    /// <summary>Flips delete mode; it deletes nothing and only leads to the overwrite question.</summary>
    public void DeleteSlot(QuorlGUIButton button)
    {
        _ = button;
        deleteMode = !deleteMode;
        allInputLocked = false;
    }

    /// <summary>A slot was chosen: the question for a used slot or in delete mode, a load, or a new game in an empty slot.</summary>
    public void SlotButton(QuorlGUIButton button)
    {
        if (button.loadingAnimator.Exists())
        {
            allInputLocked = false;
            return;
        }

        chosenButtonNumber = button.slotNumber;
        HideButtonSet(activeButtonSet, false);
        if (deleteMode || (!loadGame && button.validSaveSlot))
        {
            ShowButtonSet(MenuSet.OverWrite);
            return;
        }

        EventSystem.ReportGameStarted();
        if (loadGame && button.validSaveSlot)
        {
            LockInput();
            World.Platform.Cursor.Visible = false;
            FadeIn();
            return;
        }

        StartNewGameInChosenSlot();
    }

    /// <summary>The yes of the overwrite question: a new game in the chosen slot, replacing the old save once first saved.</summary>
    public void OverWrite(QuorlGUIButton button)
    {
        _ = button;
        EventSystem.ReportGameStarted();

        // The question goes before the time choice comes, rather than staying under it.
        HideButtonSet(MenuSet.OverWrite, false);
        StartNewGameInChosenSlot();
    }

    /// <summary>Shows the time choice when multipliers above 1 are allowed; else starts the new game at multiplier 1.</summary>
    public void DisplayTimeChooser()
    {
        if (SettingsConfig.GetMaxTimeMultiplier() != 1)
        {
            ShowButtonSet(MenuSet.TimeChooseSet);
            return;
        }

        LockInput();
        World.Clock.TimeScale = 1;
        SavedGame.NewGame(chosenButtonNumber, 1);
        FadeIntoOpening();
    }

    /// <summary>Starts the new game in the chosen slot with the button's time multiplier.</summary>
    public void NewGameWithTimeMultiplier(QuorlGUIButton button)
    {
        World.Platform.Cursor.Visible = false;
        SavedGame.NewGame(chosenButtonNumber, button.timeMultiplier);
        FadeIntoOpening();
    }

    /// <summary>
    /// A new game's start, faded as a load is: the cover hides the title, the opening starts under it, and 0.4 s later,
    /// with the new game's scene in, the menu clears off it and goes. The camera's fade screen is the scene's own.
    /// </summary>
    private void FadeIntoOpening()
    {
        if (cover.Exists())
        {
            cover!.FadeInn(CoverFadeSpeed);
        }

        TimeDelayFramework.AddWithId(NewGameFadeTime, timeDelayIdentifier, () =>
        {
            if (!IsAlive)
            {
                return;
            }

            IntroSequence();

            // The opening's scene takes its touch controls as it comes in, not once the menu has gone.
            if (TouchMobileController.Instance is { } touch)
            {
                touch.EnableTouchOverlay(true);
                touch.SetMobileButtonOverlay(true);
            }

            TimeDelayFramework.AddWithId(NewGameMenuRemoval, timeDelayIdentifier, () =>
            {
                if (IsAlive)
                {
                    ClearOffAndGo();
                }
            });
        });
    }

    /// <summary>Plays the opening in the menu scene and starts counting play time; the new saved game exists already.</summary>
    public void IntroSequence()
    {
        World.Platform.Cursor.Visible = false;
        HideButtonSet(MenuSet.SlotSet, true);
        IntroMenuTrigger.trigger?.TriggerFromMenu();
        MenuPrefabLoader.loader?.StartGameTimeCounter();
    }

    /// <summary>After that many real seconds marks a game as running, lets the touch overlay show and removes the menu.</summary>
    public void DestroyMenu(float seconds) => TimeDelayFramework.AddWithId(seconds, timeDelayIdentifier, () =>
    {
        MenuPrefabLoader.loader?.InGameActive();
        if (TouchMobileController.Instance is { } touch)
        {
            touch.EnableTouchOverlay(true);
            touch.SetMobileButtonOverlay(true);
        }

        if (menuSceneParent.Exists())
        {
            menuSceneParent!.Destroy();
        }
    });

    /// <summary>Once ready, starts a new game at multiplier 1 in the chosen slot.</summary>
    public System.Collections.Generic.IEnumerator<Wait> IntroSequenceAsync()
    {
        isReady = false;
        while (!IsReady())
        {
            yield return Wait.NextFrame;
        }

        SavedGame.NewGame(chosenButtonNumber, 1);
        FadeIntoOpening();
    }

    /// <summary>Fills the slot plates from passive reads of their slots: scene name or "Empty", and icons for owned abilities.</summary>
    public void PopulateSlotButtons()
    {
        foreach (var icon in slotButtonIcons)
        {
            if (icon.Exists())
            {
                icon.Destroy();
            }
        }

        slotButtonIcons.Clear();
        foreach (var element in slotElements)
        {
            if (element is QuorlGUIButton { function: ButtonFunction.SlotButton } slot)
            {
                SavedGame.LoadPassively(slot.slotNumber, state => FillSlot(slot, state));
            }
        }
    }

    private void StartNewGameInChosenSlot()
    {
        if (BuildConfig.demo)
        {
            SavedGame.NewGame(chosenButtonNumber);
            DemoStartGame();
            return;
        }

        DisplayTimeChooser();
    }

    private void FillSlot(QuorlGUIButton slot, SavedGameState state)
    {
        if (!slot.Exists())
        {
            return;
        }

        slot.savedGameState = state;
        if (slot.loadingAnimator.Exists())
        {
            slot.loadingAnimator!.finished = true;
        }

        slot.validSaveSlot = state.existsOnDisk;
        if (slot.textContainer.Exists())
        {
            slot.textContainer!.Text = state.existsOnDisk ? T.SceneName(state.sceneIndex) : T.Empty;
            slot.UpdateFont();
        }

        slot.ShowSlotState(state.existsOnDisk);

        if (!state.existsOnDisk)
        {
            return;
        }

        var owned = new[] { state.glove, state.blink, state.suit, state.staff, state.gameComplete };
        var templates = new[] { gloveIconPrefab, blinkIconPrefab, suitIconPrefab, staffIconPrefab, crownIconPrefab };
        for (var i = 0; i < owned.Length; i++)
        {
            if (!owned[i] || !templates[i].Exists() || LastNamed(slot.Entity, IconAnchors[i]) is not { } anchor)
            {
                continue;
            }

            var icon = World.Instantiate(templates[i]!, anchor.Position, anchor.Rotation, anchor);
            if (icon is null)
            {
                continue;
            }

            // Placed by its local pose: a hidden slot is scaled to nothing, so no world pose maps into the anchor.
            icon.LocalPosition = System.Numerics.Vector3.Zero;
            icon.LocalRotation = System.Numerics.Quaternion.Identity;
            icon.Layer = SlotIconLayer;
            slotButtonIcons.Add(icon);
            SetMeshTo(icon, System.Array.IndexOf(activeElements, slot) >= 0);
        }
    }

    private static Entity? LastNamed(Entity root, string name)
    {
        Entity? found = null;
        foreach (var child in root.Children)
        {
            if (child.Name == name)
            {
                found = child;
            }

            if (LastNamed(child, name) is { } deeper)
            {
                found = deeper;
            }
        }

        return found;
    }

    /// <summary>Shows the challenge screen with fresh times and takes input at once.</summary>
    public void ChallengeLevels(QuorlGUIButton button)
    {
        _ = button;
        HideButtonSet(activeButtonSet, false);
        ShowButtonSet(MenuSet.ChallengeLevels);
        allInputLocked = false;
    }

    /// <summary>
    /// Remembers the button's cell for the return and loads the level in place of every scene, on a throwaway saved
    /// game.
    /// </summary>
    public void LoadChallengeLevel(QuorlGUIButton button)
    {
        PlayerChallengeGoal.challengeButtonX = button.xIndex;
        PlayerChallengeGoal.challengeButtonY = button.yIndex;
        if (button is QuorlGUIChallengeLevelButton level && !string.IsNullOrEmpty(level.levelName))
        {
            // Before the level's scenes read the saved game: the run starts every fight afresh and records nothing.
            SavedGame.BeginChallenge();
            World.Scenes.Load(level.levelName);
            return;
        }

        World.Log.Error("The challenge button " + button.Entity.Name + " names no level", button.Entity);
        allInputLocked = false;
    }

    /// <summary>
    /// Shows each level's best time and, once every level of the list has one, their total; a level outside the times
    /// shows a dash. The store keeps entries no level uses, so only the listed levels count.
    /// </summary>
    public void PopulateChallengeButtons() => OvecForLevelTimes.GetLevelTimes(times =>
    {
        var total = 0f;
        var levels = 0;
        var complete = true;
        foreach (var element in challengeLevelsElements)
        {
            if (element is QuorlGUIChallengeLevelButton level)
            {
                var n = level.challengeButtonNumber;
                var time = n >= 0 && n < times.Length ? times[n] : -1;
                level.UpdateLevelTime(time);
                complete &= time >= 0;
                total += time;
                levels++;
            }
        }

        foreach (var element in challengeLevelsElements)
        {
            if (element is QuorlGUIChallengeLevelTotalTimePlate plate)
            {
                if (complete && levels > 0)
                {
                    plate.UpdateTotalLevelTime(total);
                }
                else
                {
                    plate.SetNoTotalLevelTime();
                }
            }
        }
    });

}
