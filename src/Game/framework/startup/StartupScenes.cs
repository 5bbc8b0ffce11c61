namespace Brassholm.Framework;

/// <summary>The start-up chain's scenes that play code leads back to: the game returns to the menu or starts over from here.</summary>
public static class StartupScenes
{
    /// <summary>The first screen's scene.</summary>
    public const string FirstScreen = "FirstScreen";

    /// <summary>The menu scene the loading scene leads to.</summary>
    public const string MenuScene = "100 Menu Cutscene";
}
