using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Menus;

/// <summary>
/// The persistent in-game manager, living in the menu scene underneath the game scenes for a whole game.
/// Other concerns of the manager are further parts of this class.
/// </summary>
public partial class MenuPrefabLoader : Behavior
{
    /// <summary>While set, the pause menu cannot be opened.</summary>
    public bool menuBlocked;

    /// <summary>The pause menu is open.</summary>
    public bool menuActive;

    /// <summary>A game is running.</summary>
    public bool inGame;

    /// <summary>The live in-game manager, or nothing.</summary>
    public static MenuPrefabLoader? loader => SingleInstance<MenuPrefabLoader>.Instance;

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
        if (!SingleInstance<MenuPrefabLoader>.Claim(this))
        {
            World.Log.Warning("A second in-game manager was found and destroys itself", Entity);
            Entity.Destroy();
            return;
        }

        // A block requested while no manager existed still applies.
        menuBlocked = PauseCenter.MenuBlockCount > 0;
    }

    protected override void OnDestroy() => SingleInstance<MenuPrefabLoader>.Release(this);
}
