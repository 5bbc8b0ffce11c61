using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>
/// The input configuration: the binding table in force for each control, the built-in tables, the chosen controller
/// set, and <see cref="GetKey(InputType)"/>, the one query every screen asks whether a control is held. A code is a key
/// or button of the engine's numbering or a virtual axis code (7000 to 7019) reading one direction of a named axis;
/// the phone gamepad map is consulted besides the bindings.
/// </summary>
public sealed partial class BrassholmInput
{
    /// <summary>First virtual axis code: 7000 + 2n reads axis n above 0.4, 7001 + 2n below −0.4.</summary>
    public const int FirstAxisCode = 7000;

    /// <summary>Last virtual axis code.</summary>
    public const int LastAxisCode = 7019;

    /// <summary>How far an axis must be pushed, strictly, to read as held.</summary>
    public const float AxisThreshold = 0.4f;

    /// <summary>The controller set chosen in the controls menu.</summary>
    public static ControllerSet currentControllerSet
    {
        get => Statics.currentControllerSet;
        set => Statics.currentControllerSet = value;
    }

    /// <summary>The StandardAlt table.</summary>
    public static KeyBindings standardAltKeyBindings
    {
        get => Statics.standardAltKeyBindings;
        set => Statics.standardAltKeyBindings = value;
    }

    /// <summary>Names of the virtual axes, indexed by (code − 7000) / 2.</summary>
    public static string[] axisNames
    {
        get => Statics.axisNames;
        set => Statics.axisNames = value;
    }

    /// <summary>The same axes of the first gamepad only; kept, not read.</summary>
    public static string[] gamepad1AxisNames
    {
        get => Statics.gamepad1AxisNames;
        set => Statics.gamepad1AxisNames = value;
    }

    /// <summary>Kept; not read.</summary>
    public static bool useCustom
    {
        get => Statics.useCustom;
        set => Statics.useCustom = value;
    }

    /// <summary>A console button layout; kept, not read.</summary>
    public static int jumpCustomWiiU
    {
        get => Statics.jumpCustomWiiU;
        set => Statics.jumpCustomWiiU = value;
    }

    /// <summary>A console button layout; kept, not read.</summary>
    public static int blinkKeyCustomWiiU
    {
        get => Statics.blinkKeyCustomWiiU;
        set => Statics.blinkKeyCustomWiiU = value;
    }

    /// <summary>A console button layout; kept, not read.</summary>
    public static int positiveKeyCustomWiiU
    {
        get => Statics.positiveKeyCustomWiiU;
        set => Statics.positiveKeyCustomWiiU = value;
    }

    /// <summary>A console button layout; kept, not read.</summary>
    public static int negativeKeyCustomWiiU
    {
        get => Statics.negativeKeyCustomWiiU;
        set => Statics.negativeKeyCustomWiiU = value;
    }

    /// <summary>A console button layout; kept, not read.</summary>
    public static int suitPositiveKeyCustomWiiU
    {
        get => Statics.suitPositiveKeyCustomWiiU;
        set => Statics.suitPositiveKeyCustomWiiU = value;
    }

    /// <summary>A console button layout; kept, not read.</summary>
    public static int suitNegativeKeyCustomWiiU
    {
        get => Statics.suitNegativeKeyCustomWiiU;
        set => Statics.suitNegativeKeyCustomWiiU = value;
    }

    /// <summary>Kept; not read.</summary>
    public static int[]? temporaryMappings
    {
        get => Statics.temporaryMappings;
        set => Statics.temporaryMappings = value;
    }

    /// <summary>The Standard table, source of the active bindings.</summary>
    public static KeyBindings standardKeyBindings
    {
        get => Statics.standardKeyBindings;
        set => Statics.standardKeyBindings = value;
    }

    /// <summary>Axis names the controls menu locks while rebinding.</summary>
    public static string[] joysticks
    {
        get => Statics.joysticks;
        set => Statics.joysticks = value;
    }

    /// <summary>The phone gamepad map: a button code per primary control, 0 where the control comes from an axis or nothing.</summary>
    public static int[] androidButtonMapping
    {
        get => Statics.androidButtonMapping;
        set => Statics.androidButtonMapping = value;
    }

    /// <summary>Shares the Standard table's array; not read.</summary>
    public KeyBindings activeControllerSet;

    private BrassholmInput() => activeControllerSet = standardKeyBindings;

    /// <summary>The shared instance, made on first use.</summary>
    public static BrassholmInput config => Statics.config ??= new BrassholmInput();

