using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Players;

/// <summary>Controller sets, the cloak-mode switch and the helpers of the controls menu.</summary>
public sealed partial class BrassholmInput
{
    private static readonly int[] MapableCodes = BuildMapableCodes();

    /// <summary>
    /// Installs a fresh copy of the given set's bindings: the Standard or StandardAlt table; for <c>Custom</c> the
    /// custom controls stored in the settings; for <c>CustomFirst</c> their primary column beside the Standard
    /// alternative column; for <c>CustomSecond</c> the Standard primary column beside their alternative column. A set
    /// that leaves the alternative column standard takes the first pad's known mapping there while that pad is connected.
    /// </summary>
    public static void ApplyControllerSet(ControllerSet set)
    {
        var bindings = new KeyBindings(standardKeyBindings.ToIntArray());
        switch (set)
        {
            case ControllerSet.Standard:
                break;
            case ControllerSet.StandardAlt:
                bindings = new KeyBindings(standardAltKeyBindings.ToIntArray());
                break;
            case ControllerSet.Custom:
                bindings = StoredCustomControls();
                break;
            case ControllerSet.CustomFirst:
                bindings.firstOption = StoredCustomControls();
                break;
            case ControllerSet.CustomSecond:
                bindings.secondOption = StoredCustomControls();
                break;
            default:
                GameLog.Warning(string.Create(
                    CultureInfo.InvariantCulture, $"Input: unknown controller set {(int)set}; the Standard bindings are used"));
                set = ControllerSet.Standard;
                break;
        }

        var statics = Statics;
        statics.activeKeyBindings = bindings;
        statics.appliedSet = set;
        statics.setAlternatives = bindings.ToIntArray();
        statics.padMappingInForce = false;
        statics.followedPad = null;
        GameLog.Info("Input: controller set " + set + " applied");
    }

    /// <summary>Resets the primary column of the chosen set: StandardAlt and CustomFirst become Standard, Custom becomes CustomSecond.</summary>
    public static void ResetFirstControllerOption() =>
        currentControllerSet = currentControllerSet switch
        {
            ControllerSet.StandardAlt or ControllerSet.CustomFirst => ControllerSet.Standard,
            ControllerSet.Custom => ControllerSet.CustomSecond,
            var other => other,
        };

    /// <summary>Resets the alternative column of the chosen set: StandardAlt and CustomSecond become Standard, Custom becomes CustomFirst.</summary>
    public static void ResetSecondControllerOption() =>
        currentControllerSet = currentControllerSet switch
        {
            ControllerSet.StandardAlt or ControllerSet.CustomSecond => ControllerSet.Standard,
            ControllerSet.Custom => ControllerSet.CustomFirst,
            var other => other,
        };

    /// <summary>Toggles the customised alternative column of the chosen set; StandardAlt stays.</summary>
    public static void ToggleSecondControllerOption() =>
        currentControllerSet = currentControllerSet switch
        {
            ControllerSet.CustomFirst => ControllerSet.Custom,
            ControllerSet.CustomSecond => ControllerSet.Standard,
            ControllerSet.Custom => ControllerSet.CustomFirst,
            ControllerSet.Standard => ControllerSet.CustomSecond,
            var other => other,
        };

    /// <summary>True when the column binds the cloak toggle (<c>Suit</c>) rather than the two suit-charge controls.</summary>
    public static bool IsUsingSuitToggle(KeyBindings bindings, bool primary) =>
        bindings.bindings[primary ? InputType.Suit : InputType.SuitAlt] != 0;

