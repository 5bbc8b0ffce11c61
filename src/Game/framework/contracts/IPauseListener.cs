namespace Brassholm.Framework;

/// <summary>Told by the in-game manager when the game pauses and when it resumes.</summary>
public interface IPauseListener
{
    /// <summary>The game has just paused.</summary>
    void OnPause();

    /// <summary>The game is about to resume.</summary>
    void OnUnpause();
}
