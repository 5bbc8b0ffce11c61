using System;
using System.Collections.Generic;
using System.Globalization;

namespace Brassholm.Engine;

/// <summary>
/// The key, mouse and pad button codes that settings and pad mappings store, with their display names.
/// </summary>
/// <remarks>
/// 0 is unbound; 1–322 are the classic keysym numbers (ASCII for printable keys, letters lower case); 323–329 are mouse
/// buttons 0–6; 330–349 are buttons 0–19 of any pad; 350 + 20(n − 1) + b is button b of pad n (1..4).
/// </remarks>
public static class KeyCodes
{
    /// <summary>No binding.</summary>
    public const int None = 0;

    /// <summary>Backspace.</summary>
    public const int Backspace = 8;

    /// <summary>Tab.</summary>
    public const int Tab = 9;

    /// <summary>Return.</summary>
    public const int Return = 13;

    /// <summary>Escape.</summary>
    public const int Escape = 27;

    /// <summary>Space bar.</summary>
    public const int Space = 32;

    /// <summary>Delete.</summary>
    public const int Delete = 127;

    /// <summary>Keypad 0; keypad 1–9 follow.</summary>
    public const int Keypad0 = 256;

    /// <summary>Keypad enter.</summary>
    public const int KeypadEnter = 271;

    /// <summary>Up arrow.</summary>
    public const int UpArrow = 273;

    /// <summary>Down arrow.</summary>
    public const int DownArrow = 274;

    /// <summary>Right arrow.</summary>
    public const int RightArrow = 275;

    /// <summary>Left arrow.</summary>
    public const int LeftArrow = 276;

    /// <summary>F1; F2–F15 follow.</summary>
    public const int F1 = 282;

    /// <summary>Right shift.</summary>
    public const int RightShift = 303;

    /// <summary>Left shift.</summary>
    public const int LeftShift = 304;

    /// <summary>Right control.</summary>
    public const int RightControl = 305;

    /// <summary>Left control.</summary>
    public const int LeftControl = 306;

    /// <summary>Right alt.</summary>
    public const int RightAlt = 307;

    /// <summary>Left alt.</summary>
    public const int LeftAlt = 308;

    /// <summary>Highest keyboard code.</summary>
    public const int LastKey = 322;

    /// <summary>Mouse button 0 (the primary button); buttons 1–6 follow.</summary>
    public const int Mouse0 = 323;

    /// <summary>Number of mouse buttons with a code.</summary>
    public const int MouseButtonCount = 7;

    /// <summary>Button 0 of any pad; buttons 1–19 follow.</summary>
    public const int AnyPadButton0 = 330;

    /// <summary>Button 0 of pad 1; every pad has <see cref="PadButtonCount"/> codes.</summary>
    public const int Pad1Button0 = 350;

    /// <summary>Number of buttons each pad has a code for.</summary>
    public const int PadButtonCount = 20;

    /// <summary>Number of pad slots.</summary>
    public const int PadSlots = 4;

    /// <summary>One more than the highest code.</summary>
    public const int Count = Pad1Button0 + (PadButtonCount * PadSlots);

    private static readonly string?[] Names = BuildNames();
    private static readonly int[] DefinedCodes = BuildDefined();

    /// <summary>Every defined code except <see cref="None"/>, ascending.</summary>
    public static ReadOnlySpan<int> All => DefinedCodes;

    /// <summary>Keypad equals, the last keypad key.</summary>
    public const int KeypadEquals = 272;

    /// <summary>True for a key that types: a printable character, Backspace, Return, Delete or a keypad key.</summary>
    public static bool TypesText(int code) => code is Backspace or Return or (>= Space and <= Delete) or (>= Keypad0 and <= KeypadEquals);

    /// <summary>True for a code with a meaning (keys of the table, mouse and pad buttons); 0 and gaps are not.</summary>
    public static bool IsDefined(int code) => code > 0 && code < Count && Names[code] is not null;

    /// <summary>The display name of a code, such as <c>Space</c>, <c>A</c>, <c>Keypad 5</c> or <c>Pad 2 Button 3</c>;
    /// <c>None</c> for 0 and <c>Unknown 999</c> for codes without a meaning.</summary>
    public static string DisplayName(int code)
    {
        if (code == None)
        {
            return "None";
        }

        if (code > 0 && code < Count && Names[code] is { } name)
        {
            return name;
        }

        return string.Create(CultureInfo.InvariantCulture, $"Unknown {code}");
    }

