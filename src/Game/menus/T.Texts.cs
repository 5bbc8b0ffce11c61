namespace Brassholm.Menus;

/// <summary>The menu texts of the translation table, by key.</summary>
public static partial class T
{
    /// <summary>The keys of the menu texts.</summary>
    public enum TRef
    {
        Ambience, Apply, Audio, Back, Blink_, Blue, CloakBlue, CloakButtonRecommended, CloakButtons, CloakRed, Controls,
        Custom, Down, Effects, Exit, Fullscreen, GooglePlay, Graphics_, Jump, Left, Lights, LightsBest, LightsBetter,
        LightsGood, Load, Map, Master, Menu, Music, NewGame, Options, OverwritePart1, OverwritePart2, RateUs, Red,
        Resolution_, Resume, RestartToCheckpoint, Right, Standard, StandardAlt, ToggleCloak, Up, VSyncOff, VSyncOn,
        Windowed, MainMenu, Yes, No, MetaCurrentLanguage, Empty, Play, Challenge, ChangeUser, Delete, TotalTime,
        ProgressWillNotBeSaved, Achievements, Credits, FloatingPad, FloatingPadOn, FloatingPadOff,
    }

    private static readonly string[] EnglishTexts =
    [
        "Ambience", "Apply", "Audio", "Back", "Blink", "Blue", "Cloak Blue",
        "*Cloak buttons are recommended for gamepads and gaming keyboards", "Cloak Buttons*", "Cloak Red", "Controls",
        "Custom", "Down", "Effects", "Exit", "Fullscreen", "Google Play", "Graphics", "Jump", "Left", "Lights", "Awesome",
        "Good", "Simple", "Load", "Map", "Master", "Menu", "Music", "New Game", "Options", "Overwrite", "Saved Game",
        "Rate us", "Red", "Resolution", "Resume", "Restart to \n checkpoint", "Right", "Standard", "Standard Alt",
        "Toggle Cloak", "Up", "VSync Off", "VSync On", "Windowed", "Main Menu", "Yes", "No", "English", "Empty", "Play",
        "Challenge", "Change User", "Delete", "Total Time:", "Progress will not be saved", "Achievements", "Credits",
        "Floating pad", "Yes", "No",
    ];

    /// <summary>
    /// The text of the key in the current language: the language's own text when it has one for the key, else the
    /// English text. A key outside the table gives an empty text.
    /// </summary>
    public static string ByRef(TRef key)
    {
        var index = (int)key;
        if (index < 0 || index >= EnglishTexts.Length)
        {
            return string.Empty;
        }

        var own = currentLanguage.menuTexts;
        return index < own.Length && !string.IsNullOrEmpty(own[index]) ? own[index] : EnglishTexts[index];
    }
}

/// <summary>The menu texts of one language.</summary>
public sealed partial class Language
{
    /// <summary>The language's menu texts, indexed by key; a missing or empty entry falls back to English.</summary>
    public string[] menuTexts = [];
}
