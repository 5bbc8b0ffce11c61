using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// The running game as the in-game manager keeps it: whether a game runs, whether its pause menu is open or may open,
/// pausing, the map and the activation of streamed scenes. Filled by the live in-game manager; empty without one, as
/// on the first frames of a start-up or in a world built for one scene.
/// </summary>
public interface IGameSession
{
    /// <summary>Seconds between two looks for the session by a pause listener waiting to register.</summary>
    const double PauseListenerPollInterval = 0.1;

    /// <summary>While set, the pause menu and the map cannot be opened.</summary>
    bool MenuBlocked { get; set; }

    /// <summary>A game is running.</summary>
    bool InGame { get; set; }

    /// <summary>The pause menu is open.</summary>
    bool MenuActive { get; }

    /// <summary>Marks a game as running.</summary>
    void InGameActive();

    /// <summary>Stops the game, as the pause menu does; nothing while paused.</summary>
    void PauseGame();

    /// <summary>Resumes the game.</summary>
    void Unpause();

    /// <summary>Closes the pause menu and leaves the game paused.</summary>
    void DeactivateMenuNoUnpause();

    /// <summary>Destroys the map screen, if one is made.</summary>
    void DestroyMap();

    /// <summary>Allows the held load's scene activation a few frames on.</summary>
    void ActivateSceneWhenReady(BackgroundOperation operation);

    /// <summary>Tells the listener of every pause and resume from now on; once, however often it is added.</summary>
    void AddPauseListener(IPauseListener listener);

    /// <summary>Stops telling the listener; nothing when it is not told.</summary>
    void RemovePauseListener(IPauseListener listener);

    /// <summary>
    /// A routine that looks for the session of <paramref name="world"/> every <see cref="PauseListenerPollInterval"/>
    /// seconds and registers the listener with it once found.
    /// </summary>
    static IEnumerator<Wait> RegisterWhenSessionExists(World world, IPauseListener listener)
    {
        IGameSession? session;
        while ((session = Port<IGameSession>.Of(world)) is null)
        {
            yield return Wait.Seconds(PauseListenerPollInterval);
        }

        session.AddPauseListener(listener);
    }
}
