using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;

namespace Brassholm.Menus;

/// <summary>The pause menu's entries: resume, map, back to the checkpoint, back to the main menu and the bug report.</summary>
public partial class QuorlGUIManager
{
    /// <summary>Real seconds before the return to the main menu loads the menu scene.</summary>
    public const float ReturnDelay = 0.5f;

    /// <summary>Closes the pause menu and resumes play; nothing in the main menu.</summary>
    public void Resume(QuorlGUIButton? button)
    {
        _ = button;
        if (!pausedGame)
        {
            allInputLocked = false;
            return;
        }

        Loader()?.DeactivateMenu();
        DestroySelf();
    }

    /// <summary>Closes the pause menu and opens the map; nothing in the main menu.</summary>
    public void Map(QuorlGUIButton button)
    {
        _ = button;
        if (!pausedGame)
        {
            allInputLocked = false;
            return;
        }

        var loader = Loader();
        loader?.DeactivateMenu();
        loader?.OpenMap();
        DestroySelf();
    }

    /// <summary>Sends a live player back to its last checkpoint, then closes the pause menu; nothing in the main menu.</summary>
    public void Reset(QuorlGUIButton button)
    {
        _ = button;
        if (!pausedGame)
        {
            allInputLocked = false;
            return;
        }

        Player.player?.ResetLastCheckpoint();
        Loader()?.DeactivateMenu();
        DestroySelf();
    }

    /// <summary>
    /// Opens the bug report box over the pause menu, which stays open with its input locked until the box closes;
    /// nothing in the main menu.
    /// </summary>
    public void ShowBugReportGUI(QuorlGUIButton button)
    {
        _ = button;
        allInputLocked = false;
        if (pausedGame)
        {
            Loader()?.ShowBugReportGUI();
        }
    }

    /// <summary>
    /// Ends the game and loads the menu scene in place of everything after a short fade, under which the pause menu
    /// fades too; the main menu then opens on a covered screen that clears.
    /// </summary>
    public void GoToMainMenu(QuorlGUIButton button)
    {
        _ = button;
        EventSystem.ReportGameEnded();
        CameraController.FadeIn(1, CoverFadeSpeed, true);
        if (cover.Exists())
        {
            cover!.FadeInn(CoverFadeSpeed);
        }

        Statics.openCovered = true;

        World.Clock.TimeScale = 1;
        if (Loader() is { } loader)
        {
            loader.inGame = false;
            loader.DestroyMap();
        }

        if (TouchMobileController.Instance is { } touch)
        {
            touch.EnableTouchOverlay(false);
            touch.SetMobileButtonOverlay(false);
        }

        var world = World;
        TimeDelayFramework.AddWithId(ReturnDelay, timeDelayIdentifier, () =>
        {
            Scene.allScenes.Clear();
            world.Scenes.Load(StartupScenes.MenuScene);
        });
    }

    /// <summary>The menu key in a pause menu: resumes on the pause entries, does nothing on an option screen.</summary>
    public void EscapePushedInGame()
    {
        if (activeButtonSet is MenuSet.InGameSet or MenuSet.MainSet)
        {
            Resume(null);
        }
    }

    /// <summary>True when the pointer is on one of the shown elements now.</summary>
    public bool PointerOnElement()
    {
        UpdateMousePos();
        return MouseOverAnyButton();
    }

    private MenuPrefabLoader? Loader() => activeMenuLoader.Exists() ? activeMenuLoader : MenuPrefabLoader.loader;
}
