using System;
using System.Globalization;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>
/// The user settings shared by every save slot, cached once per world after the first read of the stores. Readers receive
/// a <see cref="SettingsConfigState"/> through a load callback.
/// </summary>
public partial class SettingsConfig
{
    /// <summary>Version of the settings format.</summary>
    public const string formatVersion = "1.8";

    /// <summary>Default master volume.</summary>
    public const int defaultVolume = 100;

    /// <summary>Default effects volume.</summary>
    public const int defaultFxVolume = 100;

    /// <summary>Default ambience volume.</summary>
    public const int defaultAmbienceVolume = 100;

    /// <summary>Default music volume.</summary>
    public const int defaultMusicVolume = 100;

    /// <summary>Default light quality.</summary>
    public const int defaultLightLevel = 0;

    /// <summary>Default highest time multiplier of a new game.</summary>
    public const int defaultMaxTimeMultiplier = 1;

    /// <summary>Controller set of a new settings object (<c>Standard</c>).</summary>
    public const int defaultControllerChoice = 0;

    /// <summary>No language chosen.</summary>
    public const string defaultCustomLanguage = "Unknown";

    /// <summary>Desktop full screen by default.</summary>
    public const bool defaultIsFullScreen = true;

    /// <summary>No vertical sync by default.</summary>
    public const bool defaultVSync = false;

    /// <summary>The move pad floats by default.</summary>
    public const bool defaultFloatingPad = true;

