using System;
using System.Collections.Generic;
using System.Text;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Menus;

/// <summary>The bug report box a higher subsystem shows; the in-game manager opens and closes it.</summary>
public interface IBugReportBox
{
    /// <summary>Stops time, captures the screen and shows the box; <paramref name="unlock"/> is called when it closes.</summary>
    void ScreenShotAndSend(string sceneName, Action<bool> unlock, List<string> attachments);

    /// <summary>Clears and hides the box and calls the stored unlock callback with the flag.</summary>
    void StopShowingBugBox(bool success);
}

/// <summary>Where the in-game manager finds the bug report box: the subsystem that owns the box registers its finder once.</summary>
public sealed class BugReportBoxSource
{
    private Func<IBugReportBox?>? finder;

    /// <summary>Registers how the box is found (made on first use by its owner).</summary>
    public void Register(Func<IBugReportBox?> find) => finder = find;

    /// <summary>The box, or nothing when none is registered.</summary>
    public IBugReportBox? Find() => finder?.Invoke();
}

/// <summary>The bug report box opened from the in-game manager.</summary>
public partial class MenuPrefabLoader
{
    /// <summary>How the bug report box is found; registered by the bug tool at start-up.</summary>
    public static readonly BugReportBoxSource bugReportBoxes = new();

    /// <summary>
    /// Opens the bug report box over the game: the menu's input is locked until 0.2 s after the box closes, and the
    /// time scale in force now is restored then (0 over an open menu or map).
    /// </summary>
    public void ShowBugReportGUI()
    {
        if (bugReportIsActive)
        {
            return;
        }

        if (bugReportBoxes.Find() is not { } box)
        {
            World.Log.Warning("No bug report box is available", Entity);
            return;
        }

        oldShowMouseSetting = World.Platform.Cursor.Visible;
        World.Platform.Cursor.Visible = true;
        bugReportIsActive = true;
        QuorlGUIManager.manager?.LockInput();
        var timeScale = World.Clock.TimeScale;
        box.ScreenShotAndSend(ReadSceneName(), _ =>
        {
            // The press took the rim off the bug entry, which stays selected under the closed box.
            QuorlGUIManager.manager?.HoverSelection();
            QuorlGUIManager.manager?.UnlockInput(0.2f);
            World.Clock.TimeScale = timeScale;
            bugReportIsActive = false;
        }, [SavedGame.ReadYaml(), SettingsConfig.ReadYaml()]);
    }

    /// <summary>
    /// The scene of the player's checkpoint; without player or checkpoint, a warning text listing the live scenes,
    /// or "Unknown" when there are none.
    /// </summary>
    public string ReadSceneName()
    {
        if (Player.player is { checkpoint: { } checkpoint } && checkpoint.Exists())
        {
            var root = checkpoint.Entity.Root;
            return root.Get<Scene>() is not null ? root.Name : "Unknown";
        }

        var scenes = new List<Scene>();
        World.FindAllOfType(scenes);
        if (scenes.Count == 0)
        {
            return "Unknown";
        }

        var text = new StringBuilder("Warning! No checkpoint: found scenes ");
        for (var i = 0; i < scenes.Count; i++)
        {
            text.Append(i == 0 ? string.Empty : ", ").Append(scenes[i].Entity.Name).Append(" (").Append(nameof(Scene)).Append(')');
        }

        return text.ToString();
    }
}
