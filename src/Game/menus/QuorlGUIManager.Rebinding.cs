using System;
using System.Globalization;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Menus;

/// <summary>
/// Rebinding one control: the menu polls every 0.05 s until a bindable key or a gamepad axis direction is held, and the
/// button blinks meanwhile. There is no cancel; the select press that started it must be released first.
/// </summary>
public partial class QuorlGUIManager
{
    /// <summary>Seconds between two polls of a rebinding.</summary>
    public const float RebindPollInterval = 0.05f;

    /// <summary>Seconds between two toggles of the waiting button's objects.</summary>
    public const float RebindBlinkInterval = 0.25f;

    /// <summary>How far an axis must be pushed, strictly, to be bound or locked.</summary>
    public const float RebindAxisThreshold = 0.5f;

    private static readonly int[] BindableCodes = [.. BrassholmInput.MapableKeyCode()];

    // Each blink loop has a round; a loop of an earlier rebinding stops instead of toggling against the new one.
    private int blinkRound;

    /// <summary>Starts waiting for a new key or axis for the button's control.</summary>
    public void ChangeKeyBinding(QuorlGUIButton button)
    {
        if (temporaryCustomKeybind._bindings is null)
        {
            temporaryCustomKeybind = new KeyBindings(BrassholmInput.activeKeyBindings.ToIntArray());
        }

        if (button.isFirstControllerOption || button.isSecondControllerOption)
        {
            MoveControllerSet(button.isFirstControllerOption);
        }

        LockAxises();
        ChangeKeyBindingLoop(button);
    }

    /// <summary>Remembers every axis direction pushed now, so that a stick held at the start is not taken.</summary>
    public void LockAxises()
    {
        lockedAxises.Clear();
        foreach (var axis in BrassholmInput.joysticks)
        {
            if (AxisCode(axis) is not { } positive)
            {
                continue;
            }

            var value = World.Input.AxisRaw(axis);
            if (value > RebindAxisThreshold)
            {
                lockedAxises.Add(positive);
            }
            else if (value < -RebindAxisThreshold)
            {
                lockedAxises.Add(positive + 1);
            }
        }
    }

    /// <summary>
    /// One poll: takes the axis direction pushed (first in the axis list) or else the held key latest in the bindable
    /// order, once the select press that started the rebinding is released; otherwise polls again shortly.
    /// </summary>
    public void ChangeKeyBindingLoop(QuorlGUIButton button)
    {
        if (!IsAlive || !button.Exists())
        {
            return;
        }

        if (stopBlinkingKey)
        {
            stopBlinkingKey = false;
            BlinkKeyChangeTint(button);
        }

        LockInput();
        var input = World.Input;
        var key = KeyCodes.None;
        foreach (var code in BindableCodes)
        {
            if (input.Held(code))
            {
                key = code;
            }
        }

        int? axisCode = null;
        string? axisText = null;
        foreach (var axis in BrassholmInput.joysticks)
        {
            if (AxisCode(axis) is not { } positive)
            {
                continue;
            }

            // A stick back at rest reads exactly 0 inside its dead zone, and that releases its lock too.
            var value = input.AxisRaw(axis);
            if (value > RebindAxisThreshold || value < -RebindAxisThreshold)
            {
                var code = value > RebindAxisThreshold ? positive : positive + 1;
                if (!lockedAxises.Contains(code))
                {
                    axisCode = code;
                    axisText = AxisName(axis, value > RebindAxisThreshold);
                    break;
                }
            }
            else
            {
                lockedAxises.Remove(positive);
                lockedAxises.Remove(positive + 1);
            }
        }

        if ((key == KeyCodes.None && axisCode is null) || selectButtonDown)
        {
            if (selectButtonDown && !SelectHeld())
            {
                selectButtonDown = false;
            }

            TimeDelayFramework.AddWithId(RebindPollInterval, timeDelayIdentifier, () => ChangeKeyBindingLoop(button));
            return;
        }

        World.Log.Info("REBINDING " + KeyCodeName(key) + " IT IS NUMBER " + key.ToString(CultureInfo.InvariantCulture), Entity);
        EndEnterNewKeyBinding();

        // The blink would stop on whichever phase it reached; a key left tinted would look as if it still waited.
        foreach (var entity in button.objectsToActivateFromScript)
        {
            if (entity.Exists())
            {
                entity.SetActive(false);
            }
        }

        SetBindButtonName(button, axisText ?? KeyCodeName(key));
        var slots = temporaryCustomKeybind.bindings;
        slots[button.inputFunc] = axisCode ?? key;
    }

