using System;
using System.Collections.Generic;
using System.Collections.ObjectModel;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>
/// The world's input as one frame sees it: held codes and their edges, named axes, pads, touches, mouse and screen.
/// Updated once, in phase 1, from the events of <see cref="Feed"/> and the attached script.
/// </summary>
public sealed class InputState
{
    // Each code is held while any of its sources holds it: a direct press, the first touch (mouse 0) or a pad.
    private const uint DirectSource = 1;
    private const uint TouchSource = 2;
    private const int FirstPadSourceBit = 2;

    private const int DpadUp = 11;
    private const int DpadDown = 12;
    private const int DpadLeft = 13;
    private const int DpadRight = 14;
    private const int StoredPadAxes = 8;

    private readonly Logger log;
    private readonly World? world;
    private readonly uint[] sources = new uint[KeyCodes.Count];
    private readonly bool[] wentDown = new bool[KeyCodes.Count];
    private readonly bool[] wentUp = new bool[KeyCodes.Count];
    private readonly List<int> changedCodes = new(32);
    private readonly bool[] padConnected = new bool[KeyCodes.PadSlots];
    private readonly float[] padAxes = new float[KeyCodes.PadSlots * StoredPadAxes];
    private readonly List<string> padNames = new(KeyCodes.PadSlots);
    private readonly List<TouchPoint> touches = new(10);
    private readonly Dictionary<string, int> axisIndex = new(StringComparer.Ordinal);
    private readonly HashSet<string> unknownAxes = new(StringComparer.Ordinal);
    private AxisSettings[] axes = [];
    private float[] axisValues = [];
    private float[] axisTargets = [];

    // True while every axis sits at its target: with no input event since, another update would change nothing.
    private bool axesSettled;
    private int heldCount;
    private long primaryTouchId;
    private bool primaryTouchActive;
    private char[] typed = new char[32];
    private int typedLength;

    internal InputState(World world)
        : this(world.Log, world.Options.InputSettings)
    {
        this.world = world;
        Script = world.Options.InputScript;
    }

    internal InputState(Logger log, InputSettings? settings = null)
    {
        this.log = log;
        Feed = new InputFeed(log);
        PadNames = new ReadOnlyCollection<string>(padNames);
        ApplySettings(settings ?? InputSettings.CreateSample());
    }

    /// <summary>Where the host and scripts deliver events; they take effect in phase 1 of the next frame.</summary>
    public InputFeed Feed { get; }

    /// <summary>The script replayed into <see cref="Feed"/> at the start of each frame, if any.</summary>
    public InputScript? Script { get; set; }

    /// <summary>The settings the named axes come from.</summary>
    public InputSettings Settings { get; private set; } = new();

    /// <summary>True in the frame any code went down.</summary>
    public bool AnyWentDown { get; private set; }

    /// <summary>True while any code is held.</summary>
    public bool AnyHeld => heldCount > 0;

    /// <summary>
    /// What was typed this frame, in order: printable characters, '\b' for each Backspace press and '\n' for each
    /// Return press.
    /// </summary>
    public ReadOnlySpan<char> TypedText => typed.AsSpan(0, typedLength);

    /// <summary>The wheel's turn this frame in notches: x to the right, y up (away from the user).</summary>
    public Vector2 WheelDelta { get; private set; }

    /// <summary>The pointer (the mouse, or the first touch), in pixels with the origin at the lower left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Screen width in pixels (1280 headless).</summary>
    public int ScreenWidth { get; private set; } = 1280;

    /// <summary>Screen height in pixels (720 headless).</summary>
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>One name per pad slot connected so far in the run, slot 1 first; a disconnected slot reads "".</summary>
    public IReadOnlyList<string> PadNames { get; }

    /// <summary>Number of touches this frame, ended and cancelled ones included.</summary>
    public int TouchCount => touches.Count;

    /// <summary>
    /// True while a GUI text control has the keyboard focus (set by the GUI pass, read from the next frame on): the keys
    /// that type (<see cref="KeyCodes.TypesText"/>) then read as neither held nor pressed nor released, so what is typed
    /// into a field never acts in the game. <see cref="TypedText"/> still carries it.
    /// </summary>
    public bool KeysTypeText { get; internal set; }

    /// <summary>True while the code is held; unknown codes never are, nor typing keys while <see cref="KeysTypeText"/>.</summary>
    public bool Held(int code) => code > 0 && code < KeyCodes.Count && sources[code] != 0 && !Typing(code);

    /// <summary>True in the one frame the code went down.</summary>
    public bool WentDown(int code) => code > 0 && code < KeyCodes.Count && wentDown[code] && !Typing(code);

    /// <summary>True in the one frame the code came up.</summary>
    public bool WentUp(int code) => code > 0 && code < KeyCodes.Count && wentUp[code] && !Typing(code);

