/*
 * Turns SDL's event queue into calls on the world's input feed. The host calls Pump, which drains
 * the queue and sends each event through Handle to the method for its kind. Quit and screenshot
 * requests are kept here for the host to read, while focus changes go straight to the world.
 * Positions are flipped with the stored height, since SDL counts y down from the top and the feed
 * gets it counted up from the bottom, so Resize must be told of size changes before later events
 * are handled. Controllers live in slots shared by the connect, disconnect, button and axis
 * handlers.
 */
using System;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

/// <summary>
/// Reads SDL2 events into the world's input feed: keys, game controllers (slots 1–4, with their names), real
/// touches, and the mouse, whose left button also acts as a touch. Window events become screen sizes, focus changes
/// and quit requests.
/// </summary>
internal sealed class SdlInput : IDisposable
{
    /// <summary>
    /// The id under which the left mouse button reports its touch; finger touches carry SDL's own
    /// finger id instead.
    /// </summary>
    private const long MouseTouchId = -1;
    /// <summary>
    /// These four follow SDL's controller button numbers and must stay consecutive: button minus
    /// DpadUp is the column in dpad, so 0 is up, 1 down, 2 left and 3 right.
    /// </summary>
    private const int DpadUp = 11;
    private const int DpadDown = 12;
    private const int DpadLeft = 13;
    private const int DpadRight = 14;

    private readonly World world;
    private readonly InputFeed feed;
    /// <summary>
    /// Shares its index with instanceIds and the first dimension of dpad; 0 marks a slot without an
    /// open controller.
    /// </summary>
    private readonly nint[] controllers = new nint[KeyCodes.PadSlots];
    /// <summary>
    /// SDL's instance id for each slot, with -1 for a free one. Searching for -1 finds a free slot,
    /// and the number of entries has to match KeyCodes.PadSlots.
    /// </summary>
    private readonly int[] instanceIds = [-1, -1, -1, -1];
    private readonly bool[,] dpad = new bool[KeyCodes.PadSlots, 4];
    /// <summary>
    /// True between the Began and Ended of the mouse's touch; motion is reported as a touch only in
    /// that time.
    /// </summary>
    private bool mouseDown;
    private bool screenshotRequested;
    private int width;
    private int height;

    public SdlInput(World world, int width, int height)
    {
        this.world = world;
        feed = world.Input.Feed;
        // Width and height are still 0 here, so a positive starting size counts as a change and
        // reaches the feed.
        Resize(width, height);
    }

    /// <summary>True once the window was closed or SDL asked to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True once the screenshot key went down since the last read.</summary>
    public bool TakeScreenshotRequest()
    {
        // Reading clears the request, so several presses between two reads yield a single true.
        var r = screenshotRequested;
        screenshotRequested = false;
        return r;
    }

    /// <summary>The key that asks the host for a screenshot.</summary>
    public int ScreenshotKey { get; set; } = 293; // F12

    public void Resize(int newWidth, int newHeight)
    {
        // A zero or negative size is dropped and the last good one kept, because the height is
        // needed to flip y. An unchanged size is not reported again.
        if (newWidth > 0 && newHeight > 0 && (newWidth != width || newHeight != height))
        {
            width = newWidth;
            height = newHeight;
            feed.ScreenSize(width, height);
        }
    }

    /// <summary>Handles every queued event.</summary>
    public void Pump()
    {
        while (Sdl2.SDL_PollEvent(out var e) != 0)
        {
            Handle(in e);
        }
    }

    public void Dispose()
    {
        for (var i = 0; i < controllers.Length; i++)
        {
            if (controllers[i] != 0)
            {
                Sdl2.SDL_GameControllerClose(controllers[i]);
                // Zeroing the entry makes a second Dispose skip it instead of closing the same
                // pointer twice.
                controllers[i] = 0;
            }
        }
    }

