using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Menus;

/// <summary>The menu manager: the main menu in the menu scene, and one for each pause menu.</summary>
public partial class QuorlGUIManager : Behavior
{
    /// <summary>This manager runs the pause menu of a paused game.</summary>
    public bool pausedGame;

    /// <summary>A forced change of the console user was asked for.</summary>
    [NotSerialized]
    public bool forceChangeUser;

    /// <summary>The main menu, or nothing.</summary>
    public static QuorlGUIManager? MainMenu => SingleInstance<QuorlGUIManager>.Instance;

    protected override void OnWake()
    {
        if (!pausedGame)
        {
            SingleInstance<QuorlGUIManager>.Set(this);
        }
    }

    /// <summary>Asks the console for a change of user.</summary>
    public void XboxForceChangeUser() => forceChangeUser = true;
}