    /// <summary>Finds the code whose display name matches (ignoring case); false if there is none.</summary>
    public static bool TryParse(string? text, out int code)
    {
        code = None;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var trimmed = text.Trim();
        if (string.Equals(trimmed, "None", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        for (var i = 1; i < Count; i++)
        {
            if (Names[i] is { } name && string.Equals(name, trimmed, StringComparison.OrdinalIgnoreCase))
            {
                code = i;
                return true;
            }
        }

        return false;
    }

    /// <summary>The code of mouse button <paramref name="button"/> (0–6).</summary>
    public static int MouseButton(int button) => Mouse0 + button;

    /// <summary>The code of button <paramref name="button"/> (0–19) on any pad.</summary>
    public static int AnyPadButton(int button) => AnyPadButton0 + button;

    /// <summary>The code of button <paramref name="button"/> (0–19) on pad <paramref name="slot"/> (1–4).</summary>
    public static int PadButton(int slot, int button) => Pad1Button0 + (PadButtonCount * (slot - 1)) + button;

    private static string?[] BuildNames()
    {
        var names = new string?[Count];
        names[Backspace] = "Backspace";
        names[Tab] = "Tab";
        names[12] = "Clear";
        names[Return] = "Return";
        names[19] = "Pause";
        names[Escape] = "Escape";
        names[Space] = "Space";
        (int Code, string Name)[] punctuation =
        [
            (33, "Exclaim"), (34, "Double Quote"), (35, "Hash"), (36, "Dollar"), (38, "Ampersand"), (39, "Quote"),
            (40, "Left Paren"), (41, "Right Paren"), (42, "Asterisk"), (43, "Plus"), (44, "Comma"), (45, "Minus"),
            (46, "Period"), (47, "Slash"), (58, "Colon"), (59, "Semicolon"), (60, "Less"), (61, "Equals"),
            (62, "Greater"), (63, "Question"), (64, "At"), (91, "Left Bracket"), (92, "Backslash"),
            (93, "Right Bracket"), (94, "Caret"), (95, "Underscore"), (96, "Back Quote"),
        ];
        foreach (var (code, name) in punctuation)
        {
            names[code] = name;
        }

        for (var digit = 0; digit <= 9; digit++)
        {
            names['0' + digit] = ((char)('0' + digit)).ToString();
            names[Keypad0 + digit] = string.Create(CultureInfo.InvariantCulture, $"Keypad {digit}");
        }

        for (var letter = 'a'; letter <= 'z'; letter++)
        {
            names[letter] = char.ToUpperInvariant(letter).ToString();
        }

        names[Delete] = "Delete";
        for (var world = 0; world < 96; world++)
        {
            names[160 + world] = string.Create(CultureInfo.InvariantCulture, $"World {world}");
        }

        string[] upper =
        [
            "Keypad Period", "Keypad Divide", "Keypad Multiply", "Keypad Minus", "Keypad Plus", "Keypad Enter",
            "Keypad Equals", "Up Arrow", "Down Arrow", "Right Arrow", "Left Arrow", "Insert", "Home", "End", "Page Up",
            "Page Down",
        ];
        for (var i = 0; i < upper.Length; i++)
        {
            names[266 + i] = upper[i];
        }

        for (var f = 1; f <= 15; f++)
        {
            names[F1 + f - 1] = string.Create(CultureInfo.InvariantCulture, $"F{f}");
        }

        string[] modifiers =
        [
            "Num Lock", "Caps Lock", "Scroll Lock", "Right Shift", "Left Shift", "Right Control", "Left Control",
            "Right Alt", "Left Alt", "Right Meta", "Left Meta", "Left Super", "Right Super", "Alt Gr", "Compose",
            "Help", "Print", "Sys Req", "Break", "Menu", "Power", "Euro", "Undo",
        ];
        for (var i = 0; i < modifiers.Length; i++)
        {
            names[300 + i] = modifiers[i];
        }

        for (var m = 0; m < MouseButtonCount; m++)
        {
            names[Mouse0 + m] = string.Create(CultureInfo.InvariantCulture, $"Mouse {m}");
        }

        for (var b = 0; b < PadButtonCount; b++)
        {
            names[AnyPadButton0 + b] = string.Create(CultureInfo.InvariantCulture, $"Pad Button {b}");
            for (var slot = 1; slot <= PadSlots; slot++)
            {
                names[PadButton(slot, b)] = string.Create(CultureInfo.InvariantCulture, $"Pad {slot} Button {b}");
            }
        }

        return names;
    }

    private static int[] BuildDefined()
    {
        var list = new List<int>(Count);
        for (var i = 1; i < Count; i++)
        {
            if (Names[i] is not null)
            {
                list.Add(i);
            }
        }

        return list.ToArray();
    }
}
