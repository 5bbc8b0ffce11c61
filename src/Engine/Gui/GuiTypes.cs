using System;
using System.Collections.Generic;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>A rectangle in GUI pixels: origin top left, y down.</summary>
public readonly record struct GuiRect(float X, float Y, float Width, float Height)
{
    /// <summary>True if the point lies inside (left and top edges included, right and bottom excluded).</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;
}

/// <summary>Where text sits inside a control: three rows by three columns.</summary>
public enum GuiAlignment
{
    /// <summary>Top row, left.</summary>
    UpperLeft,

    /// <summary>Top row, centre.</summary>
    UpperCenter,

    /// <summary>Top row, right.</summary>
    UpperRight,

    /// <summary>Middle row, left.</summary>
    MiddleLeft,

    /// <summary>Middle row, centre.</summary>
    MiddleCenter,

    /// <summary>Middle row, right.</summary>
    MiddleRight,

    /// <summary>Bottom row, left.</summary>
    LowerLeft,

    /// <summary>Bottom row, centre.</summary>
    LowerCenter,

    /// <summary>Bottom row, right.</summary>
    LowerRight,
}

/// <summary>Space between a control's edge and its content, in pixels.</summary>
public readonly record struct GuiPadding(float Left, float Top, float Right, float Bottom)
{
    /// <summary>The same padding on every side.</summary>
    public static GuiPadding All(float value) => new(value, value, value, value);
}

/// <summary>How a control looks and how big it is; a fixed size of 0 means automatic.</summary>
public readonly record struct GuiStyle
{
    /// <summary>The default style: 14 px white text, upper left, no wrap, no padding, no background.</summary>
    public GuiStyle()
    {
    }

    /// <summary>The default style.</summary>
    public static GuiStyle Default => new();

    /// <summary>Font size in pixels.</summary>
    public int FontSize { get; init; } = 14;

    /// <summary>Text colour (r, g, b, a in 0..1).</summary>
    public Vector4 Color { get; init; } = Vector4.One;

    /// <summary>Where the text sits.</summary>
    public GuiAlignment Alignment { get; init; }

    /// <summary>Whether text wraps at word boundaries to fit a fixed width.</summary>
    public bool Wrap { get; init; }

    /// <summary>Space around the content.</summary>
    public GuiPadding Padding { get; init; }

    /// <summary>Background colour; alpha 0 draws none.</summary>
    public Vector4 Background { get; init; }

    /// <summary>
    /// The colour of a two-pixel edge drawn inside a background; alpha 0 draws none. A focused control's edge shows in
    /// the focus colour instead, so a styled text field still shows where the typing goes.
    /// </summary>
    public Vector4 Edge { get; init; }

    /// <summary>Fixed width in pixels, 0 = content plus padding.</summary>
    public float FixedWidth { get; init; }

    /// <summary>Fixed height in pixels, 0 = content plus padding.</summary>
    public float FixedHeight { get; init; }
}

/// <summary>The kind of a GUI draw call.</summary>
public enum GuiControlKind
{
    /// <summary>Text.</summary>
    Label,

    /// <summary>A box with optional text.</summary>
    Box,

    /// <summary>A button with text.</summary>
    Button,

    /// <summary>A texture stretched over the rectangle.</summary>
    Image,

    /// <summary>A one-line text field.</summary>
    TextField,

    /// <summary>A multi-line text area.</summary>
    TextArea,

    /// <summary>One cell of a selection grid; active when it is the selected one.</summary>
    GridCell,

    /// <summary>The frame of a scroll view (its contents are recorded as their own controls).</summary>
    ScrollView,

    /// <summary>A popup window with its title (its contents are recorded as their own controls).</summary>
    Window,
}

/// <summary>
/// One control drawn in a pass: its kind, rectangle, text and style (the GUI's colour already applied); an image's
/// texture; whether it is active (a text control with the keyboard focus, the selected grid cell); whether it was
/// drawn disabled (it takes no input); the rectangle it is clipped to, if any.
/// </summary>
public readonly record struct GuiDrawCall(
    GuiControlKind Kind,
    GuiRect Rect,
    string Text,
    GuiStyle Style,
    Texture? Image = null,
    bool Focused = false,
    bool Disabled = false,
    GuiRect? Clip = null);

/// <summary>Draws the GUI after the scene, in call order.</summary>
public interface IGuiBackend
{
    /// <summary>A pass begins.</summary>
    void BeginPass();

    /// <summary>Draws one control.</summary>
    void Draw(in GuiDrawCall call);

    /// <summary>The pass ends.</summary>
    void EndPass();
}

