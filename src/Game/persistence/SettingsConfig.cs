using System;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>
/// The user settings shared by every save slot, cached once per run. Readers receive a <see cref="SettingsConfigState"/>
/// through a load callback. The other settings, the stores and the text format are further parts of this class.
/// </summary>
public partial class SettingsConfig
{
    /// <summary>Controller set of a new settings object (<c>Standard</c>).</summary>
    public const int defaultControllerChoice = 0;

    private static SettingsConfig? cached;

    /// <summary>The controller set in force, a <see cref="ControllerSet"/> value.</summary>
    public int controllerChoice = defaultControllerChoice;

    /// <summary>The custom key codes, indexed by <see cref="InputType"/>.</summary>
    public int[] customControls = BrassholmInput.standardKeyBindings.ToIntArray();

    static SettingsConfig() => StaticState.Register(() => cached = null);

    /// <summary>
    /// Hands a snapshot of the settings to the callback before returning. Until the settings stores exist, settings not
    /// yet cached start from their defaults.
    /// </summary>
    public static void Load(Action<SettingsConfigState> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        cached ??= new SettingsConfig();
        DeliverLoadedValues(callback);
    }

    /// <summary>Hands a snapshot of the cached settings to the callback.</summary>
    public static void DeliverLoadedValues(Action<SettingsConfigState> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        cached ??= new SettingsConfig();
        callback(new SettingsConfigState(cached));
    }

    /// <summary>Records the chosen controller set; it is written with the next write of the settings.</summary>
    public static void SaveControlChoice(ControllerSet set)
    {
        GameLog.Info("SAVE CONTROLLER CHOICE!");
        cached ??= new SettingsConfig();
        cached.controllerChoice = (int)set;
    }

    /// <summary>Records the custom key codes (the caller's array) and writes the settings.</summary>
    public static void SaveCustomControls(int[] codes)
    {
        GameLog.Info("SAVE CUSTOM CONTROLS!");
        cached ??= new SettingsConfig();
        cached.customControls = codes;
        SaveToNonEditorFile();
    }

    /// <summary>Applies the settings other than graphics; the volumes come with the audio settings.</summary>
    public static void ApplyOtherSettings() => Load(state => BrassholmInput.ApplyControllerSet(state.controllerChoice));

    /// <summary>Hands the cached settings to the settings store, a further part of this class.</summary>
    static partial void SaveToNonEditorFile();
}

/// <summary>The read-only snapshot of the settings handed to load callbacks.</summary>
public sealed class SettingsConfigState
{
    internal SettingsConfigState(SettingsConfig settings)
    {
        controllerChoice = (ControllerSet)settings.controllerChoice;
        customControls = settings.customControls;
    }

    /// <summary>The controller set in force.</summary>
    public ControllerSet controllerChoice { get; }

    /// <summary>The settings' own custom key codes, not a copy.</summary>
    public int[] customControls { get; }
}
