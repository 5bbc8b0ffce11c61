namespace Brassholm.Engine;

/// <summary>
/// Translates SDL2 keycodes into the engine's key codes (the classic keysym numbering): printable keys keep their
/// ASCII value with letters lower case, the rest map through their SDL scancode.
/// </summary>
internal static class SdlKeyMap
{
    private const int ScancodeMask = 1 << 30;

    /// <summary>The engine key code for an SDL keycode, or 0 for keys the engine does not know.</summary>
    public static int ToKeyCode(int sdlKeycode)
    {
        if ((sdlKeycode & ScancodeMask) == 0)
        {
            return sdlKeycode switch
            {
                >= 'A' and <= 'Z' => sdlKeycode + 32,
                >= 0 and <= 127 => sdlKeycode,
                _ => 0,
            };
        }

        var scancode = sdlKeycode & ~ScancodeMask;
        return scancode switch
        {
            >= 58 and <= 69 => 282 + (scancode - 58), // F1–F12
            >= 104 and <= 106 => 294 + (scancode - 104), // F13–F15
            >= 89 and <= 97 => 257 + (scancode - 89), // keypad 1–9
            98 => 256, // keypad 0
            99 => 266, // keypad period
            84 => 267, // keypad divide
            85 => 268, // keypad multiply
            86 => 269, // keypad minus
            87 => 270, // keypad plus
            88 => 271, // keypad enter
            103 => 272, // keypad equals
            82 => 273, // up
            81 => 274, // down
            79 => 275, // right
            80 => 276, // left
            73 => 277, // insert
            74 => 278, // home
            77 => 279, // end
            75 => 280, // page up
            78 => 281, // page down
            83 => 300, // num lock
            57 => 301, // caps lock
            71 => 302, // scroll lock
            229 => 303, // right shift
            225 => 304, // left shift
            228 => 305, // right control
            224 => 306, // left control
            230 => 307, // right alt
            226 => 308, // left alt
            227 => 311, // left super (GUI)
            231 => 312, // right super (GUI)
            257 => 313, // mode
            117 => 315, // help
            70 => 316, // print screen
            154 => 317, // system request
            72 => 19, // pause
            118 => 319, // menu
            102 => 320, // power
            122 => 322, // undo
            _ => 0,
        };
    }
}
