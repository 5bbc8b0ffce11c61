using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Menus;

/// <summary>Pausing and resuming through the in-game manager, the pause menu and the pause listeners.</summary>
public partial class MenuPrefabLoader
{
    /// <summary>Seconds between two looks for the manager by a pause listener waiting to register.</summary>
    public const double PauseListenerPollInterval = IGameSession.PauseListenerPollInterval;

    /// <summary>The game is paused by this manager.</summary>
    [NotSerialized]
    public bool paused;

    /// <summary>Told of every pause and resume, in registration order.</summary>
    [NotSerialized]
    public List<IPauseListener> activePauseListeners = [];

    private readonly List<IPauseListener> telling = [];

    /// <summary>Registers a listener unless it is registered already, then drops listeners whose component is gone.</summary>
    public void AddPauseListener(IPauseListener listener)
    {
        if (listener is null)
        {
            return;
        }

        if (!activePauseListeners.Contains(listener))
        {
            activePauseListeners.Add(listener);
        }

        activePauseListeners.RemoveAll(static l => l is null || (l is Component c && !c.IsAlive));
    }

    /// <summary>A routine that looks for the in-game manager every 0.1 s and registers the listener with it once found.</summary>
    public static IEnumerator<Wait> RegisterWhenManagerExists(IPauseListener listener)
    {
        while (loader is null)
        {
            yield return Wait.Seconds(PauseListenerPollInterval);
        }

        loader.AddPauseListener(listener);
    }

    /// <summary>Unregisters the listener from the live manager, if there is one.</summary>
    public static void UnregisterPauseListener(IPauseListener listener) => loader?.RemovePauseListener(listener);

    /// <summary>Unregisters a listener; nothing when it is not registered.</summary>
    public void RemovePauseListener(IPauseListener listener) => activePauseListeners.Remove(listener);

    /// <summary>
    /// Stops the game: time stops through the counted pause (so resuming restores the scale found here), the player's
    /// input is blocked and its loops muted, the pause reverb comes on, then the listeners hear of it once. A second
    /// call while paused does nothing.
    /// </summary>
    public void PauseGame()
    {
        if (paused)
        {
            return;
        }

        paused = true;
        PauseCenter.Pause(false);
        PlayerInputController.controller?.BlockNone();
        Player.player?.PauseLoopingSounds();

        MicController.mic?.ReverbAll();
        Tell(pausing: true);
        EventSystem.ReportGamePaused();
    }

    /// <summary>Resumes the game: the listeners hear of it first, then the pause is undone; nothing when not paused.</summary>
    public void Unpause()
    {
        if (!paused)
        {
            return;
        }

        paused = false;
        Tell(pausing: false);
        PlayerInputController.controller?.Unblock();
        Player.player?.UnPauseLoopingSounds();

        World.Platform.Cursor.Visible = false;
        MicController.mic?.StopAllReverb();
        PauseCenter.Unpause(false);
        EventSystem.ReportGameResumed();
        Overlays(true);
    }

    /// <summary>Makes the pause menu under the main camera and opens it.</summary>
    public void ShowMenu()
    {
        Overlays(false);
        timeOfLastMenuSpawn = Now;
        if (menuPrefab.Exists())
        {
            var camera = MainCamera.Find(World);
            var made = camera is not null
                ? World.Instantiate(menuPrefab!, camera.Entity.Position, camera.Entity.Rotation, camera.Entity)
                : World.Instantiate(menuPrefab!, Vector3.Zero, Quaternion.Identity);
            if (made is not null)
            {
                menuCamera = made.GetInChildren<Camera>(includeInactive: true);
                activeMenu = made.GetInChildren<QuorlGUIManager>(includeInactive: true);
                if (activeMenu is not null)
                {
                    activeMenu.pausedGame = true;
                    activeMenu.activeMenuLoader = this;
                }
            }
        }
        else
        {
            World.Log.Error("The in-game manager has no pause menu template", Entity);
        }

        menuActive = true;
        if (TouchController.controller is { } touch)
        {
            touch.Enabled = false;
        }
    }

    /// <summary>Closes the pause menu: its pending delays are cancelled and the game resumes unless the map is open.</summary>
    public void DeactivateMenu()
    {
        menuActive = false;
        if (TouchController.controller is { } touch)
        {
            touch.Enabled = true;
            touch.SpendNextTouch();
        }

        TimeDelayFramework.StopAllWithIdent(QuorlGUIManager.timeDelayIdentifier);

        // The closing menu destroys itself; the manager keeps nothing of it.
        activeMenu = null;
        menuCamera = null;
        if (!mapActive)
        {
            Unpause();
        }

        Overlays(true);
    }

    /// <summary>Closes the pause menu and leaves the game paused: its pending delays are cancelled and the menu goes.</summary>
    public void DeactivateMenuNoUnpause()
    {
        menuActive = false;
        TimeDelayFramework.StopAllWithIdent(QuorlGUIManager.timeDelayIdentifier);
        if (activeMenu.Exists())
        {
            activeMenu!.Entity.Destroy();
        }

        activeMenu = null;
        menuCamera = null;
    }

    /// <summary>Shows or hides the pointer cursor.</summary>
    public void SetCursor(bool visible) => World.Platform.Cursor.Visible = visible;

    /// <summary>The pointer cursor is shown.</summary>
    public bool GetCursor() => World.Platform.Cursor.Visible;

    /// <summary>A game runs, the menu is not blocked and this is not the editor.</summary>
    public bool CanFallbackToMenu() => inGame && !menuBlocked && !World.Platform.IsEditor;

    /// <summary>Plays the source on the manager's object, adding one first when it has none.</summary>
    public void PlayFailSound() => (Entity.Get<SoundSource>() ?? Entity.Add<SoundSource>()).Play();

    private void Tell(bool pausing)
    {
        telling.Clear();
        telling.AddRange(activePauseListeners);
        foreach (var listener in telling)
        {
            if (listener is null || (listener is Component c && !c.IsAlive))
            {
                continue;
            }

            if (pausing)
            {
                listener.OnPause();
            }
            else
            {
                listener.OnUnpause();
            }
        }
    }
}