    private void Handle(in Sdl2.Event e)
    {
        switch (e.Type)
        {
            case Sdl2.EventQuit:
                QuitRequested = true;
                break;
            case Sdl2.EventWindow:
                HandleWindow(e);
                break;
            case Sdl2.EventKeyDown or Sdl2.EventKeyUp:
                HandleKey(e);
                break;
            // SDL also makes mouse events out of touches, marked with TouchMouseId. They are
            // skipped here and in the other mouse cases, as the finger events already report the
            // same contact.
            case Sdl2.EventMouseWheel when e.MouseWhich != Sdl2.TouchMouseId:
                // A flipped wheel (natural scrolling) reports its direction apart; the feed takes "up is positive".
                var flip = e.WheelDirection == 1 ? -1 : 1;
                feed.Wheel(e.WheelX * flip, e.WheelY * flip);
                break;
            case Sdl2.EventTextInput:
                HandleText(e);
                break;
            case Sdl2.EventMouseMotion when e.MouseWhich != Sdl2.TouchMouseId:
                // With a height of 720, an SDL y of 100 becomes 620.
                feed.MouseMove(e.MotionX, height - e.MotionY);
                if (mouseDown)
                {
                    feed.Touch(MouseTouchId, TouchPhase.Moved, e.MotionX, height - e.MotionY);
                }

                break;
            case Sdl2.EventMouseButtonDown or Sdl2.EventMouseButtonUp when e.MouseWhich != Sdl2.TouchMouseId:
                HandleMouseButton(e);
                break;
            case Sdl2.EventFingerDown or Sdl2.EventFingerUp or Sdl2.EventFingerMotion:
                var phase = e.Type == Sdl2.EventFingerDown ? TouchPhase.Began : e.Type == Sdl2.EventFingerUp ? TouchPhase.Ended : TouchPhase.Moved;
                // Finger positions come as fractions of the window, so they are scaled as well as
                // flipped: y 0.25 in a height of 720 gives 0.75 * 720 = 540.
                feed.Touch(e.FingerId, phase, e.FingerX * width, (1f - e.FingerY) * height);
                break;
            case Sdl2.EventControllerDeviceAdded:
                // On this event ControllerWhich is a device index, but on removal, button and axis
                // events it is an instance id. Only Connect may take it as an index.
                Connect(e.ControllerWhich);
                break;
            case Sdl2.EventControllerDeviceRemoved:
                Disconnect(e.ControllerWhich);
                break;
            case Sdl2.EventControllerButtonDown or Sdl2.EventControllerButtonUp:
                HandlePadButton(e);
                break;
            case Sdl2.EventControllerAxisMotion:
                HandlePadAxis(e);
                break;
            default:
                break;
        }
    }

    private void HandleWindow(in Sdl2.Event e)
    {
        switch (e.WindowEvent)
        {
            case Sdl2.WindowEventClose:
                QuitRequested = true;
                break;
            case Sdl2.WindowEventFocusGained:
                world.SetFocus(true);
                break;
            case Sdl2.WindowEventFocusLost:
                world.SetFocus(false);
                break;
            default:
                break;
        }
    }

    private void HandleKey(in Sdl2.Event e)
    {
        // Auto-repeat is dropped, so a held key gives one KeyDown and at most one screenshot
        // request.
        if (e.KeyRepeat != 0)
        {
            return;
        }

        var code = SdlKeyMap.ToKeyCode(e.KeySym);
        if (code == 0)
        {
            return;
        }

        var down = e.Type == Sdl2.EventKeyDown;
        if (down)
        {
            feed.KeyDown(code);
            // Or-ing keeps a request that is still unread when another key goes down. The key is
            // compared as an engine code: F12 has scancode 69, which maps to 282 + 11 = 293.
            screenshotRequested |= code == ScreenshotKey;
        }
        else
        {
            feed.KeyUp(code);
        }
    }

    private unsafe void HandleText(in Sdl2.Event e)
    {
        fixed (byte* bytes = e.TextUtf8)
        {
            var length = 0;
            // The text ends at its NUL or, when the buffer is full, after 32 bytes; the bound
            // keeps the scan inside the event.
            while (length < 32 && bytes[length] != 0)
            {
                length++;
            }

            if (length > 0)
            {
                feed.Text(System.Text.Encoding.UTF8.GetString(bytes, length));
            }
        }
    }

    private void HandleMouseButton(in Sdl2.Event e)
    {
        var down = e.Type == Sdl2.EventMouseButtonDown;

        // SDL numbers buttons 1 left, 2 middle, 3 right; the engine's mouse buttons are 0 left, 1 right, 2 middle.
        var button = e.MouseButton switch { 1 => 0, 2 => 2, 3 => 1, var b => b - 1 };
        // Side buttons move down by one, so SDL's 4 becomes 3; a 0 would become -1 and is dropped
        // here.
        if (button is < 0 or >= KeyCodes.MouseButtonCount)
        {
            return;
        }

        float x = e.ButtonX, y = height - e.ButtonY;
        // The position goes first, so the feed has the place of the click before the button
        // changes.
        feed.MouseMove(x, y);
        feed.MouseButton(button, down);
        // Only a real change of the left button passes, so a repeated down or a stray up cannot
        // unbalance the touch's Began and Ended.
        if (button == 0 && mouseDown != down)
        {
            mouseDown = down;
            feed.Touch(MouseTouchId, down ? TouchPhase.Began : TouchPhase.Ended, x, y);
        }
    }

