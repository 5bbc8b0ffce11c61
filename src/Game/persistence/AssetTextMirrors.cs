using System.Collections.Generic;
using System.Globalization;

namespace Brassholm.Persistence;

/// <summary>An object reference of a saved-game mirror.</summary>
public sealed class SerializedSavedGameFileID
{
    /// <summary>The file id.</summary>
    public string fileID { get; set; } = "0";

    /// <summary>The asset id.</summary>
    public string guid { get; set; } = string.Empty;

    /// <summary>The reference kind.</summary>
    public string type { get; set; } = string.Empty;
}

/// <summary>An object reference of a settings mirror.</summary>
public sealed class SerializedSettingsConfigFileID
{
    /// <summary>The file id.</summary>
    public string fileID { get; set; } = "0";

    /// <summary>The asset id.</summary>
    public string guid { get; set; } = string.Empty;

    /// <summary>The reference kind.</summary>
    public string type { get; set; } = string.Empty;
}

/// <summary>
/// The values the asset form of the desktop and authoring stores would carry; this engine has no such asset form, so
/// they are empty. Nothing writes a mirror in this edition.
/// </summary>
public static class AssetTextForm
{
    /// <summary>The document header before an asset text.</summary>
    public const string DocumentHeader = "";

    /// <summary>The key a component is nested under.</summary>
    public const string ComponentKey = "";

    /// <summary>The asset id of the saved-game class.</summary>
    public const string SavedGameScriptId = "";

    /// <summary>The asset id of the settings class.</summary>
    public const string SettingsConfigScriptId = "";
}