/// <summary>A backend that keeps the calls of each pass: the pass in progress and the last one completed.</summary>
public sealed class RecordingGuiBackend : IGuiBackend
{
    private List<GuiDrawCall> current = [];
    private List<GuiDrawCall> last = [];

    /// <summary>The calls of the last completed pass, in call order.</summary>
    public IReadOnlyList<GuiDrawCall> LastPass => last;

    /// <summary>Passes completed.</summary>
    public long PassCount { get; private set; }

    /// <inheritdoc />
    public void BeginPass() => current.Clear();

    /// <inheritdoc />
    public void Draw(in GuiDrawCall call) => current.Add(call);

    /// <inheritdoc />
    public void EndPass()
    {
        (last, current) = (current, last);
        PassCount++;
    }
}

/// <summary>The pointer the GUI reads once per pass: a position in screen pixels (origin lower left) and a press.</summary>
public interface IGuiPointerSource
{
    /// <summary>The pointer position in screen pixels, origin lower left, y up.</summary>
    Vector2 ScreenPosition { get; }

    /// <summary>True in the frame pointer button 0 went down.</summary>
    bool PrimaryWentDown { get; }

    /// <summary>True while pointer button 0 is down.</summary>
    bool PrimaryHeld { get; }
}

/// <summary>A pointer fed by hand (or by the input module): a press counts for the next GUI pass only.</summary>
public sealed class ManualGuiPointer : IGuiPointerSource
{
    /// <inheritdoc />
    public Vector2 ScreenPosition { get; set; }

    /// <inheritdoc />
    public bool PrimaryWentDown { get; private set; }

    /// <inheritdoc />
    public bool PrimaryHeld { get; private set; }

    /// <summary>Moves the pointer.</summary>
    public void MoveTo(Vector2 screenPosition) => ScreenPosition = screenPosition;

    /// <summary>Moves the pointer and presses button 0 for the next pass; it stays held until <see cref="Release"/>.</summary>
    public void Press(Vector2 screenPosition)
    {
        ScreenPosition = screenPosition;
        PrimaryWentDown = true;
        PrimaryHeld = true;
    }

    /// <summary>Lets button 0 go.</summary>
    public void Release() => PrimaryHeld = false;

    private Vector2 lastMouse;

    internal void EndPass() => PrimaryWentDown = false;

    // Only changes of the world's mouse move the pointer, so a position set by hand holds until the mouse moves.
    internal void Follow(InputState input)
    {
        var mouse = input.MousePosition;
        if (mouse != lastMouse)
        {
            lastMouse = mouse;
            ScreenPosition = mouse;
        }

        if (input.MouseWentDown(0))
        {
            Press(mouse);
        }
        else if (input.MouseWentUp(0))
        {
            Release();
        }
    }
}

/// <summary>The headless bitmap font's metrics: advance ⌈0.6 × size⌉ per character, line height ⌈1.25 × size⌉.</summary>
public static class GuiFontMetrics
{
    /// <summary>Horizontal advance of one character.</summary>
    public static int Advance(int fontSize) => (int)Math.Ceiling(0.6 * Math.Max(0, fontSize));

    /// <summary>Height of one line.</summary>
    public static int LineHeight(int fontSize) => (int)Math.Ceiling(1.25 * Math.Max(0, fontSize));

    /// <summary>
    /// The size of text: the longest line's width and the line count's height; with <paramref name="wrapWidth"/> above 0,
    /// lines break between words (a word too long for a line breaks inside it). Empty text is one empty line.
    /// </summary>
    public static Vector2 Measure(string text, int fontSize, float wrapWidth = 0)
    {
        ArgumentNullException.ThrowIfNull(text);
        var advance = Advance(fontSize);
        var perLine = wrapWidth > 0 && advance > 0 ? Math.Max(1, (int)(wrapWidth / advance)) : int.MaxValue;
        var lines = 1;
        var widest = 0;
        var column = 0;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                widest = Math.Max(widest, column);
                column = 0;
                lines++;
                i++;
                continue;
            }

            if (c == ' ' && column == 0 && perLine != int.MaxValue)
            {
                i++; // a wrapped line does not start with the space it broke at
                continue;
            }

            var word = 1;
            if (c != ' ')
            {
                while (i + word < text.Length && text[i + word] is not (' ' or '\n'))
                {
                    word++;
                }
            }

            if (column + word <= perLine)
            {
                column += word;
                i += word;
            }
            else if (column == 0)
            {
                column = perLine;
                i += perLine;
            }
            else
            {
                widest = Math.Max(widest, column);
                column = 0;
                lines++;
            }
        }

        widest = Math.Max(widest, column);
        return new Vector2(widest * advance, lines * LineHeight(fontSize));
    }
}