    private bool Typing(int code) => KeysTypeText && KeyCodes.TypesText(code);

    /// <summary>True while mouse button 0–6 is held (button 0 also while the first touch is down).</summary>
    public bool MouseHeld(int button) => button is >= 0 and < KeyCodes.MouseButtonCount && Held(KeyCodes.MouseButton(button));

    /// <summary>True in the frame mouse button 0–6 went down.</summary>
    public bool MouseWentDown(int button) =>
        button is >= 0 and < KeyCodes.MouseButtonCount && WentDown(KeyCodes.MouseButton(button));

    /// <summary>True in the frame mouse button 0–6 came up.</summary>
    public bool MouseWentUp(int button) =>
        button is >= 0 and < KeyCodes.MouseButtonCount && WentUp(KeyCodes.MouseButton(button));

    /// <summary>The touch at an index 0..<see cref="TouchCount"/> − 1, in the order the touches began.</summary>
    public TouchPoint GetTouch(int index) => touches[index];

    /// <summary>True while a pad is connected in slot 1–4.</summary>
    public bool IsPadConnected(int slot) => slot is >= 1 and <= KeyCodes.PadSlots && padConnected[slot - 1];

    /// <summary>The name of the pad in slot 1–4, or "" when none is connected there.</summary>
    public string PadName(int slot) => slot >= 1 && slot <= padNames.Count ? padNames[slot - 1] : "";

    /// <summary>The current value of a pad axis in [−1, 1]; 0 for a disconnected pad.</summary>
    public float PadAxisValue(int slot, PadAxis axis)
    {
        if (!IsPadConnected(slot) || axis < PadAxis.LeftX || axis > PadAxis.DpadY)
        {
            return 0;
        }

        var value = padAxes[((slot - 1) * StoredPadAxes) + (int)axis];
        if (axis == PadAxis.DpadX)
        {
            value += PadButtonValue(slot, DpadRight) - PadButtonValue(slot, DpadLeft);
        }
        else if (axis == PadAxis.DpadY)
        {
            value += PadButtonValue(slot, DpadDown) - PadButtonValue(slot, DpadUp);
        }

        return float.Clamp(value, -1, 1);
    }

    /// <summary>True if the settings define an axis of this name.</summary>
    public bool HasAxis(string name) => name is not null && axisIndex.ContainsKey(name);

    /// <summary>The named axis after its rate, in [−1, 1]; 0 for an axis without a source. An unknown name reads 0 and is
    /// logged once.</summary>
    public float Axis(string name) => name is not null && axisIndex.TryGetValue(name, out var i) ? axisValues[i] : Unknown(name);

    /// <summary>The named axis's target, clamp(keys + pad, −1, 1) after the dead zone, without the rate.</summary>
    public float AxisRaw(string name) => name is not null && axisIndex.TryGetValue(name, out var i) ? axisTargets[i] : Unknown(name);

    /// <summary>Replaces the axis settings; axes keep their value when they keep their name. Entries that make no sense
    /// (no name, a repeated name, unknown codes, a bad pad, dead zone or rate) are refused or repaired with a warning.
    /// Later changes to the settings object do not take effect until it is applied again.</summary>
    public void ApplySettings(InputSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        world?.CheckThread();
        var oldIndex = new Dictionary<string, int>(axisIndex, StringComparer.Ordinal);
        var oldValues = axisValues;
        axisIndex.Clear();
        var list = new List<AxisSettings>();
        foreach (var axis in settings.Axes ?? [])
        {
            if (axis is null || string.IsNullOrEmpty(axis.Name) || axisIndex.ContainsKey(axis.Name))
            {
                log.Warning($"Input: axis \"{axis?.Name}\" refused (no name, or defined twice)");
                continue;
            }

            axisIndex.Add(axis.Name, list.Count);
            list.Add(Sanitize(axis));
        }

        axes = list.ToArray();
        axesSettled = false;
        axisValues = new float[axes.Length];
        axisTargets = new float[axes.Length];
        for (var i = 0; i < axes.Length; i++)
        {
            if (oldIndex.TryGetValue(axes[i].Name, out var old))
            {
                axisValues[i] = oldValues[old];
            }
        }

        Settings = settings;
    }

    /// <summary>Phase 1, after the clock has begun the frame.</summary>
    internal void BeginFrame()
    {
        if (world is not null)
        {
            BeginFrame(world.Clock.FrameCount, world.Clock.UnscaledDeltaTime);
        }
    }

