/*
 * Upgrades a settings object in memory through steps that each carry their own last version, so
 * one call can run several: 1.2 qualifies for all three, 1.7 only for the language step. A version
 * that does not read changes nothing.
 */
using System;
using System.Globalization;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>Bringing settings of an older format up to the current one.</summary>
public partial class SettingsConfig
{
    /// <summary>Upgrades these settings in place from the version given; nothing is written.</summary>
    public void UpgradeFrom(string version)
    {
        if (!SavedGameMigrations.TryReadVersion(version, out var major, out var minor))
        {
            return;
        }

        // A key array too short to hold the SuitNegative slot is left alone, as writing there
        // would throw.
        if (SavedGameMigrations.AtOrBelow(major, minor, 1, 3) && customControls.Length > (int)InputType.SuitNegative)
        {
            var codes = SettingsSteps.StandardCodes(controllerChoice == (int)ControllerSet.StandardAlt ? ControllerSet.StandardAlt : ControllerSet.Standard);
            customControls[(int)InputType.SuitPositive] = codes[(int)InputType.SuitPositive];
            customControls[(int)InputType.SuitNegative] = codes[(int)InputType.SuitNegative];
        }

        if (SavedGameMigrations.AtOrBelow(major, minor, 1, 6) && World.RequireCurrent().Platform.Display.Modes is { Count: > 0 } modes)
        {
            // Old formats stored an index, clamped here into the list: with 3 modes, 7 takes mode
            // 2 and -1 takes mode 0. The non-empty check matters because Clamp throws when its
            // maximum is -1.
            var mode = modes[Math.Clamp(resolution, 0, modes.Count - 1)];
            (resolutionWidth, resolutionHeight) = (mode.Width, mode.Height);
        }

        // Text that is already a name fails the parse and stays, as does a number without a
        // defined language.
        if (SavedGameMigrations.AtOrBelow(major, minor, 1, 7)
            && int.TryParse(customLanguage, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)
            && Enum.IsDefined((DeviceLanguage)number))
        {
            customLanguage = ((DeviceLanguage)number).ToString();
        }
    }
}
