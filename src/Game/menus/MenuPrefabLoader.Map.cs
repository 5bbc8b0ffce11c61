using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Persistence;

namespace Brassholm.Menus;

/// <summary>The map screen: opened and closed by the in-game manager, made fresh from its template each time.</summary>
public partial class MenuPrefabLoader
{
    /// <summary>Where the map screen is made.</summary>
    public static readonly Vector3 MapPosition = new(0, 0, -500);

    /// <summary>The map screen made last.</summary>
    [NotSerialized]
    public Entity? activeMapObject;

    /// <summary>The map inside <see cref="activeMapObject"/>.</summary>
    [NotSerialized]
    public QuorlTowerMap? activeMap;

    /// <summary>The map screen is open.</summary>
    public bool mapIsActive => mapActive;

    /// <summary>True when neither the bug box nor the pause menu is open and a game runs.</summary>
    public bool CanToggleMap() => !bugReportIsActive && !menuActive && inGame;

    /// <summary>The map screen is open.</summary>
    public bool MapFocused() => mapActive;

    /// <summary>
    /// Closes an open map (unless it opened within 0.5 s) and resumes; opens a closed one (unless the menu is blocked)
    /// and pauses.
    /// </summary>
    public void ToggleMap()
    {
        if (mapActive)
        {
            if (Now - timeOfLastMapSpawn <= ReopenGuard)
            {
                return;
            }

            DestroyMap();
            Unpause();
            Overlays(true);
            return;
        }

        if (menuBlocked)
        {
            return;
        }

        PauseGame();
        mapActive = true;
        CreateMap();
        World.Platform.Cursor.Visible = true;
        timeOfLastMapSpawn = Now;
        Overlays(false);
    }

    /// <summary>Opens the map from the pause menu; a map key held now does not close it on the next frame.</summary>
    public void OpenMap()
    {
        if (!bugReportIsActive && !menuActive && inGame && !mapKeyWasDown)
        {
            ToggleMap();
        }

        mapKeyWasDown = true;
    }

    /// <summary>Makes the map screen and shows the room set that fits the saved game's scene.</summary>
    public void CreateMap()
    {
        SavedGame.Load(state =>
        {
            if (!mapPrefab.Exists())
            {
                World.Log.Error("The in-game manager has no map template", Entity);
                return;
            }

            activeMapObject = World.Instantiate(mapPrefab!, MapPosition, Quaternion.Identity);
            activeMap = activeMapObject?.GetInChildren<QuorlTowerMap>(includeInactive: true);
            if (activeMap is not null)
            {
                activeMap.dynamic = !overviewScenes.Contains(state.sceneIndex);
            }

            CheckMap();
        });
    }

    /// <summary>Sets the map's room set for the saved game's scene and reloads it.</summary>
    public void CheckMap()
    {
        SavedGame.Load(state =>
        {
            if (activeMap.Exists())
            {
                activeMap!.dynamic = !overviewScenes.Contains(state.sceneIndex);
                activeMap.Reload();
            }
        });
    }

    /// <summary>Closes the map screen and shows the touch overlay again.</summary>
    public void DestroyMap()
    {
        mapActive = false;
        if (activeMapObject.Exists())
        {
            activeMapObject!.Destroy();
        }

        activeMapObject = null;
        activeMap = null;
        Overlays(true);
    }

    /// <summary>Opens the map without pausing.</summary>
    public void ShowMap()
    {
        mapActive = true;
        CreateMap();
        World.Platform.Cursor.Visible = true;
    }

    /// <summary>Marks the map closed, stops touch dispatch and the map camera.</summary>
    public void HideMap()
    {
        mapActive = false;
        Players.TouchController.controller?.LockAllListeners();
        if (MapScreenMovementController.controller?.mapCamera is { } camera)
        {
            camera.Enabled = false;
        }

        Overlays(true);
    }

    /// <summary>Checks the map every 0.5 s of game time while it exists.</summary>
    public IEnumerator<Wait> CheckMapLoop()
    {
        while (activeMap.Exists())
        {
            CheckMap();
            yield return Wait.Seconds(0.5);
        }
    }

    /// <summary>A second-screen hook; does nothing in this edition.</summary>
    public void SetMapClearFlags()
    {
    }

    /// <summary>A second-screen hook; does nothing in this edition.</summary>
    public void SwitchScreens()
    {
    }

    /// <summary>A second-screen hook; does nothing in this edition.</summary>
    public void ChangeScreenToGamePad()
    {
    }

    /// <summary>A second-screen hook; does nothing in this edition.</summary>
    public void ChangeScreenToTV()
    {
    }

    /// <summary>A second-screen hook; does nothing in this edition.</summary>
    public void MapCameraTargetScreen(int screen) => _ = screen;

    /// <summary>A second-screen hook; does nothing in this edition.</summary>
    public void UpdateTouchButtons()
    {
    }

    /// <summary>A second-screen hook; does nothing in this edition.</summary>
    public void CheckGamePadStartPosition()
    {
    }
}