    /// <summary>Phase 1: applies the script's and the feed's events and advances the axes.</summary>
    internal void BeginFrame(long frame, double unscaledDeltaSeconds)
    {
        foreach (var code in changedCodes)
        {
            wentDown[code] = false;
            wentUp[code] = false;
        }

        changedCodes.Clear();
        AnyWentDown = false;
        typedLength = 0;
        WheelDelta = Vector2.Zero;
        AgeTouches();
        Script?.Feed(frame, Feed);
        var events = Feed.TakePending();
        foreach (var e in events)
        {
            Apply(e);
        }

        // Keys and pads change only through events, so a frame without one leaves settled axes as they are.
        if (events.Count > 0)
        {
            axesSettled = false;
        }

        events.Clear();
        if (!axesSettled)
        {
            UpdateAxes(double.IsFinite(unscaledDeltaSeconds) && unscaledDeltaSeconds > 0 ? (float)unscaledDeltaSeconds : 0);
        }
    }

    private float Unknown(string? name)
    {
        if (name is not null && unknownAxes.Add(name))
        {
            log.Warning($"Input: no axis named \"{name}\" in the input settings; it reads 0");
        }

        return 0;
    }

    private AxisSettings Sanitize(AxisSettings axis)
    {
        var copy = new AxisSettings
        {
            Name = axis.Name,
            Positive = KnownCodes(axis.Name, axis.Positive),
            Negative = KnownCodes(axis.Name, axis.Negative),
            Pad = axis.Pad,
            PadAxis = axis.PadAxis,
            DeadZone = axis.DeadZone,
            Rate = axis.Rate,
        };
        if (copy.Pad is < 0 or > KeyCodes.PadSlots)
        {
            log.Warning($"Input: axis \"{axis.Name}\": pad {axis.Pad} refused (0..4); it reads any pad");
            copy.Pad = 0;
        }

        if (copy.PadAxis is < PadAxis.None or > PadAxis.DpadY)
        {
            log.Warning($"Input: axis \"{axis.Name}\": unknown pad axis refused");
            copy.PadAxis = PadAxis.None;
        }

        if (!float.IsFinite(copy.DeadZone) || copy.DeadZone < 0 || copy.DeadZone > 1)
        {
            log.Warning($"Input: axis \"{axis.Name}\": dead zone refused (0..1)");
            copy.DeadZone = 0;
        }

        if (!float.IsFinite(copy.Rate) || copy.Rate < 0)
        {
            log.Warning($"Input: axis \"{axis.Name}\": rate refused (0 or more); it moves at once");
            copy.Rate = 0;
        }

        return copy;
    }

    private int[] KnownCodes(string axis, int[]? codes)
    {
        if (codes is null)
        {
            return [];
        }

        var known = Array.FindAll(codes, KeyCodes.IsDefined);
        if (known.Length != codes.Length)
        {
            log.Warning($"Input: axis \"{axis}\": unknown key codes refused");
        }

        return known;
    }

    private float PadButtonValue(int slot, int button) =>
        (sources[KeyCodes.PadButton(slot, button)] & PadSource(slot)) != 0 ? 1 : 0;

    private static uint PadSource(int slot) => 1u << (FirstPadSourceBit + slot - 1);

    private void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.CodeDown:
                SetSource(e.Code, DirectSource, true);
                if (e.Code is KeyCodes.Backspace or KeyCodes.Return)
                {
                    AppendTyped(e.Code == KeyCodes.Backspace ? '\b' : '\n');
                }

                break;
            case InputEventKind.Wheel:
                WheelDelta += new Vector2(e.X, e.Y);
                break;
            case InputEventKind.Text:
                foreach (var c in e.Name ?? "")
                {
                    if (!char.IsControl(c))
                    {
                        AppendTyped(c);
                    }
                }

                break;
            case InputEventKind.CodeUp:
                SetSource(e.Code, DirectSource, false);
                break;
            case InputEventKind.MouseMove:
                MousePosition = new Vector2(e.X, e.Y);
                break;
            case InputEventKind.PadConnected:
                ConnectPad(e.Slot, e.Name ?? "");
                break;
            case InputEventKind.PadDisconnected:
                DisconnectPad(e.Slot);
                break;
            case InputEventKind.PadButton:
                if (padConnected[e.Slot - 1])
                {
                    SetPadButton(e.Slot, e.Code, e.Down);
                }

                break;
            case InputEventKind.PadAxisValue:
                if (padConnected[e.Slot - 1])
                {
                    padAxes[((e.Slot - 1) * StoredPadAxes) + e.Code] = e.X;
                }

