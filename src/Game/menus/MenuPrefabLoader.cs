using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Menus;

/// <summary>
/// The persistent in-game manager, living in the menu scene underneath the game scenes for a whole game.
/// Other concerns of the manager are further parts of this class.
/// </summary>
public partial class MenuPrefabLoader : Behavior
{
    private static MenuPrefabLoader? _loader;

    /// <summary>While set, the pause menu cannot be opened.</summary>
    public bool menuBlocked;

    /// <summary>The pause menu is open.</summary>
    public bool menuActive;

    /// <summary>A game is running.</summary>
    public bool inGame;

    static MenuPrefabLoader() => StaticState.Register(() => _loader = null);

    /// <summary>The live in-game manager, or nothing.</summary>
    public static MenuPrefabLoader? loader => _loader.Exists() ? _loader : null;

    /// <summary>Marks a game as running.</summary>
    public void InGameActive()
    {
        if (!inGame)
        {
            inGame = true;
        }
    }

    protected override void OnWake()
    {
        if (loader is not null && !ReferenceEquals(_loader, this))
        {
            World.Log.Warning("A second in-game manager was found and destroys itself", Entity);
            Entity.Destroy();
            return;
        }

        _loader = this;

        // A block requested while no manager existed still applies.
        menuBlocked = PauseCenter.MenuBlockCount > 0;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_loader, this))
        {
            _loader = null;
        }
    }
}