    /// <summary>
    /// Switches a column between the cloak toggle and the two held suit-charge controls. The alternative column takes
    /// its codes from the first gamepad's mapping and stays unbound without a gamepad.
    /// </summary>
    public static void UseSuitToggle(KeyBindings bindingsToChange, bool primary, bool useToggle)
    {
        var slots = bindingsToChange.bindings;
        if (primary && useToggle)
        {
            slots[InputType.SuitPositive] = 0;
            slots[InputType.SuitNegative] = 0;
            slots[InputType.Suit] = standardKeyBindings.bindings[InputType.Suit];
        }
        else if (primary)
        {
            slots[InputType.SuitPositive] = standardKeyBindings.bindings[InputType.SuitPositive];
            slots[InputType.SuitNegative] = standardKeyBindings.bindings[InputType.SuitNegative];
            slots[InputType.Suit] = 0;
        }
        else
        {
            slots[InputType.SuitPositiveAlt] = 0;
            slots[InputType.SuitNegativeAlt] = 0;
            slots[InputType.SuitAlt] = 0;
            GamepadMapping.Load(m =>
            {
                var suit = m[(int)InputType.SuitAlt];
                if (useToggle)
                {
                    slots[InputType.SuitAlt] = suit != 0 ? suit : KeyCodes.AnyPadButton(0);
                }
                else if (suit != 0)
                {
                    slots[InputType.SuitPositiveAlt] = KeyCodes.AnyPadButton(0);
                    slots[InputType.SuitNegativeAlt] = KeyCodes.AnyPadButton(1);
                }
                else
                {
                    slots[InputType.SuitPositiveAlt] = m[(int)InputType.SuitPositiveAlt];
                    slots[InputType.SuitNegativeAlt] = m[(int)InputType.SuitNegativeAlt];
                }
            });
        }

        TurnOffSuitToggleIfNecessary();
    }

    /// <summary>Cancels a running cloak toggle when the bindings in force no longer bind the toggle.</summary>
    public static void TurnOffSuitToggleIfNecessary()
    {
        if (InForce.bindings[InputType.Suit] == 0 && PlayerInputController.controller is { } controller)
        {
            controller.CancelSuitTogggle();
        }
    }

    /// <summary>The codes the controls menu may bind, ascending: every engine code but the left mouse button (the
    /// press that starts a rebinding) and the buttons of numbered pads.</summary>
    public static IEnumerable<int> MapableKeyCode()
    {
        foreach (var code in MapableCodes)
        {
            yield return code;
        }
    }

    /// <summary>Logs every slot of the bindings in force with its key's name.</summary>
    public static void DumpBindings()
    {
        var text = new StringBuilder("Bindings: \n");
        var bindings = InForce;
        for (var slot = 0; slot < bindings.numBindings; slot++)
        {
            text.Append((InputType)slot).Append(':').Append(CodeName(bindings.bindings[slot])).Append('\n');
        }

        GameLog.Info(text.ToString());
    }

    /// <summary>The display name of a key code; virtual axis codes read as their axis and direction.</summary>
    public static string CodeName(int code) =>
        code >= FirstAxisCode && code <= LastAxisCode
            ? GetAxisName(code) + ((code - FirstAxisCode) % 2 == 0 ? " +" : " -")
            : KeyCodes.DisplayName(code);

    // The bindings in force after following the first pad: when it changed since the last look, its known mapping
    // becomes the alternative column of a set that leaves that column standard, and the set's own column comes back
    // once no known pad is connected.
    private static KeyBindings InForce
    {
        get
        {
            var statics = Statics;
            if (World.Current is { } world
                && GamepadMapping.FirstGamepadName(world) is var name
                && !string.Equals(name ?? "", statics.followedPad, StringComparison.Ordinal))
            {
                FollowPad(statics, name ?? "");
            }

            return statics.activeKeyBindings;
        }
    }

    // Apart from the getter, so that only a change of pad allocates.
    private static void FollowPad(WorldStatics statics, string name)
    {
        statics.followedPad = name;
        var bindings = statics.activeKeyBindings;
        var followed = statics.appliedSet is not (ControllerSet.Custom or ControllerSet.CustomSecond) && name.Length > 0
            && GamepadMapping.LoadByGamepadName(name, mapping => bindings.secondOption = new KeyBindings(mapping));
        if (!followed && statics.padMappingInForce)
        {
            bindings.secondOption = new KeyBindings(statics.setAlternatives);
        }

        statics.padMappingInForce = followed;
    }

    private static KeyBindings StoredCustomControls()
    {
        int[]? codes = null;
        SettingsConfig.Load(state => codes = state.customControls);
        return new KeyBindings(codes, "Settings in " + OvecForSettings.FileName + ": the custom controls");
    }

    private static int[] BuildMapableCodes()
    {
        var codes = new List<int>();
        foreach (var code in KeyCodes.All)
        {
            if (code != KeyCodes.Mouse0 && code < KeyCodes.Pad1Button0)
            {
                codes.Add(code);
            }
        }

        return codes.ToArray();
    }
}
