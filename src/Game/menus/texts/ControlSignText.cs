using System;
using System.Collections.Generic;
using System.Text;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Menus;

/// <summary>
/// Writes a sign's text from <see cref="format"/>, where a control's name in braces (<c>{Jump}</c>, <c>{MoveLeft}</c>)
/// stands for what the control is bound to now: its key, or, while a gamepad is connected, its pad button or stick. The
/// text is written again whenever a binding or the connection changes.
/// </summary>
public sealed class ControlSignText : Behavior
{
    // Button names of the common pad layout, by button number.
    private static readonly string[] PadButtonNames =
    [
        "A", "B", "X", "Y", "Back", "Guide", "Start", "left stick press", "right stick press", "LB", "RB",
        "d-pad up", "d-pad down", "d-pad left", "d-pad right",
    ];

    /// <summary>The sign's text with the controls it names in braces, by their <see cref="InputType"/> names.</summary>
    public string format = "";

    private readonly List<string> literals = [];
    private readonly List<InputType> controls = [];
    private int[] shownCodes = [];
    private bool shownPad;
    private bool written;
    private TextDrawable? text;

    /// <summary>The text the sign shows for the bindings in force.</summary>
    public string CurrentText => Compose(GamepadConnected());

    protected override void OnWake()
    {
        text = Entity.Get<TextDrawable>();
        Parse();
        shownCodes = new int[controls.Count];
        Refresh();
    }

    protected override void OnStep() => Refresh();

    // Allocates only when what the sign names has changed.
    private void Refresh()
    {
        if (text is null)
        {
            return;
        }

        var pad = GamepadConnected();
        var changed = !written || pad != shownPad;
        for (var i = 0; i < controls.Count; i++)
        {
            var code = CodeOf(controls[i], pad);
            changed |= code != shownCodes[i];
            shownCodes[i] = code;
        }

        if (!changed)
        {
            return;
        }

        shownPad = pad;
        written = true;
        text.Text = Compose(pad);
    }

    private void Parse()
    {
        literals.Clear();
        controls.Clear();
        var rest = format ?? "";
        var literal = new StringBuilder();
        var at = 0;
        while (at < rest.Length)
        {
            var open = rest.IndexOf('{', at);
            var close = open < 0 ? -1 : rest.IndexOf('}', open + 1);
            if (close < 0)
            {
                literal.Append(rest, at, rest.Length - at);
                break;
            }

            literal.Append(rest, at, open - at);
            var name = rest.Substring(open + 1, close - open - 1);
            if (Enum.TryParse<InputType>(name, ignoreCase: false, out var control) && !char.IsAsciiDigit(name[0]))
            {
                literals.Add(literal.ToString());
                literal.Clear();
                controls.Add(control);
            }
            else
            {
                World.Log.Warning("Control sign " + Entity.Name + ": {" + name + "} names no control; shown as written", Entity);
                literal.Append(rest, open, close - open + 1);
            }

            at = close + 1;
        }

        literals.Add(literal.ToString());
    }

    private string Compose(bool pad)
    {
        var composed = new StringBuilder(literals[0]);
        for (var i = 0; i < controls.Count; i++)
        {
            var code = CodeOf(controls[i], pad);
            composed.Append(pad ? PadName(controls[i], code) : KeyCodes.DisplayName(code)).Append(literals[i + 1]);
        }

        return composed.ToString();
    }

    // The keyboard's key from the primary column (the alternative one when the primary is unbound); for a pad the
    // pad code of either column, else the phone gamepad map's button, else 0 for the control's built-in stick or trigger.
    private static int CodeOf(InputType control, bool pad)
    {
        var bindings = BrassholmInput.activeKeyBindings;
        var primary = bindings.bindings[control];
        var alternative = bindings.alternative_bindings[control];
        if (!pad)
        {
            return primary != KeyCodes.None ? primary : alternative;
        }

        if (IsPadCode(alternative))
        {
            return alternative;
        }

        if (IsPadCode(primary))
        {
            return primary;
        }

        var slot = (int)control;
        var map = BrassholmInput.androidButtonMapping;
        return slot < map.Length ? map[slot] : 0;
    }

    /// <summary>
    /// The pad in use charges with its triggers: neither charge control has a pad button or stick bound, so the signs
    /// name them "RT" and "LT", as for a pad without a shipped mapping.
    /// </summary>
    public static bool ChargesWithTriggers() => CodeOf(InputType.Positive, true) == 0 && CodeOf(InputType.Negative, true) == 0;

    private static bool IsPadCode(int code) =>
        (code >= KeyCodes.AnyPadButton0 && code < KeyCodes.Count) ||
        (code >= BrassholmInput.FirstAxisCode && code <= BrassholmInput.LastAxisCode);

    private static string PadName(InputType control, int code)
    {
        if (code >= KeyCodes.AnyPadButton0 && code < KeyCodes.Count)
        {
            var button = code < KeyCodes.Pad1Button0 ? code - KeyCodes.AnyPadButton0 : (code - KeyCodes.Pad1Button0) % KeyCodes.PadButtonCount;
            return button < PadButtonNames.Length ? PadButtonNames[button] : KeyCodes.DisplayName(code);
        }

        // The stick codes read as their direction; with nothing bound the phone gamepad map reads the left stick and
        // the triggers for these controls.
        return code switch
        {
            7016 => "stick right",
            7017 => "stick left",
            7018 => "stick down",
            7019 => "stick up",
            _ => control switch
            {
                InputType.MoveLeft => "stick left",
                InputType.MoveRight => "stick right",
                InputType.MoveUp => "stick up",
                InputType.MoveDown => "stick down",
                InputType.Positive => "RT",
                InputType.Negative => "LT",
                _ => code == 0 ? "none" : BrassholmInput.CodeName(code),
            },
        };
    }

    private bool GamepadConnected()
    {
        var input = World.Input;
        for (var slot = 1; slot <= KeyCodes.PadSlots; slot++)
        {
            if (input.IsPadConnected(slot))
            {
                return true;
            }
        }

        return false;
    }
}
