namespace Brassholm.Menus;

/// <summary>The menu manager's sets of elements, one per screen.</summary>
public enum MenuSet
{
    /// <summary>The title screen's entries.</summary>
    MainSet = 0,

    /// <summary>The six save-slot buttons and the delete button.</summary>
    SlotSet = 1,

    /// <summary>The options screen.</summary>
    OptionSet = 2,

    /// <summary>The controls screen.</summary>
    ControlSet = 3,

    /// <summary>The graphics screen.</summary>
    GraphicSet = 4,

    /// <summary>The audio screen.</summary>
    AudioSet = 5,

    /// <summary>The time-multiplier choice before a new game.</summary>
    TimeChooseSet = 6,

    /// <summary>The pause menu's entries.</summary>
    InGameSet = 7,

    /// <summary>No list; showing it flips nothing in.</summary>
    TitleSet = 8,

    /// <summary>The question whether to overwrite the chosen slot.</summary>
    OverWrite = 9,

    /// <summary>No list; elements shown by no set.</summary>
    NoSet = 10,

    /// <summary>The console controls screen.</summary>
    ControlSetConsole = 11,

    /// <summary>The challenge-level screen.</summary>
    ChallengeLevels = 12,
}
