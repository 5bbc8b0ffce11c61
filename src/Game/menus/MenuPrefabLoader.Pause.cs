namespace Brassholm;

/// <summary>Pausing and resuming through the in-game manager, and the map screen.</summary>
public partial class MenuPrefabLoader
{
    /// <summary>The game is paused by this manager.</summary>
    [Brassholm.Engine.NotSerialized]
    public bool paused;

    /// <summary>Pauses the game and opens the pause menu.</summary>
    public void PauseGame()
    {
        if (paused)
        {
            return;
        }

        paused = true;
        menuActive = true;
        PauseCenter.Pause(false);
    }

    /// <summary>Closes the pause menu and resumes the game.</summary>
    public void Unpause()
    {
        menuActive = false;
        if (!paused)
        {
            return;
        }

        paused = false;
        PauseCenter.Unpause(false);
    }

    /// <summary>Closes the pause menu and leaves the game paused.</summary>
    public void CloseMenuWithoutUnpausing() => menuActive = false;

    /// <summary>Removes the map screen; there is none until the map is built.</summary>
    public void DestroyMap()
    {
    }
}
