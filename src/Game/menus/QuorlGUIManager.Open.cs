using Brassholm.Engine;

namespace Brassholm.Menus;

/// <summary>Opening the menu straight at a set and a grid cell.</summary>
public partial class QuorlGUIManager
{
    /// <summary>Makes the next opening of a menu go straight to the set and the button at that grid cell.</summary>
    public static void SetSpecialOpenTarget(MenuSet set, int buttonTargetX, int buttonTargetY)
    {
        var target = WorldSlot<SpecialOpenTarget>.Value;
        target.armed = true;
        target.set = set;
        target.x = buttonTargetX;
        target.y = buttonTargetY;
    }

    /// <summary>The armed opening target, if any, without consuming it.</summary>
    public static bool PeekSpecialOpenTarget(out MenuSet set, out int buttonTargetX, out int buttonTargetY)
    {
        var target = WorldSlot<SpecialOpenTarget>.Value;
        set = target.set;
        buttonTargetX = target.x;
        buttonTargetY = target.y;
        return target.armed;
    }

    /// <summary>Takes the armed opening target, so that only the next opening uses it.</summary>
    public static bool TakeSpecialOpenTarget(out MenuSet set, out int buttonTargetX, out int buttonTargetY)
    {
        var armed = PeekSpecialOpenTarget(out set, out buttonTargetX, out buttonTargetY);
        WorldSlot<SpecialOpenTarget>.Value.armed = false;
        return armed;
    }

    // The world's armed opening target; a new world has none.
    private sealed class SpecialOpenTarget
    {
        public bool armed;
        public MenuSet set;
        public int x;
        public int y;
    }
}