    /// <summary>Toggles the waiting button's objects every 0.25 s until the binding is taken.</summary>
    public void BlinkKeyChangeTint(QuorlGUIButton button) => Blink(button, ++blinkRound);

    /// <summary>Ends a rebinding without a binding: input is taken again, the blink stops and held keys must be released.</summary>
    public void EndEnterNewKeyBinding()
    {
        allInputLocked = false;
        stopBlinkingKey = true;
        ResetMenuSelectKeyDown();
    }

    /// <summary>Marks select, back and the four directions as held, so that keys held now act only after a release.</summary>
    public void ResetMenuSelectKeyDown()
    {
        selectButtonDown = true;
        backButtonDown = true;
        downButtonDown = true;
        upButtonDown = true;
        rightButtonDown = true;
        leftButtonDown = true;
    }

    /// <summary>
    /// The label of a key code: the engine's key name, pad buttons read "Joy B3" (any pad) or "Joy2 B7" (pad 2).
    /// </summary>
    public static string KeyCodeName(int code)
    {
        if (code >= KeyCodes.Pad1Button0 && code < KeyCodes.Count)
        {
            var pad = ((code - KeyCodes.Pad1Button0) / KeyCodes.PadButtonCount) + 1;
            var padButton = (code - KeyCodes.Pad1Button0) % KeyCodes.PadButtonCount;
            return string.Create(CultureInfo.InvariantCulture, $"Joy{pad} B{padButton}");
        }

        if (code >= KeyCodes.AnyPadButton0 && code < KeyCodes.Pad1Button0)
        {
            return string.Create(CultureInfo.InvariantCulture, $"Joy B{code - KeyCodes.AnyPadButton0}");
        }

        var name = KeyCodes.DisplayName(code);
        return name.Length > 0 && char.IsLower(name[0]) ? char.ToUpperInvariant(name[0]) + name[1..] : name;
    }

    /// <summary>The label of an axis direction: "Joy1" positive reads "Joy A1+".</summary>
    public static string AxisName(string axis, bool positive)
    {
        var sign = positive ? "+" : "-";
        if (axis is null || axis.Length < 4)
        {
            return (axis ?? string.Empty) + sign;
        }

        return axis[..3] + " A" + axis[3] + sign;
    }

    /// <summary>The virtual code of an axis's positive direction: 7000 + 2n for a name of three characters and a number n.</summary>
    public static int? AxisCode(string axis)
    {
        if (axis is null || axis.Length < 4 || !int.TryParse(axis.AsSpan(3), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            return null;
        }

        var code = BrassholmInput.FirstAxisCode + (2 * n);
        return code < BrassholmInput.LastAxisCode ? code : null;
    }

    private void Blink(QuorlGUIButton button, int round)
    {
        if (stopBlinkingKey || round != blinkRound || !IsAlive || !button.Exists())
        {
            return;
        }

        foreach (var entity in button.objectsToActivateFromScript)
        {
            if (entity.Exists())
            {
                entity.SetActive(!entity.ActiveSelf);
            }
        }

        TimeDelayFramework.Add(RebindBlinkInterval, () => Blink(button, round));
    }

    // Select as the keyboard check reads it.
    private bool SelectHeld()
    {
        var input = World.Input;
        return BrassholmInput.GetKey(InputType.Jump) || input.Held(KeyCodes.Return) || input.Held(KeyCodes.KeypadEnter);
    }
}
