using System;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>
/// The immediate-mode GUI: one pass per frame (phase 9) in which GUI steps place labels, boxes, buttons, images and
/// text fields, in pixels with the origin top left and y down. Controls without a rectangle are laid out: inside an
/// area or a vertical or horizontal group by that group, otherwise stacked downward from (0, 0).
/// Calls outside the pass are refused.
/// </summary>
public sealed partial class GuiSystem
{
    private IGuiBackend backend;
    private IGuiBackend? installed;
    private IGuiPointerSource pointerSource;
    private float layoutY;
    private Vector2 pointer;
    private bool pressed;
    private bool held;
    private Vector2? screenSize;

    internal GuiSystem(World world)
    {
        World = world;
        Recorder = new RecordingGuiBackend();
        backend = Recorder;
        ManualPointer = new ManualGuiPointer();
        pointerSource = ManualPointer;
    }

    internal World World { get; }

    /// <summary>True while the frame's GUI pass runs.</summary>
    public bool InPass { get; private set; }

    /// <summary>Passes run so far.</summary>
    public long PassCount { get; private set; }

    /// <summary>The screen size in pixels (the host's unless set), used to turn the pointer's lower-left origin into the GUI's upper-left one.</summary>
    public Vector2 ScreenSize
    {
        get => screenSize ?? new Vector2(World.Input.ScreenWidth, World.Input.ScreenHeight);
        set => screenSize = value;
    }

    /// <summary>The recording backend the GUI starts with.</summary>
    public RecordingGuiBackend Recorder { get; }

    /// <summary>
    /// Where controls are drawn: the recorder by default; the GUI backend of the installed presentation set (which
    /// records through the recorder too) while there is one.
    /// </summary>
    public IGuiBackend Backend
    {
        get => backend;
        set => backend = value ?? Recorder;
    }

    /// <summary>The hand-fed pointer the GUI reads by default.</summary>
    public ManualGuiPointer ManualPointer { get; }

    /// <summary>The pointer read at the start of each pass (the manual pointer by default).</summary>
    public IGuiPointerSource PointerSource
    {
        get => pointerSource;
        set => pointerSource = value ?? ManualPointer;
    }

    /// <summary>The pointer in GUI pixels, as read at the start of the pass.</summary>
    public Vector2 PointerPosition => pointer;

    /// <summary>The rectangle the next automatically placed control of this style would take.</summary>
    public GuiRect NextRect(string text, in GuiStyle style)
    {
        var size = ContentSize(text ?? "", style);
        return new GuiRect(0, layoutY, size.X, size.Y);
    }

    /// <summary>Draws text in the next automatic place.</summary>
    public void Label(string text) => Label(text, GuiStyle.Default);

    /// <summary>Draws text in the next automatic place with a style.</summary>
    public void Label(string text, in GuiStyle style) => Place(GuiControlKind.Label, null, text, style);

    /// <summary>Draws text in a rectangle.</summary>
    public void Label(GuiRect rect, string text) => Place(GuiControlKind.Label, rect, text, GuiStyle.Default);

    /// <summary>Draws text in a rectangle with a style.</summary>
    public void Label(GuiRect rect, string text, in GuiStyle style) => Place(GuiControlKind.Label, rect, text, style);

    /// <summary>Draws a box in the next automatic place.</summary>
    public void Box(string text) => Box(text, GuiStyle.Default);

    /// <summary>Draws a box in the next automatic place with a style.</summary>
    public void Box(string text, in GuiStyle style) => Place(GuiControlKind.Box, null, text, style);

    /// <summary>Draws a box in a rectangle.</summary>
    public void Box(GuiRect rect, string text) => Place(GuiControlKind.Box, rect, text, GuiStyle.Default);

    /// <summary>Draws a box in a rectangle with a style.</summary>
    public void Box(GuiRect rect, string text, in GuiStyle style) => Place(GuiControlKind.Box, rect, text, style);

    /// <summary>Draws a button in the next automatic place; true in the frame pointer button 0 went down inside it.</summary>
    public bool Button(string text) => Button(text, GuiStyle.Default);

    /// <summary>Draws a button with a style in the next automatic place; true when pressed this frame.</summary>
    public bool Button(string text, in GuiStyle style) => Place(GuiControlKind.Button, null, text, style);

