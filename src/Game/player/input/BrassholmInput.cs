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
    public static ControllerSet currentControllerSet;

    /// <summary>The StandardAlt table.</summary>
    public static KeyBindings standardAltKeyBindings;

    private static BrassholmInput? _config;

    /// <summary>Names of the virtual axes, indexed by (code − 7000) / 2.</summary>
    public static string[] axisNames = [];

    /// <summary>The same axes of the first gamepad only; kept, not read.</summary>
    public static string[] gamepad1AxisNames = [];

    /// <summary>Kept; not read.</summary>
    public static bool useCustom;

    /// <summary>A console button layout; kept, not read.</summary>
    public static int jumpCustomWiiU, blinkKeyCustomWiiU, positiveKeyCustomWiiU, negativeKeyCustomWiiU, suitPositiveKeyCustomWiiU, suitNegativeKeyCustomWiiU;

    /// <summary>Kept; not read.</summary>
    public static int[]? temporaryMappings;

    /// <summary>The Standard table, source of the active bindings.</summary>
    public static KeyBindings standardKeyBindings;

    private static KeyBindings _activeKeyBindings;

    /// <summary>Axis names the controls menu locks while rebinding.</summary>
    public static string[] joysticks = [];

    /// <summary>The phone gamepad map: a button code per primary control, 0 where the control comes from an axis or nothing.</summary>
    public static int[] androidButtonMapping = [];

    /// <summary>Shares the Standard table's array; not read.</summary>
    public KeyBindings activeControllerSet;

    static BrassholmInput()
    {
        BuildTables();
        StaticState.Register(BuildTables);
    }

    private BrassholmInput() => activeControllerSet = standardKeyBindings;

    /// <summary>The shared instance, made on first use.</summary>
    public static BrassholmInput config => _config ??= new BrassholmInput();

    /// <summary>The bindings in force; a table without slots is refused.</summary>
    public static KeyBindings activeKeyBindings
    {
        get => _activeKeyBindings;
        set
        {
            if (value._bindings is null)
            {
                GameLog.Warning("Input: an empty binding table was refused; the bindings in force stay");
                return;
            }

            _activeKeyBindings = value;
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
        var code = _activeKeyBindings.bindings[(int)type + (typeIsAlternative ? KeyBindings.AlternativeOffset : 0)];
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
        if (name.Length == 0 || World.Current is not { } world)
        {
            return false;
        }

        var value = world.Input.AxisRaw(name);
        return (code - FirstAxisCode) % 2 == 0 ? value > AxisThreshold : value < -AxisThreshold;
    }

    /// <summary>The axis a virtual axis code reads; "" for any other code.</summary>
    public static string GetAxisName(int code) =>
        code >= FirstAxisCode && code <= LastAxisCode ? axisNames[(code - FirstAxisCode) / 2] : "";

    /// <summary>Whether the engine reports the key or button held, or the simple touch scheme reports its region.</summary>
    public static bool GetHardwareKey(int code) =>
        (World.Current is { } world && world.Input.Held(code)) || SimpleTouch.GetKey(code);

    /// <summary>The phone gamepad test for a primary control: sticks, d-pad and triggers by axis, the rest by button.</summary>
    public static bool GetAndroidKey(InputType type)
    {
        if (World.Current is not { } world)
        {
            return false;
        }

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
        var slots = _activeKeyBindings.bindings;
        slots[type] = code;
    }

    // Built before first use and again for every new world, so no world sees another's edits.
    private static void BuildTables()
    {
        currentControllerSet = ControllerSet.Standard;
        standardAltKeyBindings = new KeyBindings(
            KeyCodes.LeftArrow, KeyCodes.RightArrow, KeyCodes.UpArrow, KeyCodes.DownArrow, KeyCodes.Space, 'w', 's', 'd', 'a',
            KeyCodes.Escape, KeyCodes.Tab, 0, 0);
        _config = null;
        axisNames = ["Joy0", "Joy1", "Joy2", "Joy3", "Joy4", "Joy5", "Joy6", "Joy7", "Joy8", "Joy9"];
        gamepad1AxisNames =
        [
            "Gamepad1Joy0", "Gamepad1Joy1", "Gamepad1Joy2", "Gamepad1Joy3", "Gamepad1Joy4",
            "Gamepad1Joy5", "Gamepad1Joy6", "Gamepad1Joy7", "Gamepad1Joy8", "Gamepad1Joy9",
        ];
        useCustom = false;
        jumpCustomWiiU = 0;
        blinkKeyCustomWiiU = 1;
        positiveKeyCustomWiiU = 5;
        negativeKeyCustomWiiU = 7;
        suitPositiveKeyCustomWiiU = 4;
        suitNegativeKeyCustomWiiU = 6;
        temporaryMappings = null;
        standardKeyBindings = new KeyBindings(
            'a', 'd', 'w', 's', KeyCodes.Space, KeyCodes.UpArrow, KeyCodes.DownArrow, KeyCodes.RightArrow, KeyCodes.LeftArrow,
            KeyCodes.Escape, KeyCodes.Tab, 0, 0);
        var alternative = standardKeyBindings.alternative_bindings;
        alternative[InputType.MoveLeft] = 'q';
        _activeKeyBindings = new KeyBindings(standardKeyBindings.ToIntArray());
        joysticks = ["Joy1", "Joy2"];

        // Start (pad button 6) opens the menu: button 12 is a d-pad direction in the engine's pad numbering.
        androidButtonMapping = [0, 0, 0, 0, 330, 331, 333, 0, 0, 336, 334, 0, 0, 0];
    }
}
