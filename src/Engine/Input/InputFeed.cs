using System.Collections.Generic;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>The phase of a touch in the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,

    /// <summary>The finger moved this frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move this frame.</summary>
    Stationary,

    /// <summary>The finger was lifted this frame; the touch is gone next frame.</summary>
    Ended,

    /// <summary>The system took the touch away this frame; it is gone next frame.</summary>
    Cancelled,
}

/// <summary>One touch as the frame sees it: pixels, origin lower left.</summary>
public readonly record struct TouchPoint(long Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);

internal enum InputEventKind : byte
{
    CodeDown,
    CodeUp,
    MouseButton,
    MouseMove,
    PadConnected,
    PadDisconnected,
    PadButton,
    PadAxisValue,
    Touch,
    ScreenSize,
    Text,
    Wheel,
}

internal readonly record struct InputEvent(
    InputEventKind Kind,
    int Code = 0,
    int Slot = 0,
    float X = 0,
    float Y = 0,
    bool Down = false,
    long TouchId = 0,
    TouchPhase Phase = TouchPhase.Began,
    string? Name = null);

/// <summary>
/// Where hosts and scripts deliver device events. Events queue up (from any thread) and take effect together in phase
/// 1 of the next frame, in the order they were fed. Positions are pixels with the origin at the lower left.
/// </summary>
public sealed class InputFeed
{
    private readonly object gate = new();
    private readonly Logger log;
    private List<InputEvent> pending = new(64);
    private List<InputEvent> spare = new(64);

    internal InputFeed(Logger log) => this.log = log;

    /// <summary>A key (or any code) went down. Repeats while held change nothing.</summary>
    public void KeyDown(int code)
    {
        if (CheckCode(code))
        {
            Enqueue(new InputEvent(InputEventKind.CodeDown, Code: code));
        }
    }

    /// <summary>A key (or any code) came up.</summary>
    public void KeyUp(int code)
    {
        if (CheckCode(code))
        {
            Enqueue(new InputEvent(InputEventKind.CodeUp, Code: code));
        }
    }

    /// <summary>Mouse button 0–6 went down or up.</summary>
    public void MouseButton(int button, bool down)
    {
        if (button < 0 || button >= KeyCodes.MouseButtonCount)
        {
            log.WarningOnce($"input.mouse.{button}", $"Input: mouse button {button} refused (0..6)");
            return;
        }

        Enqueue(new InputEvent(down ? InputEventKind.CodeDown : InputEventKind.CodeUp, Code: KeyCodes.MouseButton(button)));
    }

    /// <summary>The pointer moved to (x, y).</summary>
    public void MouseMove(float x, float y)
    {
        if (CheckFinite(x, y, "mouse position"))
        {
            Enqueue(new InputEvent(InputEventKind.MouseMove, X: x, Y: y));
        }
    }

    /// <summary>A pad was connected in slot 1–4 with the name the system reports.</summary>
    public void PadConnected(int slot, string name)
    {
        if (CheckSlot(slot))
        {
            Enqueue(new InputEvent(InputEventKind.PadConnected, Slot: slot, Name: name ?? ""));
        }
    }

    /// <summary>The pad in slot 1–4 was disconnected; its buttons are released and its axes return to 0.</summary>
    public void PadDisconnected(int slot)
    {
        if (CheckSlot(slot))
        {
            Enqueue(new InputEvent(InputEventKind.PadDisconnected, Slot: slot));
        }
    }

    /// <summary>Button 0–19 of the pad in slot 1–4 went down or up.</summary>
    public void PadButton(int slot, int button, bool down)
    {
        if (!CheckSlot(slot))
        {
            return;
        }

        if (button < 0 || button >= KeyCodes.PadButtonCount)
        {
            log.WarningOnce($"input.padbutton.{button}", $"Input: pad button {button} refused (0..19)");
            return;
        }

        Enqueue(new InputEvent(InputEventKind.PadButton, Code: button, Slot: slot, Down: down));
    }

    /// <summary>An axis of the pad in slot 1–4 moved; the value is clamped to [−1, 1] (stick y negative when up).</summary>
    public void PadAxis(int slot, PadAxis axis, float value)
    {
        if (!CheckSlot(slot))
        {
            return;
        }

        if (axis < Brassholm.Engine.PadAxis.LeftX || axis > Brassholm.Engine.PadAxis.DpadY)
        {
            log.WarningOnce("input.padaxis.kind", "Input: unknown pad axis refused");
            return;
        }

        if (CheckFinite(value, 0, "pad axis value"))
        {
            Enqueue(new InputEvent(InputEventKind.PadAxisValue, Code: (int)axis, Slot: slot, X: float.Clamp(value, -1, 1)));
        }
    }

    /// <summary>A touch changed: began, moved, ended or cancelled at (x, y).</summary>
    public void Touch(long id, TouchPhase phase, float x, float y)
    {
        if (phase is < TouchPhase.Began or > TouchPhase.Cancelled)
        {
            log.WarningOnce("input.touch.phase", "Input: unknown touch phase refused");
            return;
        }

        if (phase == TouchPhase.Stationary)
        {
            return;
        }

        if (CheckFinite(x, y, "touch position"))
        {
            Enqueue(new InputEvent(InputEventKind.Touch, X: x, Y: y, TouchId: id, Phase: phase));
        }
    }

    /// <summary>The mouse wheel turned: notches across (right positive) and up (away from the user positive).</summary>
    public void Wheel(float x, float y)
    {
        if (CheckFinite(x, y, "wheel delta"))
        {
            Enqueue(new InputEvent(InputEventKind.Wheel, X: x, Y: y));
        }
    }

    /// <summary>
    /// Text was typed (the system's text input, after keyboard layout and composition). Control characters are
    /// dropped; Backspace and Return reach the typed text through their keys.
    /// </summary>
    public void Text(string text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            Enqueue(new InputEvent(InputEventKind.Text, Name: text));
        }
    }

    /// <summary>The host's drawable size changed.</summary>
    public void ScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            log.Warning($"Input: screen size {width}x{height} refused");
            return;
        }

        Enqueue(new InputEvent(InputEventKind.ScreenSize, Code: width, Slot: height));
    }

    internal List<InputEvent> TakePending()
    {
        lock (gate)
        {
            (pending, spare) = (spare, pending);
            return spare;
        }
    }

    internal void Enqueue(in InputEvent e)
    {
        lock (gate)
        {
            pending.Add(e);
        }
    }

    private bool CheckCode(int code)
    {
        if (KeyCodes.IsDefined(code))
        {
            return true;
        }

        log.WarningOnce($"input.code.{code}", $"Input: key code {code} refused (unknown code)");
        return false;
    }

    private bool CheckSlot(int slot)
    {
        if (slot >= 1 && slot <= KeyCodes.PadSlots)
        {
            return true;
        }

        log.WarningOnce($"input.slot.{slot}", $"Input: pad slot {slot} refused (1..4)");
        return false;
    }

    private bool CheckFinite(float x, float y, string what)
    {
        if (float.IsFinite(x) && float.IsFinite(y))
        {
            return true;
        }

        log.WarningOnce($"input.finite.{what}", $"Input: non-finite {what} refused");
        return false;
    }
}
