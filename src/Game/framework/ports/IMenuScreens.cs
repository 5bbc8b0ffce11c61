namespace Brassholm.Framework;

/// <summary>
/// What lower folders ask of the menu screens: whether a main menu shows, a change of user there, and the screen the
/// next menu opens on. The same face serves every world; it reads the menus' state of the world being run.
/// </summary>
public interface IMenuScreens
{
    /// <summary>A menu manager lives that did not pause a game: the main menu.</summary>
    bool MainMenuShown { get; }

    /// <summary>Asks the live menu manager for a change of user; nothing without one.</summary>
    void ForceChangeUser();

    /// <summary>Makes the next menu open on the challenge screen at the level button in that grid cell.</summary>
    void OpenOnChallengeLevel(int buttonX, int buttonY);
}