/// <summary>The text-form mirror of a saved game: every field as text behind the object header.</summary>
public sealed class SerializedSavedGame
{
    /// <summary>Fills every field from the saved game.</summary>
    public SerializedSavedGame(SavedGame game)
    {
        glove = Flag(game.glove);
        blink = Flag(game.blink);
        suit = Flag(game.suit);
        staff = Flag(game.staff);
        defeatedBosses = Int((int)game.defeatedBosses);
        openBarriers = Int((int)game.openBarriers);
        orbsFound = game.orbsFound.ToString();
        sceneIndex = game.sceneIndex;
        checkpointIndex = Int(game.checkpointIndex);
        timeMultiplier = Int(game.timeMultiplier);
        blockedAmbiences = [.. game.blockedAmbiences];
        scenesOnMap = game.scenesOnMap.ToString();
        secretSceneExtensionsOnMap = game.secretSceneExtensionsOnMap.ToString();
        gameComplete = Flag(game.gameComplete);
        gameTime = ((float)game.gameTime).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Hide flags.</summary>
    public string objectHideFlags { get; set; } = "0";
    /// <summary>The source object reference.</summary>
    public SerializedSavedGameFileID sourceObject { get; set; } = new();
    /// <summary>The template instance reference.</summary>
    public SerializedSavedGameFileID templateInstance { get; set; } = new();
    /// <summary>The template asset reference.</summary>
    public SerializedSavedGameFileID templateAsset { get; set; } = new();
    /// <summary>Enabled.</summary>
    public string enabled { get; set; } = "1";
    /// <summary>Editor hide flags.</summary>
    public string editorHideFlags { get; set; } = "0";
    /// <summary>The class reference.</summary>
    public SerializedSavedGameFileID script { get; set; } = new() { guid = AssetTextForm.SavedGameScriptId, type = "1" };
    /// <summary>The object's name.</summary>
    public string objectName { get; set; } = "SavedGame";

    /// <summary>The format version.</summary>
    public string formatVersion { get; set; } = SavedGame.formatVersion;

    /// <summary>"1" or "0".</summary>
    public string glove { get; set; }

    /// <summary>"1" or "0".</summary>
    public string blink { get; set; }

    /// <summary>"1" or "0".</summary>
    public string suit { get; set; }

    /// <summary>"1" or "0".</summary>
    public string staff { get; set; }

    /// <summary>Decimal flags.</summary>
    public string defeatedBosses { get; set; }

    /// <summary>Decimal flags.</summary>
    public string openBarriers { get; set; }

    /// <summary>Base64 of the bit set.</summary>
    public string orbsFound { get; set; }

    /// <summary>The scene index itself.</summary>
    public int sceneIndex { get; set; }

    /// <summary>Decimal integer.</summary>
    public string checkpointIndex { get; set; }

    /// <summary>Decimal integer.</summary>
    public string timeMultiplier { get; set; }

    /// <summary>The names.</summary>
    public List<string> blockedAmbiences { get; set; }

    /// <summary>Base64 of the bit set.</summary>
    public string scenesOnMap { get; set; }

    /// <summary>Base64 of the bit set.</summary>
    public string secretSceneExtensionsOnMap { get; set; }

    /// <summary>"1" or "0".</summary>
    public string gameComplete { get; set; }

    /// <summary>The play time as text.</summary>
    public string gameTime { get; set; }

    private static string Flag(bool value) => value ? "1" : "0";

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The text-form mirror of the settings: every field as text behind the object header.</summary>
public sealed class SerializedSettingsConfig
{
    /// <summary>Fills every field from the settings.</summary>
    public SerializedSettingsConfig(SettingsConfig settings)
    {
        volume = Int(settings.volume);
        fxVolume = Int(settings.fxVolume);
        ambienceVolume = Int(settings.ambienceVolume);
        musicVolume = Int(settings.musicVolume);
        resolutionWidth = Int(settings.resolutionWidth);
        resolutionHeight = Int(settings.resolutionHeight);
        lightLevel = Int(settings.lightLevel);
        maxTimeMultiplier = Int(settings.maxTimeMultiplier);
        controllerChoice = Int(settings.controllerChoice);
        customControls = [];
        foreach (var code in settings.customControls)
        {
            customControls.Add(Int(code));
        }

        customLanguage = settings.customLanguage;
        isFullScreen = Bool(settings.isFullScreen);
        vSync = Bool(settings.vSync);
        floatingPad = Bool(settings.floatingPad);
    }

    /// <summary>Hide flags.</summary>
    public string objectHideFlags { get; set; } = "0";
    /// <summary>The source object reference.</summary>
    public SerializedSettingsConfigFileID sourceObject { get; set; } = new();
    /// <summary>The template instance reference.</summary>
    public SerializedSettingsConfigFileID templateInstance { get; set; } = new();
    /// <summary>The template asset reference.</summary>
    public SerializedSettingsConfigFileID templateAsset { get; set; } = new();
    /// <summary>Enabled.</summary>
    public string enabled { get; set; } = "1";
    /// <summary>Editor hide flags.</summary>
    public string editorHideFlags { get; set; } = "0";
    /// <summary>The class reference.</summary>
    public SerializedSettingsConfigFileID script { get; set; } = new() { guid = AssetTextForm.SettingsConfigScriptId, type = "1" };
    /// <summary>The object's name.</summary>
    public string objectName { get; set; } = "SettingsConfig";

    /// <summary>The format version.</summary>
    public string formatVersion { get; set; } = SettingsConfig.formatVersion;

    /// <summary>Decimal integer.</summary>
    public string volume { get; set; }

    /// <summary>Decimal integer.</summary>
    public string fxVolume { get; set; }

    /// <summary>Decimal integer.</summary>
    public string ambienceVolume { get; set; }

    /// <summary>Decimal integer.</summary>
    public string musicVolume { get; set; }

    /// <summary>Decimal integer.</summary>
    public string resolutionWidth { get; set; }

    /// <summary>Decimal integer.</summary>
    public string resolutionHeight { get; set; }

    /// <summary>Decimal integer.</summary>
    public string lightLevel { get; set; }

    /// <summary>Decimal integer.</summary>
    public string maxTimeMultiplier { get; set; }

    /// <summary>Decimal integer.</summary>
    public string controllerChoice { get; set; }

    /// <summary>Decimal integers as text.</summary>
    public List<string> customControls { get; set; }

    /// <summary>The language's name.</summary>
    public string customLanguage { get; set; }

    /// <summary>"True" or "False".</summary>
    public string isFullScreen { get; set; }

    /// <summary>"True" or "False".</summary>
    public string vSync { get; set; }

    /// <summary>"True" or "False".</summary>
    public string floatingPad { get; set; }

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Bool(bool value) => value ? "True" : "False";
}

/// <summary>Wraps one saved-game mirror under the component key.</summary>
public sealed class SerializedSavedGameParent(SerializedSavedGame mirror)
{
    /// <summary>The mirror.</summary>
    public SerializedSavedGame component { get; set; } = mirror;
}

/// <summary>Wraps one settings mirror under the component key.</summary>
public sealed class SerializedSettingsConfigParent(SerializedSettingsConfig mirror)
{
    /// <summary>The mirror.</summary>
    public SerializedSettingsConfig component { get; set; } = mirror;
}
