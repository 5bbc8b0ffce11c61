using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Menus;

/// <summary>
/// The persistent in-game manager, living in the menu scene underneath the game scenes for a whole game: it watches
/// the menu and map keys, pauses for the pause menu and the map, counts play time and lets streamed scenes activate.
/// Pausing, the map, the bug box, scenes and game time are further parts of this class. It reads its keys before the
/// pause menu does, so that a key the menu also takes (Escape on an option screen) is judged on the screen it was
/// pressed on.
/// </summary>
[ExecutionOrder(-60)]
public partial class MenuPrefabLoader : Behavior, IGameSession
{
    /// <summary>Real seconds after opening during which the pause menu or the map ignores its key.</summary>
    public const float ReopenGuard = 0.5f;

    /// <summary>Pad button 1 of any pad.</summary>
    public const int PadBackButton = KeyCodes.AnyPadButton0 + 1;

    /// <summary>The pause menu: its children hold one menu manager and one camera.</summary>
    public Entity? menuPrefab;

    /// <summary>The map screen: its children hold one tower map.</summary>
    public Entity? mapPrefab;

    /// <summary>Scene indices in which the map opens with its overview room set.</summary>
    public List<int> overviewScenes = [];

    /// <summary>While set, the pause menu and the map cannot be opened.</summary>
    public bool menuBlocked;

    /// <summary>The pause menu is open.</summary>
    public bool menuActive;

    /// <summary>A game is running.</summary>
    public bool inGame;

    /// <summary>The bug report box is open.</summary>
    [NotSerialized]
    public bool bugReportIsActive;

    /// <summary>The map screen is open.</summary>
    [NotSerialized]
    public bool mapActive;

    /// <summary>The menu key was held in the previous frame.</summary>
    [NotSerialized]
    public bool menuKeyWasDown;

    /// <summary>The map key was held in the previous frame.</summary>
    [NotSerialized]
    public bool mapKeyWasDown;

    /// <summary>The cursor's visibility when the bug box opened.</summary>
    [NotSerialized]
    public bool oldShowMouseSetting;

    /// <summary>Real time the pause menu was last made.</summary>
    [NotSerialized]
    public float timeOfLastMenuSpawn;

    /// <summary>Real time the map was last opened.</summary>
    [NotSerialized]
    public float timeOfLastMapSpawn;

    /// <summary>The manager of the pause menu made last.</summary>
    [NotSerialized]
    public QuorlGUIManager? activeMenu;

    /// <summary>The first camera of the pause menu made last.</summary>
    [NotSerialized]
    public Camera? menuCamera;

    /// <summary>The live in-game manager, or nothing.</summary>
    public static MenuPrefabLoader? loader => SingleInstance<MenuPrefabLoader>.Instance;

    /// <summary>Used only by second-screen paths, which do nothing in this edition.</summary>
    public static bool onGamePad => false;

    bool IGameSession.MenuBlocked
    {
        get => menuBlocked;
        set => menuBlocked = value;
    }

    bool IGameSession.InGame
    {
        get => inGame;
        set => inGame = value;
    }

    bool IGameSession.MenuActive => menuActive;

    private float Now => (float)World.Clock.RealTime;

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

        Port<IGameSession>.Fill(World, this);