                break;
            case InputEventKind.Touch:
                ApplyTouch(e.TouchId, e.Phase, new Vector2(e.X, e.Y));
                break;
            case InputEventKind.ScreenSize:
                ScreenWidth = e.Code;
                ScreenHeight = e.Slot;
                break;
        }
    }

    // The typed text of a frame is short; the buffer only grows, so steady typing allocates nothing.
    private void AppendTyped(char c)
    {
        if (typedLength == typed.Length)
        {
            Array.Resize(ref typed, typed.Length * 2);
        }

        typed[typedLength++] = c;
    }

    private void SetSource(int code, uint source, bool on)
    {
        var before = sources[code];
        var after = on ? before | source : before & ~source;
        if (before == after)
        {
            return;
        }

        sources[code] = after;
        if (before == 0)
        {
            heldCount++;
            wentDown[code] = true;
            AnyWentDown = true;
            changedCodes.Add(code);
        }
        else if (after == 0)
        {
            heldCount--;
            wentUp[code] = true;
            changedCodes.Add(code);
        }
    }

    private void SetPadButton(int slot, int button, bool down)
    {
        var source = PadSource(slot);
        SetSource(KeyCodes.PadButton(slot, button), source, down);
        SetSource(KeyCodes.AnyPadButton(button), source, down);
    }

    private void ConnectPad(int slot, string name)
    {
        if (padConnected[slot - 1])
        {
            DisconnectPad(slot);
        }

        padConnected[slot - 1] = true;
        while (padNames.Count < slot)
        {
            padNames.Add("");
        }

        padNames[slot - 1] = name;
    }

    private void DisconnectPad(int slot)
    {
        if (!padConnected[slot - 1])
        {
            return;
        }

        for (var b = 0; b < KeyCodes.PadButtonCount; b++)
        {
            SetPadButton(slot, b, false);
        }

        Array.Clear(padAxes, (slot - 1) * StoredPadAxes, StoredPadAxes);
        padConnected[slot - 1] = false;
        padNames[slot - 1] = "";
    }

    private void AgeTouches()
    {
        for (var i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Cancelled)
            {
                touches.RemoveAt(i);
            }
            else
            {
                touches[i] = t with { Delta = Vector2.Zero, Phase = TouchPhase.Stationary };
            }
        }
    }

    private void ApplyTouch(long id, TouchPhase phase, Vector2 position)
    {
        var index = FindLiveTouch(id);
        if (phase == TouchPhase.Began)
        {
            if (index >= 0)
            {
                // A repeated begin for a live id means the host lost the end: finish the old touch first.
                ApplyTouch(id, TouchPhase.Cancelled, touches[index].Position);
            }

            touches.Add(new TouchPoint(id, position, Vector2.Zero, TouchPhase.Began));
            if (!primaryTouchActive)
            {
                primaryTouchActive = true;
                primaryTouchId = id;
                MousePosition = position;
                SetSource(KeyCodes.Mouse0, TouchSource, true);
            }

            return;
        }

        if (index < 0)
        {
            log.WarningOnce("input.touch.unknown", "Input: a touch that never began was ignored");
            return;
        }

        var old = touches[index];
        var newPhase = phase == TouchPhase.Moved && old.Phase == TouchPhase.Began ? TouchPhase.Began : phase;
        touches[index] = new TouchPoint(id, position, old.Delta + (position - old.Position), newPhase);
        if (primaryTouchActive && primaryTouchId == id)
        {
            MousePosition = position;
            if (phase is TouchPhase.Ended or TouchPhase.Cancelled)
            {
                primaryTouchActive = false;
                SetSource(KeyCodes.Mouse0, TouchSource, false);
            }
        }
    }

    private int FindLiveTouch(long id)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].Id == id && touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Cancelled))
            {
                return i;
            }
        }

        return -1;
    }

    private void UpdateAxes(float deltaSeconds)
    {
        var settled = true;
        for (var i = 0; i < axes.Length; i++)
        {
            var axis = axes[i];
            var keys = 0f;
            foreach (var code in axis.Positive)
            {
                if (Held(code))
                {
                    keys += 1;
                    break;
                }
            }

            foreach (var code in axis.Negative)
            {
                if (Held(code))
                {
                    keys -= 1;
                    break;
                }
            }

            var pad = PadReading(axis);
            if (MathF.Abs(pad) <= axis.DeadZone)
            {
                pad = 0;
            }

            var target = float.Clamp(keys + pad, -1, 1);
            axisTargets[i] = target;
            var rate = axis.Rate;
            if (rate == 0)
            {
                axisValues[i] = target;
            }
            else
            {
                var current = axisValues[i];
                var step = rate * deltaSeconds;
                axisValues[i] = current < target ? MathF.Min(current + step, target) : MathF.Max(current - step, target);
            }

            settled &= axisValues[i] == target;
        }

        axesSettled = settled;
    }

    private float PadReading(AxisSettings axis)
    {
        if (axis.PadAxis == PadAxis.None)
        {
            return 0;
        }

        if (axis.Pad != 0)
        {
            return PadAxisValue(axis.Pad, axis.PadAxis);
        }

        var best = 0f;
        for (var slot = 1; slot <= KeyCodes.PadSlots; slot++)
        {
            var value = PadAxisValue(slot, axis.PadAxis);
            if (MathF.Abs(value) > MathF.Abs(best))
            {
                best = value;
            }
        }

        return best;
    }
}