    /// <summary>Draws a button in a rectangle; true in the frame pointer button 0 went down inside it.</summary>
    public bool Button(GuiRect rect, string text) => Place(GuiControlKind.Button, rect, text, GuiStyle.Default);

    /// <summary>Draws a button in a rectangle with a style; true when pressed this frame.</summary>
    public bool Button(GuiRect rect, string text, in GuiStyle style) => Place(GuiControlKind.Button, rect, text, style);

    /// <summary>
    /// Installs the GUI backend of a new presentation set: the one installed before is freed and the recorder returns;
    /// a backend set by hand is left alone.
    /// </summary>
    internal void Install(Func<IGuiBackend, Logger, IGuiBackend>? create)
    {
        if (installed is not null && ReferenceEquals(backend, installed))
        {
            (installed as IDisposable)?.Dispose();
            backend = Recorder;
        }

        installed = null;
        if (create is not null && ReferenceEquals(backend, Recorder))
        {
            installed = create(Recorder, World.Log);
            backend = installed;
        }
    }

    internal void BeginPass()
    {
        InPass = true;
        PassCount++;
        layoutY = 0;
        BeginTextPass();
        if (pointerSource == ManualPointer)
        {
            ManualPointer.Follow(World.Input);
        }

        var screen = pointerSource.ScreenPosition;
        pointer = new Vector2(screen.X, ScreenSize.Y - screen.Y);
        pressed = pointerSource.PrimaryWentDown;
        held = pointerSource.PrimaryHeld;
        BeginControlsPass();
        try
        {
            backend.BeginPass();
        }
        catch (Exception ex)
        {
            BackendFailed(ex);
        }
    }

    internal void EndPass()
    {
        EndLayoutPass();
        EndTextPass();
        EndControlsPass();
        try
        {
            backend.EndPass();
        }
        catch (Exception ex)
        {
            BackendFailed(ex);
        }

        ManualPointer.EndPass();
        InPass = false;
    }

    private bool Place(GuiControlKind kind, GuiRect? given, string text, in GuiStyle style)
    {
        if (!CheckInPass(kind))
        {
            return false;
        }

        text ??= "";
        var rect = given ?? Allocate(ContentSize(text, style));
        Draw(new GuiDrawCall(kind, rect, text, style));
        return kind == GuiControlKind.Button && PressHits(rect);
    }

    private bool CheckInPass(GuiControlKind kind)
    {
        if (InPass)
        {
            return true;
        }

        World.Log.WarningOnce("gui-outside:" + kind, $"GUI {kind} called outside the GUI pass; refused");
        return false;
    }

    // Every control goes out through here: the GUI's colour and enabled state and the current clip are applied, and
    // the control's rectangle becomes the last one.
    private void Draw(GuiDrawCall call)
    {
        LastRect = call.Rect;
        if (Color != Vector4.One)
        {
            var style = call.Style;
            call = call with { Style = style with { Color = style.Color * Color, Background = style.Background * Color, Edge = style.Edge * Color } };
        }

        if (!Enabled)
        {
            call = call with { Disabled = true };
        }

        if (clips.Count > 0)
        {
            call = call with { Clip = clips[^1] };
        }

        try
        {
            backend.Draw(call);
        }
        catch (Exception ex)
        {
            BackendFailed(ex);
        }
    }

    /// <summary>The control's size: the fixed size where given, else content plus padding.</summary>
    private static Vector2 ContentSize(string text, in GuiStyle style)
    {
        var pad = style.Padding;
        var wrapWidth = style.Wrap && style.FixedWidth > 0 ? style.FixedWidth - pad.Left - pad.Right : 0;
        var content = GuiFontMetrics.Measure(text, style.FontSize, wrapWidth);
        return new Vector2(
            style.FixedWidth > 0 ? style.FixedWidth : content.X + pad.Left + pad.Right,
            style.FixedHeight > 0 ? style.FixedHeight : content.Y + pad.Top + pad.Bottom);
    }

    private void BackendFailed(Exception ex) =>
        World.Log.ErrorOnce("gui-backend", $"{ex.GetType().Name} in the GUI backend: {ex.Message}");
}
