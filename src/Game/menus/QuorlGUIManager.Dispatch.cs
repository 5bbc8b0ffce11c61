using System;
using System.Collections.Generic;
using System.Reflection;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Triggers;

namespace Brassholm.Menus;

/// <summary>Calling a button's operation by its function's name, and the operations told with the manager itself.</summary>
public partial class QuorlGUIManager
{
    // Each function's operation, found once by name: a public operation taking the pressed button.
    private static readonly Action<QuorlGUIManager, QuorlGUIButton>?[] Operations = FindOperations();

    /// <summary>The operations that exist for the functions, by function; for tests of the table.</summary>
    public static bool HasOperation(ButtonFunction function) =>
        (int)function >= 0 && (int)function < Operations.Length && Operations[(int)function] is not null;

    /// <summary>
    /// Calls the operation named after the function with the button. A function without an operation releases the
    /// input lock the press took and warns once per name, so the menu does not freeze.
    /// </summary>
    public void Dispatch(ButtonFunction function, QuorlGUIButton button)
    {
        if (HasOperation(function))
        {
            Operations[(int)function]!(this, button);
            return;
        }

        allInputLocked = false;
        WarnOnce(function, "The button function " + function + " names no menu operation; the press does nothing");
    }

    /// <summary>Returns to the parent set; on the main menu's entries quits, on the pause entries only releases the lock.</summary>
    public void Back(QuorlGUIButton? button)
    {
        _ = button;
        if (activeButtonSet == MenuSet.MainSet && !pausedGame)
        {
            Exit(null);
            return;
        }

        if (activeButtonSet is MenuSet.MainSet or MenuSet.InGameSet)
        {
            allInputLocked = false;
            return;
        }

        PlaySound("back");
        var leaving = activeButtonSet;
        if (leaving == MenuSet.OptionSet)
        {
            SettingsConfig.SaveCurrentSetup();
        }
        else if (leaving == MenuSet.ControlSet)
        {
            StoreControls();
        }

        HideButtonSet(leaving, false);
        ShowButtonSet(QuorlGUILookup.GetParent(leaving));
    }

    /// <summary>Reports the game's end when a game is running, then quits the app.</summary>
    public void Exit(QuorlGUIButton? button)
    {
        _ = button;
        if (MenuPrefabLoader.loader is { inGame: true })
        {
            EventSystem.ReportGameEnded();
        }

        World.Platform.Quit();
    }

    /// <summary>Releases the lock, makes the button the last hovered one and goes back.</summary>
    public void ApplyKeyBindingConsole(QuorlGUIButton button)
    {
        allInputLocked = false;
        previousMouseOverButton = button;
        Back(button);
    }

    /// <summary>Does nothing but release the lock the press took, warning once.</summary>
    public void ToggleCustomControllerSet(QuorlGUIButton button)
    {
        _ = button;
        allInputLocked = false;
        WarnOnce(ButtonFunction.ToggleCustomControllerSet, "The button function ToggleCustomControllerSet does nothing in this edition");
    }

    /// <summary>Releases the lock; there is no console user to change.</summary>
    public void XboxChangeUser(QuorlGUIButton button)
    {
        _ = button;
        allInputLocked = false;
    }

    /// <summary>Releases the lock.</summary>
    public void RateUs(QuorlGUIButton button)
    {
        _ = button;
        allInputLocked = false;
    }

    /// <summary>Releases the lock.</summary>
    public void ArcvaleHub(QuorlGUIButton button)
    {
        _ = button;
        allInputLocked = false;
    }

    /// <summary>Releases the lock and opens the platform's achievements screen.</summary>
    public void Achievements(QuorlGUIButton button)
    {
        _ = button;
        allInputLocked = false;
        SocialManager.Instance?.OpenAchievementsUI();
    }

    /// <summary>Releases the lock, toggles the frame-rate unlock and applies the frame-rate rule again.</summary>
    public void MaxFPS(QuorlGUIButton button)
    {
        _ = button;
        allInputLocked = false;
        FPSManager.Instance?.SetFPSUnlock();
        World.Platform.TargetFrameRate = FrameRateRule(World.Platform.DeviceModel);
    }

    /// <summary>Loads the end credits in place of every loaded scene.</summary>
    public void Credits(QuorlGUIButton button)
    {
        _ = button;
        World.Scenes.Load(EndKing.CreditsScene);
    }

    /// <summary>Does nothing in this edition.</summary>
    public void SetPlaystationInputRepresentation()
    {
    }

    /// <summary>Does nothing in this edition.</summary>
    public void PopulateConsoleControlsButtons()
    {
    }

    /// <summary>Returns no routine in this edition.</summary>
    public IEnumerator<Wait>? DelayedAllowExitToHome() => null;

    /// <summary>Stores a flag nothing reads.</summary>
    public void CanMouseOverController(bool allowed) => canMouseOverController = allowed;

    /// <summary>The console control buttons; none in this edition.</summary>
    public QuorlGUIElement[]? consoleControlButtons => null;

    private bool canMouseOverController;

    private void WarnOnce(ButtonFunction function, string message)
    {
        if (Statics.warnedFunctions.Add(function))
        {
            World.Log.Warning(message, Entity);
        }
    }

    private static Action<QuorlGUIManager, QuorlGUIButton>?[] FindOperations()
    {
        var names = Enum.GetNames<ButtonFunction>();
        var table = new Action<QuorlGUIManager, QuorlGUIButton>?[names.Length];
        foreach (var name in names)
        {
            var method = typeof(QuorlGUIManager).GetMethod(name, BindingFlags.Public | BindingFlags.Instance, [typeof(QuorlGUIButton)]);
            if (method is not null && method.ReturnType == typeof(void))
            {
                table[(int)Enum.Parse<ButtonFunction>(name)] = method.CreateDelegate<Action<QuorlGUIManager, QuorlGUIButton>>();
            }
        }

        return table;
    }
}