    private static SettingsConfig? cached
    {
        get => Statics.cached;
        set => Statics.cached = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>Master volume, 0 to 100.</summary>
    public int volume = defaultVolume;

    /// <summary>Effects volume, 0 to 100.</summary>
    public int fxVolume = defaultFxVolume;

    /// <summary>Ambience volume, 0 to 100.</summary>
    public int ambienceVolume = defaultAmbienceVolume;

    /// <summary>Music volume, 0 to 100.</summary>
    public int musicVolume = defaultMusicVolume;

    /// <summary>Resolution index of old formats.</summary>
    public int resolution;

    /// <summary>Desktop screen width.</summary>
    public int resolutionWidth;

    /// <summary>Desktop screen height.</summary>
    public int resolutionHeight;

    /// <summary>Light quality 0, 1 or 2.</summary>
    public int lightLevel = defaultLightLevel;

    /// <summary>Highest time multiplier a new game may choose.</summary>
    public int maxTimeMultiplier = defaultMaxTimeMultiplier;

    /// <summary>The controller set in force, a <see cref="ControllerSet"/> value.</summary>
    public int controllerChoice = defaultControllerChoice;

    /// <summary>The chosen language's name; "Unknown" when none was chosen.</summary>
    public string customLanguage = defaultCustomLanguage;

    /// <summary>Desktop full screen.</summary>
    public bool isFullScreen = defaultIsFullScreen;

    /// <summary>Vertical sync.</summary>
    public bool vSync = defaultVSync;

    /// <summary>The touch move pad floats to where the thumb lands.</summary>
    public bool floatingPad = defaultFloatingPad;

    /// <summary>The custom key codes, indexed by <see cref="InputType"/>.</summary>
    public int[] customControls = SettingsSteps.StandardCodes(ControllerSet.Standard);

    /// <summary>Resolution index of a new settings object.</summary>
    public static int defaultResolution => 0;

    /// <summary>Screen width of a new settings object.</summary>
    public static int defaultResolutionWidth => 0;

    /// <summary>Screen height of a new settings object.</summary>
    public static int defaultResolutionHeight => 0;

    /// <summary>The defaults of a new settings object.</summary>
    public void SetDefaults()
    {
        volume = defaultVolume;
        fxVolume = defaultFxVolume;
        ambienceVolume = defaultAmbienceVolume;
        musicVolume = defaultMusicVolume;
        resolution = defaultResolution;
        resolutionWidth = defaultResolutionWidth;
        resolutionHeight = defaultResolutionHeight;
        lightLevel = defaultLightLevel;
        maxTimeMultiplier = defaultMaxTimeMultiplier;
        controllerChoice = defaultControllerChoice;
        customLanguage = defaultCustomLanguage;
        isFullScreen = defaultIsFullScreen;
        vSync = defaultVSync;
        floatingPad = defaultFloatingPad;
        customControls = SettingsSteps.StandardCodes(ControllerSet.Standard);
    }

    /// <summary>Hands a snapshot of the settings to the callback before returning, reading the stores the first time.</summary>
    public static void Load(Action<SettingsConfigState> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        DeliverLoadedValues(callback);
    }

    /// <summary>Hands a snapshot of the cached settings to the callback.</summary>
    public static void DeliverLoadedValues(Action<SettingsConfigState> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(new SettingsConfigState(Cached()));
    }

    /// <summary>The music volume as the cached settings hold it, read without a snapshot for those that poll it.</summary>
    public static int CurrentMusicVolume() => Cached().musicVolume;

    /// <summary>Hands the custom key codes to the callback.</summary>
    public static void GetKeyBindings(Action<int[]> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Load(state => callback(state.customControls));
    }

    /// <summary>The highest time multiplier a new game may choose.</summary>
    public static int GetMaxTimeMultiplier()
    {
        var max = defaultMaxTimeMultiplier;
        Load(state => max = state.maxTimeMultiplier);
        return max;
    }

    /// <summary>Records the master volume; it is written with the next write.</summary>
    public static void SaveVolume(int v) => Cached().volume = v;

    /// <summary>Records the effects volume; it is written with the next write.</summary>
    public static void SaveFxVolume(int v) => Cached().fxVolume = v;

    /// <summary>Records the ambience volume; it is written with the next write.</summary>
    public static void SaveAmbienceVolume(int v) => Cached().ambienceVolume = v;

    /// <summary>Records the music volume; it is written with the next write.</summary>
    public static void SaveMusicVolume(int v) => Cached().musicVolume = v;

    /// <summary>Records the chosen controller set; it is written with the next write.</summary>
    public static void SaveControlChoice(ControllerSet set)
    {
        GameLog.Debug("SAVE CONTROLLER CHOICE!");
        Cached().controllerChoice = (int)set;
    }

    /// <summary>Records a copy of the custom key codes and writes the settings.</summary>
    public static void SaveCustomControls(int[] codes)
    {
        ArgumentNullException.ThrowIfNull(codes);
        GameLog.Debug("SAVE CUSTOM CONTROLS!");
        var stored = new int[KeyBindings.SlotCount];
        if (codes.Length != stored.Length)
        {
            GameLog.Warning(string.Create(CultureInfo.InvariantCulture, $"Settings: custom controls of {codes.Length} codes where {stored.Length} are expected; extra codes are dropped, missing ones unbound"));
        }

        Array.Copy(codes, stored, Math.Min(codes.Length, stored.Length));
        Cached().customControls = stored;
        SaveToNonEditorFile();
    }

    /// <summary>Records the language and writes the settings; a name the settings text cannot hold is refused.</summary>
    public static void SaveCustomLanguage(string name)
    {
        name ??= defaultCustomLanguage;
        if (!OvecTools.CanStore(name))
        {
            GameLog.Error("Language name " + LogText.Quote(name) + " cannot be stored in the settings; it was not recorded");
            return;
        }

        Cached().customLanguage = name;
        SaveToNonEditorFile();
    }

    /// <summary>Records the floating-pad choice and writes the settings.</summary>
    public static void SaveFloatingPad(bool on)
    {
        Cached().floatingPad = on;
        SaveToNonEditorFile();
    }

    /// <summary>Writes the settings as they stand.</summary>
    public static void SaveCurrentSetup()
    {
        Cached();
        SaveToNonEditorFile();
    }

    /// <summary>Records the key codes and writes the settings.</summary>
    public static void SaveKeyBindings(int[] codes) => SaveCustomControls(codes);

    /// <summary>Raises the highest time multiplier by one up to 3 and writes the settings.</summary>
    public static void IncreaseMaxMultiplier()
    {
        var settings = Cached();
        if (settings.maxTimeMultiplier <= 2)
        {
            settings.maxTimeMultiplier++;
        }

        SaveToNonEditorFile();
    }

    /// <summary>Hands the cached settings to the settings store.</summary>
    public static void SaveToNonEditorFile() => OvecForSettings.SaveToFile(Cached());

    /// <summary>Desktop only; does nothing on the phone.</summary>
    public static void SaveGraphicsSettings(int width, int height, bool fullScreen, int lightLevel, bool vSync)
    {
    }

    /// <summary>Forgets the cached settings.</summary>
    public static void ClearCachedSettings() => cached = null;

    /// <summary>The text form attached to bug reports; none in this edition.</summary>
    public static string ReadYaml() => string.Empty;

    /// <summary>Does nothing.</summary>
    public static void LoadFromFileOrDefault(Action<SettingsConfigState> callback)
    {
    }

    /// <summary>The cached settings, read from the stores the first time, so a change never overwrites stored ones with defaults.</summary>
    private static SettingsConfig Cached()
    {
        if (cached is null)
        {
            OvecForSettings.GetSettingsConfig(settings => cached = settings);
        }

        return cached ??= new SettingsConfig();
    }

    private sealed class WorldStatics
    {
        public SettingsConfig? cached;
    }
}

/// <summary>The read-only snapshot of the settings handed to load callbacks.</summary>
public sealed class SettingsConfigState
{
    internal SettingsConfigState(SettingsConfig settings)
    {
        volume = settings.volume;
        fxVolume = settings.fxVolume;
        ambienceVolume = settings.ambienceVolume;
        musicVolume = settings.musicVolume;
        resolutionWidth = settings.resolutionWidth;
        resolutionHeight = settings.resolutionHeight;
        lightLevel = settings.lightLevel;
        maxTimeMultiplier = settings.maxTimeMultiplier;
        controllerChoice = (ControllerSet)settings.controllerChoice;
        customControls = (int[])settings.customControls.Clone();
        customLanguage = settings.customLanguage;
        isFullScreen = settings.isFullScreen;
        vSync = settings.vSync;
        floatingPad = settings.floatingPad;
    }

    /// <summary>Master volume.</summary>
    public int volume { get; }

    /// <summary>Effects volume.</summary>
    public int fxVolume { get; }

    /// <summary>Ambience volume.</summary>
    public int ambienceVolume { get; }

    /// <summary>Music volume.</summary>
    public int musicVolume { get; }

    /// <summary>Desktop screen width.</summary>
    public int resolutionWidth { get; }

    /// <summary>Desktop screen height.</summary>
    public int resolutionHeight { get; }

    /// <summary>Light quality.</summary>
    public int lightLevel { get; }

    /// <summary>Highest time multiplier of a new game.</summary>
    public int maxTimeMultiplier { get; }

    /// <summary>The controller set in force.</summary>
    public ControllerSet controllerChoice { get; }

    /// <summary>A copy of the custom key codes.</summary>
    public int[] customControls { get; }

    /// <summary>The chosen language.</summary>
    public string customLanguage { get; }

    /// <summary>Desktop full screen.</summary>
    public bool isFullScreen { get; }

    /// <summary>Vertical sync.</summary>
    public bool vSync { get; }

    /// <summary>The move pad floats.</summary>
    public bool floatingPad { get; }
}