    private void Connect(int joystickIndex)
    {
        if (Sdl2.SDL_IsGameController(joystickIndex) == 0)
        {
            return;
        }

        var controller = Sdl2.SDL_GameControllerOpen(joystickIndex);
        if (controller == 0)
        {
            world.Log.Warning($"Game controller {joystickIndex} did not open: {Sdl2.LastError()}");
            return;
        }

        var instance = Sdl2.SDL_JoystickInstanceID(Sdl2.SDL_GameControllerGetJoystick(controller));
        // The controller already has a slot, so only the extra open just made is closed again; the
        // slot keeps its own.
        if (Array.IndexOf(instanceIds, instance) >= 0)
        {
            Sdl2.SDL_GameControllerClose(controller);
            return;
        }

        // The lowest free slot is taken, so a pad plugged in after pad 2 left becomes pad 2 while
        // pad 3 keeps its number.
        var slot = Array.IndexOf(instanceIds, -1);
        if (slot < 0)
        {
            world.Log.Warning("A fifth game controller is ignored: four slots are in use");
            Sdl2.SDL_GameControllerClose(controller);
            return;
        }

        controllers[slot] = controller;
        instanceIds[slot] = instance;
        var name = System.Runtime.InteropServices.Marshal.PtrToStringUTF8(Sdl2.SDL_GameControllerName(controller)) ?? "";
        feed.PadConnected(slot + 1, name);
        world.Log.Info($"Pad {slot + 1} connected: {name}");
    }

    private void Disconnect(int instance)
    {
        var slot = Array.IndexOf(instanceIds, instance);
        if (slot < 0)
        {
            return;
        }

        Sdl2.SDL_GameControllerClose(controllers[slot]);
        controllers[slot] = 0;
        instanceIds[slot] = -1;
        // Held directions are cleared, or the next controller in this slot would start with them
        // pressed.
        for (var i = 0; i < 4; i++)
        {
            dpad[slot, i] = false;
        }

        feed.PadDisconnected(slot + 1);
    }

    private void HandlePadButton(in Sdl2.Event e)
    {
        var slot = Array.IndexOf(instanceIds, e.ControllerWhich);
        // Events from controllers without a slot, such as one refused for lack of room, end here.
        if (slot < 0 || e.ControllerButtonOrAxis >= KeyCodes.PadButtonCount)
        {
            return;
        }

        var button = e.ControllerButtonOrAxis;
        var down = e.ControllerButtonState != 0;
        feed.PadButton(slot + 1, button, down);
        if (button is >= DpadUp and <= DpadRight)
        {
            dpad[slot, button - DpadUp] = down;
            // Opposite directions cancel out: left and right together give 1 - 1 = 0. Down is
            // positive, so up alone gives y = 0 - 1 = -1. Both axes are worked out from the held
            // state, so releasing one direction leaves the others in force.
            var x = (dpad[slot, 3] ? 1f : 0f) - (dpad[slot, 2] ? 1f : 0f);
            var y = (dpad[slot, 1] ? 1f : 0f) - (dpad[slot, 0] ? 1f : 0f);
            feed.PadAxis(slot + 1, PadAxis.DpadX, x);
            feed.PadAxis(slot + 1, PadAxis.DpadY, y);
        }
    }

    private void HandlePadAxis(in Sdl2.Event e)
    {
        var slot = Array.IndexOf(instanceIds, e.ControllerWhich);
        if (slot < 0 || e.ControllerButtonOrAxis > (int)PadAxis.RightTrigger)
        {
            return;
        }

        // The raw range is -32768 to 32767, so the lowest value divides to just under -1 and the
        // clamp brings it back to -1.
        feed.PadAxis(slot + 1, (PadAxis)e.ControllerButtonOrAxis, Math.Clamp(e.ControllerAxisValue / 32767f, -1f, 1f));
    }
}
