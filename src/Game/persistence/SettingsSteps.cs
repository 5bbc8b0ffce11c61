using System;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>A subsystem's part of applying the settings, given a snapshot of them.</summary>
public delegate void SettingsApplyStep(SettingsConfigState state);

/// <summary>
/// What the subsystems add to the settings, at the places <c>GameModules</c> documents: <see cref="SettingsConfig.ApplyLightLevel"/>
/// hands a known level's render path to <see cref="RenderPath"/>, <see cref="SettingsConfig.ApplyOtherSettings"/> runs
/// <see cref="Others"/> on a snapshot, and the settings take new and upgraded key codes from <see cref="StandardControls"/>.
/// </summary>
public static class SettingsSteps
{
    /// <summary>The render path a known light level chose, taken at once.</summary>
    public static PassTable<Action<CameraRenderingPath>> RenderPath { get; } = new();

    /// <summary>The volumes and the controls.</summary>
    public static PassTable<SettingsApplyStep> Others { get; } = new();

    /// <summary>A new copy of the standard key table of <c>Standard</c> or <c>StandardAlt</c>; registered by the player's input.</summary>
    public static Provider<Func<ControllerSet, int[]>> StandardControls { get; } = new();

    /// <summary>The standard key codes of <paramref name="set"/>; every slot unbound while no table is registered.</summary>
    internal static int[] StandardCodes(ControllerSet set) => StandardControls.Service?.Invoke(set) ?? new int[KeyBindings.SlotCount];
}
