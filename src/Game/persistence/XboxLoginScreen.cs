using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>The console sign-in screen: the current user and controller, sign-outs and lost controllers. Nothing creates it in this edition.</summary>
public sealed class XboxLoginScreen : Behavior
{
    /// <summary>The current controller.</summary>
    public int currentController;

    /// <summary>The screen is shown for the first time.</summary>
    public bool isFirstTime = true;

    /// <summary>The current joystick.</summary>
    public int currentJoystick;

    /// <summary>This screen's id.</summary>
    public int instanceId;

    /// <summary>The intro screen.</summary>
    public Entity? introObject;

    /// <summary>The "progress will not be saved" text.</summary>
    public Entity? progressWillNotBeSavedText;

    /// <summary>The button picture.</summary>
    public Entity? aButtonTextureObject;

    /// <summary>The signed-in user; −1 for none.</summary>
    [NotSerialized]
    public int currentUserId = -1;

    /// <summary>The user screen is up; a lost controller is only logged.</summary>
    public bool blockedByUserScreen;

    /// <summary>The screen, or nothing.</summary>
    public static XboxLoginScreen? Instance => SingleInstance<XboxLoginScreen>.Instance;

    /// <summary>The current user, −1 without a screen.</summary>
    public static int GetCurrentUserId() => Instance?.currentUserId ?? -1;

    /// <summary>A user is signed in; an id of 0 is logged and counts as a user.</summary>
    public static bool HasUser()
    {
        if (Instance is not { } screen || screen.currentUserId == -1)
        {
            return false;
        }

        if (screen.currentUserId == 0)
        {
            screen.World.Log.Error("WARNING, USER ID WAS 0", screen.Entity);
        }

        return true;
    }

    /// <summary>The user's name; none in this edition.</summary>
    public static string? GetCurrentUsername() => null;

    /// <summary>The user's unique id; none in this edition.</summary>
    public static string? GetCurrentUserUID() => null;

    protected override void OnWake()
    {
        if (Instance is { } old && !ReferenceEquals(old, this))
        {
            World.Log.Error("DOUBLE INSTANCE WHEN INITIALIZING XboxLoginScreen " + instanceId + ". Found old id " + old.instanceId, Entity);
        }

        SingleInstance<XboxLoginScreen>.Set(this);
    }

    /// <summary>A user signed out: the current one forces a user change on the menu, or returns a game to the menu.</summary>
    public void UserSignOut(int id)
    {
        World.Log.Error("USER SIGNED OUT " + id, Entity);
        if (id != currentUserId)
        {
            return;
        }

        World.Log.Info("The user that signed out was signed in, handling signout (" + id + ")", Entity);
        StopAllRoutines();
        currentUserId = -1;
        if (Service<IMenuScreens>.Instance is { MainMenuShown: true } menus && Port<IGameSession>.Of(World) is not { InGame: true })
        {
            World.Log.Info("Forcing change user", Entity);
            menus.ForceChangeUser();
        }
        else
        {
            World.Log.Info("Going to main menu", Entity);
            GoToMainMenu();
        }
    }

    /// <summary>Ends the game and loads the menu scene.</summary>
    public void GoToMainMenu()
    {
        EventSystem.ReportGameEnded();
        Port<ICameraRig>.Of(World)?.FadeIn(1, 2, true);
        World.Clock.TimeScale = 1;
        if (Port<IGameSession>.Of(World) is { } session)
        {
            session.InGame = false;
            session.DestroyMap();
            Scene.allScenes.Clear();
            World.Scenes.Load(StartupScenes.MenuScene);
        }
    }

    /// <summary>A controller connected or disconnected.</summary>
    public void OnControllerStateChange(int index, bool isConnected)
    {
        if (isConnected)
        {
            return;
        }

        World.Log.Error("Controller " + index + " disconnected, current joystick is " + currentJoystick, Entity);
        if (blockedByUserScreen)
        {
            World.Log.Info("Lost controller, but blockedbyuserscreen was true", Entity);
            return;
        }

        if (index != currentJoystick)
        {
            return;
        }

        if (Port<IGameSession>.Of(World) is not { InGame: true } session)
        {
            World.Log.Info("LOST CONTROLLER WHILE ON MENU SCREEN", Entity);
            World.Scenes.Load(StartupScenes.MenuScene);
            return;
        }

        if (session.MenuActive)
        {
            session.DeactivateMenuNoUnpause();
        }
        else
        {
            PauseGame();
        }

        StartRoutine(ShowControllerEngageScreen(), nameof(ShowControllerEngageScreen));
    }

    /// <summary>Asks for another user and pauses.</summary>
    public void ChangeUser()
    {
        World.Log.Error("Changing user", Entity);
        PauseGame();
    }

    /// <summary>Pauses through the in-game manager outside the main menu.</summary>
    public void PauseGame()
    {
        if (Port<IGameSession>.Of(World) is { } session && Service<IMenuScreens>.Instance is not { MainMenuShown: true })
        {
            World.Log.Info("PAUSE GAME CALLED!", Entity);
            session.PauseGame();
        }
    }

    /// <summary>Resumes through the in-game manager.</summary>
    public void ResumeGame()
    {
        if (Port<IGameSession>.Of(World) is { } session)
        {
            World.Log.Info("Normal resume", Entity);
            session.Unpause();
        }
    }

    /// <summary>Shows the progress warning until the first button goes down, then asks for a sign-in.</summary>
    public IEnumerator<Wait> ProgressWillNotBeSavedWindow(int userId)
    {
        progressWillNotBeSavedText?.SetActive(true);
        while (!World.Input.WentDown(KeyCodes.Pad1Button0))
        {
            yield return Wait.NextFrame;
        }

        progressWillNotBeSavedText?.SetActive(false);
        ShowUserSignInScreen();
    }

    /// <summary>Runs the user screen, then resumes.</summary>
    public IEnumerator<Wait> ShowControllerEngageScreen()
    {
        ShowControllerAndUserScreen();
        yield return Wait.NextFrame;
        ResumeGame();
    }

    /// <summary>The presence data were set.</summary>
    public void OnPresenceSet() => World.Log.Info("Presence data set!", Entity);

#pragma warning disable CA1822
    /// <summary>The controller and user screen; nothing in this edition.</summary>
    public void ShowControllerAndUserScreen()
    {
    }

    /// <summary>Finds the first user and controller; nothing in this edition.</summary>
    public void GetFirstUserAndController()
    {
    }

    /// <summary>Waits for controllers; nothing in this edition.</summary>
    public void WaitForControllers()
    {
    }

    /// <summary>The sign-in screen; nothing in this edition.</summary>
    public void ShowUserSignInScreen()
    {
    }

    /// <summary>The sign-in finished; nothing in this edition.</summary>
    public void OnSignInComplete()
    {
    }

    /// <summary>Completes a sign-in; nothing in this edition.</summary>
    public void CompleteSignIn()
    {
    }

    /// <summary>The console suspends; nothing in this edition.</summary>
    public void OnSuspend()
    {
    }

    /// <summary>The console resumes; nothing in this edition.</summary>
    public void OnResume()
    {
    }
#pragma warning restore CA1822
}
