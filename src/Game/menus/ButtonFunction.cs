namespace Brassholm.Menus;

/// <summary>What a button press does: each value's name is the name of the manager operation it calls.</summary>
public enum ButtonFunction
{
    /// <summary>Starts the new-game path.</summary>
    NewGame = 0,

    /// <summary>Opens the slot screen to load.</summary>
    LoadGame = 1,

    /// <summary>Opens the options screen.</summary>
    Options = 2,

    /// <summary>Quits the app.</summary>
    Exit = 3,

    /// <summary>Names no operation.</summary>
    StartGame = 4,

    /// <summary>Names no operation.</summary>
    Visuals = 5,

    /// <summary>Names no operation.</summary>
    Audio = 6,

    /// <summary>Returns to the parent set.</summary>
    Back = 7,

    /// <summary>Resumes play from the pause menu.</summary>
    Resume = 8,

    /// <summary>Resets one column of key bindings.</summary>
    ResetControllerSet = 9,

    /// <summary>Waits for a new key or axis for one control.</summary>
    ChangeKeyBinding = 10,

    /// <summary>A save slot was chosen.</summary>
    SlotButton = 11,

    /// <summary>Starts the new game with the button's time multiplier.</summary>
    NewGameWithTimeMultiplier = 12,

    /// <summary>Opens the graphics screen.</summary>
    GraphicsMenu = 13,

    /// <summary>Opens the audio screen.</summary>
    AudioMenu = 14,

    /// <summary>Opens the controls screen.</summary>
    ControlsMenu = 15,

    /// <summary>Opens the resolution box.</summary>
    ChangeResolution = 16,

    /// <summary>Flips full screen.</summary>
    ToggleFullScreen = 17,

    /// <summary>Returns from the pause menu to the main menu.</summary>
    GoToMainMenu = 18,

    /// <summary>Opens the music volume box.</summary>
    MusicVolume = 19,

    /// <summary>Opens the ambience volume box.</summary>
    AmbienceVolume = 20,

    /// <summary>Opens the master volume box.</summary>
    TotalVolume = 21,

    /// <summary>Cycles the light level.</summary>
    ChangeLightQuality = 22,

    /// <summary>Confirms overwriting the chosen slot.</summary>
    OverWrite = 23,

    /// <summary>Flips vertical sync.</summary>
    ToggleVSync = 24,

    /// <summary>Stores the graphics choices.</summary>
    ApplyGraphicsSettings = 25,

    /// <summary>An arrow of an open selection box.</summary>
    SelectionArrow = 26,

    /// <summary>Switches one column between cloak toggle and separate cloak keys.</summary>
    ChangeToggleCloakMode = 27,

    /// <summary>Opens the effects volume box.</summary>
    FxVolume = 28,

    /// <summary>Opens the language box.</summary>
    CustomLanguage = 29,

    /// <summary>Names no operation.</summary>
    CHANGEME_TO_CHANGE_KEY_BINDING = 30,

    /// <summary>Goes back from the console controls screen.</summary>
    ApplyKeyBindingConsole = 31,

    /// <summary>Does nothing.</summary>
    ToggleCustomControllerSet = 32,

    /// <summary>Opens the challenge-level screen.</summary>
    ChallengeLevels = 33,

    /// <summary>Changes the console user.</summary>
    XboxChangeUser = 34,

    /// <summary>Toggles delete mode on the slot screen.</summary>
    DeleteSlot = 35,

    /// <summary>Loads the button's challenge level.</summary>
    LoadChallengeLevel = 36,

    /// <summary>Opens the map from the pause menu.</summary>
    Map = 37,

    /// <summary>Returns to the last checkpoint from the pause menu.</summary>
    Reset = 38,

    /// <summary>The rating entry.</summary>
    RateUs = 39,

    /// <summary>Connects the game services.</summary>
    GameCenter = 40,

    /// <summary>Opens the achievements screen.</summary>
    Achievements = 41,

    /// <summary>Plays the end credits.</summary>
    Credits = 42,

    /// <summary>Toggles haptics.</summary>
    Vibration = 43,

    /// <summary>Toggles the frame-rate unlock.</summary>
    MaxFPS = 44,

    /// <summary>Opens the floating touch pad box.</summary>
    FloatingPad = 45,

    /// <summary>The hub entry.</summary>
    ArcvaleHub = 46,

    /// <summary>Opens the bug report box over the pause menu.</summary>
    ShowBugReportGUI = 47,
}
