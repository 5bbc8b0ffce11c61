using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Menus;

/// <summary>Pausing and resuming through the in-game manager, its pause listeners, and the map screen.</summary>
public partial class MenuPrefabLoader
{
    /// <summary>Seconds between two looks for the manager by a pause listener waiting to register.</summary>
    public const double PauseListenerPollInterval = 0.1;

    /// <summary>The game is paused by this manager.</summary>
    [NotSerialized]
    public bool paused;

    /// <summary>Told of every pause and resume, in registration order.</summary>
    [NotSerialized]
    public List<IPauseListener> pauseListeners = [];

    /// <summary>Registers a listener unless it is registered already, then drops listeners whose component is gone.</summary>
    public void AddPauseListener(IPauseListener listener)
    {
        if (listener is null)
        {
            return;
        }

        if (!pauseListeners.Contains(listener))
        {
            pauseListeners.Add(listener);
        }

        pauseListeners.RemoveAll(static l => l is null || (l is Component c && !c.IsAlive));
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
    public void RemovePauseListener(IPauseListener listener) => pauseListeners.Remove(listener);

    /// <summary>
    /// Pauses the game and opens the pause menu: time stops, input is blocked, the player's charge loops are muted and
    /// the pause reverb comes on before the listeners hear of it.
    /// </summary>
    public void PauseGame()
    {
        if (paused)
        {
            return;
        }

        paused = true;
        menuActive = true;
        PauseCenter.Pause(false);
        PlayerInputController.controller?.BlockNone();
        Player.player?.PauseLoopingSounds();
        MicController.mic?.ReverbAll();
        foreach (var listener in pauseListeners.ToArray())
        {
            if (Live(listener))
            {
                listener.OnPause();
            }
        }
    }

    /// <summary>Closes the pause menu and resumes the game: the listeners hear of it first, then the pause is undone.</summary>
    public void Unpause()
    {
        menuActive = false;
        if (!paused)
        {
            return;
        }

        paused = false;
        foreach (var listener in pauseListeners.ToArray())
        {
            if (Live(listener))
            {
                listener.OnUnpause();
            }
        }

        PlayerInputController.controller?.Unblock();
        Player.player?.UnPauseLoopingSounds();
        MicController.mic?.StopAllReverb();
        PauseCenter.Unpause(false);
    }

    /// <summary>Closes the pause menu and leaves the game paused.</summary>
    public void CloseMenuWithoutUnpausing() => menuActive = false;

    /// <summary>Closes the map screen, of which there is none until the map is built, and shows the touch overlay again.</summary>
    public void DestroyMap()
    {
        if (TouchMobileController.Instance is { } touch)
        {
            touch.EnableTouchOverlay(true);
            touch.SetMobileButtonOverlay(true);
        }
    }

    private static bool Live(IPauseListener listener) => listener is not Component c || c.IsAlive;
}