        // A block requested while no manager existed still applies.
        menuBlocked = PauseCenter.MenuBlockCount > 0;
    }

    protected override void OnStep()
    {
        var touchInput = MobileTouchInput.Instance;
        var tap = false;
        if (touchInput is not null)
        {
            tap = touchInput.touch;
            touchInput.touch = false;
        }

        CountGameTime();
        var input = World.Input;
        var escapeHeld = input.Held(KeyCodes.Escape);
        var padBackHeld = input.Held(PadBackButton);
        MenuKey(touchInput, tap, escapeHeld, padBackHeld);
        MapKey(touchInput, tap, escapeHeld, padBackHeld);
        // The pad's back button cancels the bug report box as Escape does.
        if ((input.WentDown(KeyCodes.Escape) || input.WentDown(PadBackButton)) && bugReportIsActive)
        {
            World.Platform.Cursor.Visible = oldShowMouseSetting;
            bugReportIsActive = false;
            bugReportBoxes.Find()?.StopShowingBugBox(false);
        }
    }

    protected override void OnFocus(bool focused)
    {
        if (!focused)
        {
            PauseForBackground();
        }
    }

    protected override void OnDestroy()
    {
        // The manager lives for a whole game, so its end is the game's end, whichever way out was taken.
        if (ReferenceEquals(SingleInstance<MenuPrefabLoader>.Instance, this))
        {
            GameExit.Release();
            SingleInstance<MenuPrefabLoader>.Release(this);
            Port<IGameSession>.Release(World, this);
        }
    }

    /// <summary>Takes back what a game set on the manager: its pause, the menu and the map, its flags and its listeners.</summary>
    public void ReleaseGame()
    {
        if (activeMapObject.Exists() && !activeMapObject!.IsPendingDestruction)
        {
            activeMapObject.Destroy();
        }

        if (activeMenu.Exists() && !activeMenu!.Entity.IsPendingDestruction)
        {
            activeMenu.Entity.Destroy();
        }

        activeMapObject = null;
        activeMap = null;
        activeMenu = null;
        menuCamera = null;
        paused = false;
        menuActive = false;
        mapActive = false;
        menuBlocked = false;
        inGame = false;
        countGameTime = false;
        bugReportIsActive = false;
        activePauseListeners.RemoveAll(static l => l is null || (l is Component c && !c.IsAlive));
    }

    /// <summary>The app went to the background or lost focus: a running game pauses with its menu.</summary>
    public void PauseForBackground()
    {
        if (inGame && !menuBlocked && !World.Platform.IsEditor && !menuActive)
        {
            World.Platform.Cursor.Visible = true;
            PauseGame();
            ShowMenu();
        }
    }

    private void MenuKey(MobileTouchInput? touchInput, bool tap, bool escapeHeld, bool padBackHeld)
    {
        var touchMenu = false;
        if (touchInput is not null)
        {
            touchMenu = touchInput.menu;
            touchInput.menu = false;
        }

        var held = BrassholmInput.GetKey(InputType.Menu) || (mapActive && escapeHeld) || touchMenu || (menuActive && padBackHeld);

        // A tap on one of the pause menu's own elements is that element's press, not the menu key.
        var menuTap = menuActive && tap && !(activeMenu.Exists() && activeMenu!.PointerOnElement());
        if (((held && !menuKeyWasDown) || menuTap) && !mapActive && !bugReportIsActive && inGame)
        {
            if (menuActive)
            {
                if (Now - timeOfLastMenuSpawn > ReopenGuard)
                {
                    if (activeMenu.Exists())
                    {
                        activeMenu!.EscapePushedInGame();
                    }

                    Overlays(true);
                }
            }
            else if (!menuBlocked)
            {
                World.Platform.Cursor.Visible = true;
                PauseGame();
                ShowMenu();
            }
        }

        menuKeyWasDown = held;
    }

    private void MapKey(MobileTouchInput? touchInput, bool tap, bool escapeHeld, bool padBackHeld)
    {
        var touchMap = false;
        if (touchInput is not null)
        {
            touchMap = touchInput.mapKeyDown;
            touchInput.mapKeyDown = false;
        }

        var held = BrassholmInput.GetKey(InputType.Map) || (mapActive && escapeHeld) || touchMap || (mapActive && padBackHeld);
        if (((held && !mapKeyWasDown) || (mapActive && tap)) && !bugReportIsActive && !menuActive && inGame)
        {
            ToggleMap();
        }

        mapKeyWasDown = held;
    }

    private static void Overlays(bool on)
    {
        if (TouchMobileController.Instance is { } touch)
        {
            touch.EnableTouchOverlay(on);
            touch.SetMobileButtonOverlay(on);
        }
    }
}
