namespace Brassholm.Menus;

/// <summary>The options screen's entry to the controls screen.</summary>
public partial class QuorlGUIManager
{
    /// <summary>Opens the controls screen; until that screen exists the press only releases the lock.</summary>
    public void ControlsMenu(QuorlGUIButton button)
    {
        _ = button;
        allInputLocked = false;
    }
}