    /// <summary>
    /// The bindings in force; a table without slots is refused. While a pad with a known mapping is connected and the
    /// controller set leaves the alternative column standard, that column is the pad's mapping.
    /// </summary>
    public static KeyBindings activeKeyBindings
    {
        get => InForce;
        set
        {
            if (value._bindings is null)
            {
                GameLog.Warning("Input: an empty binding table was refused; the bindings in force stay");
                return;
            }

            var statics = Statics;
            statics.activeKeyBindings = value;
            statics.setAlternatives = value.ToIntArray();
            statics.padMappingInForce = false;
            statics.followedPad = World.Current is { } world ? GamepadMapping.FirstGamepadName(world) ?? "" : null;
        }
    }

    /// <summary>Whether the control is held through its primary binding, its alternative binding or the phone gamepad map.</summary>
    public static bool GetKey(InputType type) => GetKey(type, false);

    /// <summary>
    /// Whether the control is held through the binding of the given column or the phone gamepad map; a primary query
    /// that finds nothing asks the alternative column too.
    /// </summary>
    public static bool GetKey(InputType type, bool typeIsAlternative)
    {
        var code = InForce.bindings[(int)type + (typeIsAlternative ? KeyBindings.AlternativeOffset : 0)];
        var a = code >= FirstAxisCode && code <= LastAxisCode ? DigitalInput(code) : GetHardwareKey(code);
        if (a || GetAndroidKey(type))
        {
            return true;
        }

        return !typeIsAlternative && GetKey(type, true);
    }

    /// <summary>True while any of the confirming controls is held (jump, blink, the charges, menu, map).</summary>
    public static bool GetKeyConfirmAny() =>
        GetKey(InputType.Jump) || GetKey(InputType.Blink) || GetKey(InputType.Positive) || GetKey(InputType.Negative)
        || GetKey(InputType.Menu) || GetKey(InputType.Map);

    /// <summary>A virtual axis code: an even code is held while its axis's raw value is above 0.4, an odd one below −0.4.</summary>
    public static bool DigitalInput(int code)
    {
        var name = GetAxisName(code);
        if (name.Length == 0)
        {
            return false;
        }

        var value = World.RequireCurrent().Input.AxisRaw(name);
        return (code - FirstAxisCode) % 2 == 0 ? value > AxisThreshold : value < -AxisThreshold;
    }

    /// <summary>The axis a virtual axis code reads; "" for any other code.</summary>
    public static string GetAxisName(int code) =>
        code >= FirstAxisCode && code <= LastAxisCode ? axisNames[(code - FirstAxisCode) / 2] : "";

    /// <summary>Whether the engine reports the key or button held, or the simple touch scheme reports its region.</summary>
    public static bool GetHardwareKey(int code) =>
        World.RequireCurrent().Input.Held(code) || SimpleTouch.GetKey(code);

    /// <summary>The phone gamepad test for a primary control: sticks, d-pad and triggers by axis, the rest by button.</summary>
    public static bool GetAndroidKey(InputType type)
    {
        var world = World.RequireCurrent();
        var input = world.Input;
        switch (type)
        {
            case InputType.MoveLeft:
                return input.Axis("Horizontal") < -AxisThreshold || input.Axis("5th axis") < -AxisThreshold;
            case InputType.MoveRight:
                return input.Axis("Horizontal") > AxisThreshold || input.Axis("5th axis") > AxisThreshold;
            case InputType.MoveUp:
                return input.Axis("Vertical") < -AxisThreshold || input.Axis("6th axis") < -AxisThreshold;
            case InputType.MoveDown:
                return input.Axis("Vertical") > AxisThreshold || input.Axis("6th axis") > AxisThreshold;
            case InputType.Positive:
                return input.Axis("12th axis") > AxisThreshold;
            case InputType.Negative:
                return input.Axis("13th axis") > AxisThreshold;
            default:
                var slot = (int)type;
                return slot >= 0 && slot < androidButtonMapping.Length && androidButtonMapping[slot] != 0
                    && input.Held(androidButtonMapping[slot]);
        }
    }

    /// <summary>Writes a code into a slot of the bindings in force.</summary>
    public static void SetThisKey(InputType type, int code)
    {
        var slots = InForce.bindings;
        slots[type] = code;
        if (!Statics.padMappingInForce && (int)type >= KeyBindings.AlternativeOffset && (int)type < KeyBindings.SlotCount)
        {
            Statics.setAlternatives[(int)type] = code;
        }
    }
}
