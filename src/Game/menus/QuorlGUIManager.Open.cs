namespace Brassholm.Menus;

/// <summary>Opening the menu straight at a set and a grid cell.</summary>
public partial class QuorlGUIManager
{
    private static bool specialOpenArmed;
    private static MenuSet specialOpenSet;
    private static int specialOpenX;
    private static int specialOpenY;

    /// <summary>Makes the next opening of a menu go straight to the set and the button at that grid cell.</summary>
    public static void SetSpecialOpenTarget(MenuSet set, int buttonTargetX, int buttonTargetY)
    {
        specialOpenArmed = true;
        specialOpenSet = set;
        specialOpenX = buttonTargetX;
        specialOpenY = buttonTargetY;
    }

    /// <summary>The armed opening target, if any, without consuming it.</summary>
    public static bool PeekSpecialOpenTarget(out MenuSet set, out int buttonTargetX, out int buttonTargetY)
    {
        set = specialOpenSet;
        buttonTargetX = specialOpenX;
        buttonTargetY = specialOpenY;
        return specialOpenArmed;
    }

    /// <summary>Takes the armed opening target, so that only the next opening uses it.</summary>
    public static bool TakeSpecialOpenTarget(out MenuSet set, out int buttonTargetX, out int buttonTargetY)
    {
        var armed = PeekSpecialOpenTarget(out set, out buttonTargetX, out buttonTargetY);
        specialOpenArmed = false;
        return armed;
    }

    private static void ForgetSpecialOpenTarget() => specialOpenArmed = false;
}
