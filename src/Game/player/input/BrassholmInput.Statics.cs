using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Players;

public sealed partial class BrassholmInput
{
    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    // The tables each world starts from, so no world sees another's edits.
    private sealed class WorldStatics
    {
        public ControllerSet currentControllerSet = ControllerSet.Standard;
        public KeyBindings standardAltKeyBindings = new(
            KeyCodes.LeftArrow, KeyCodes.RightArrow, KeyCodes.UpArrow, KeyCodes.DownArrow, KeyCodes.Space, 'w', 's', 'd', 'a',
            KeyCodes.Escape, KeyCodes.Tab, 0, 0);

        public BrassholmInput? config;
        public string[] axisNames = ["Joy0", "Joy1", "Joy2", "Joy3", "Joy4", "Joy5", "Joy6", "Joy7", "Joy8", "Joy9"];
        public string[] gamepad1AxisNames =
        [
            "Gamepad1Joy0", "Gamepad1Joy1", "Gamepad1Joy2", "Gamepad1Joy3", "Gamepad1Joy4",
            "Gamepad1Joy5", "Gamepad1Joy6", "Gamepad1Joy7", "Gamepad1Joy8", "Gamepad1Joy9",
        ];

        public bool useCustom;
        public int jumpCustomWiiU;
        public int blinkKeyCustomWiiU = 1;
        public int positiveKeyCustomWiiU = 5;
        public int negativeKeyCustomWiiU = 7;
        public int suitPositiveKeyCustomWiiU = 4;
        public int suitNegativeKeyCustomWiiU = 6;
        public int[]? temporaryMappings;
        public KeyBindings standardKeyBindings = StandardTable();
        public KeyBindings activeKeyBindings;
        public string[] joysticks = ["Joy1", "Joy2"];

        // The set the bindings in force come from and its own alternative column; the first pad as the bindings last
        // saw it ("" for none, null until the next read looks) and whether its known mapping fills that column.
        public ControllerSet appliedSet = ControllerSet.Standard;
        public int[] setAlternatives = [];
        public string? followedPad;
        public bool padMappingInForce;

        // Start (pad button 6) opens the menu: button 12 is a d-pad direction in the engine's pad numbering.
        public int[] androidButtonMapping = [0, 0, 0, 0, 330, 331, 333, 0, 0, 336, 334, 0, 0, 0];

        public WorldStatics()
        {
            activeKeyBindings = new KeyBindings(standardKeyBindings.ToIntArray());
            setAlternatives = activeKeyBindings.ToIntArray();
        }

        private static KeyBindings StandardTable()
        {
            var table = new KeyBindings(
                'a', 'd', 'w', 's', KeyCodes.Space, KeyCodes.UpArrow, KeyCodes.DownArrow, KeyCodes.RightArrow, KeyCodes.LeftArrow,
                KeyCodes.Escape, KeyCodes.Tab, 0, 0);
            var alternative = table.alternative_bindings;
            alternative[InputType.MoveLeft] = 'q';
            return table;
        }
    }
}
