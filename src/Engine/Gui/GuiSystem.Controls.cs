using System;
using System.Collections.Generic;
using System.Numerics;

namespace Brassholm.Engine;

public sealed partial class GuiSystem
{
    /// <summary>Pixels a scroll view moves per wheel notch.</summary>
    public const float WheelStep = 20;

    /// <summary>Height of a popup window's title bar; its contents start below it.</summary>
    public const float WindowTitleHeight = 20;

    private readonly List<GuiRect> clips = new(4);
    private readonly List<ScrollState> scrolls = [];
    private List<(int Id, GuiRect Rect)> windows = [];
    private List<(int Id, GuiRect Rect)> windowsLastPass = [];
    private int scrollCount;
    private int currentWindow;
    private int pressWindow;

    /// <summary>While false, controls are drawn but take no input. Set back to true at every pass.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Multiplied into the text and background colour of every control drawn (alpha may go above 1). Reset at every pass.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>The rectangle of the last control drawn (or reserved) in this pass.</summary>
    public GuiRect LastRect { get; private set; }

    /// <summary>True in the pass in which pointer button 0 went down (wherever it is).</summary>
    public bool PrimaryPressed => pressed;

    /// <summary>Takes the keyboard focus from whichever text control has it.</summary>
    public void ClearFocus() => focusedControl = 0;

    /// <summary>
    /// A grid of buttons, <paramref name="perRow"/> to a row, in the next laid-out place (the style's fixed width, else the
    /// group's width; each row the style's fixed height, else one line); returns the index pressed, else <paramref name="selected"/>.
    /// </summary>
    public int SelectionGrid(int selected, IReadOnlyList<string> texts, int perRow, in GuiStyle style)
    {
        if (!CheckInPass(GuiControlKind.GridCell) || texts is null || texts.Count == 0)
        {
            return selected;
        }

        perRow = Math.Max(1, perRow);
        var rows = (texts.Count + perRow - 1) / perRow;
        var rowHeight = style.FixedHeight > 0 ? style.FixedHeight : GuiFontMetrics.LineHeight(style.FontSize) + style.Padding.Top + style.Padding.Bottom;
        var width = style.FixedWidth > 0 ? style.FixedWidth : AvailableWidth();
        return SelectionGrid(Allocate(new Vector2(width, rows * rowHeight)), selected, texts, perRow, style);
    }

    /// <summary>A grid of buttons filling a rectangle, <paramref name="perRow"/> to a row; returns the index pressed, else <paramref name="selected"/>.</summary>
    public int SelectionGrid(GuiRect rect, int selected, IReadOnlyList<string> texts, int perRow, in GuiStyle style)
    {
        if (!CheckInPass(GuiControlKind.GridCell) || texts is null || texts.Count == 0)
        {
            return selected;
        }

        perRow = Math.Max(1, perRow);
        var rows = (texts.Count + perRow - 1) / perRow;
        var cellWidth = rect.Width / perRow;
        var cellHeight = rect.Height / rows;
        var chosen = selected;
        for (var i = 0; i < texts.Count; i++)
        {
            var cell = new GuiRect(rect.X + (i % perRow * cellWidth), rect.Y + (i / perRow * cellHeight), cellWidth, cellHeight);
            Draw(new GuiDrawCall(GuiControlKind.GridCell, cell, texts[i] ?? "", style, Focused: i == selected));
            if (PressHits(cell))
            {
                chosen = i;
            }
        }

        LastRect = rect;
        return chosen;
    }

    /// <summary>
    /// Opens a scroll view over <paramref name="rect"/>: its contents are laid out from the rectangle's corner moved by
    /// the scroll position and clipped to it. The wheel over it and dragging inside it move the position, kept within
    /// the contents' size as last drawn; returns the position to draw with (and to keep).
    /// </summary>
    public Vector2 BeginScrollView(GuiRect rect, Vector2 position)
    {
        if (!CheckInPass(GuiControlKind.ScrollView))
        {
            return position;
        }

        var id = scrollCount++;
        if (id == scrolls.Count)
        {
            scrolls.Add(default);
        }

        var state = scrolls[id];
        var inside = Enabled && rect.Contains(pointer) && InClip(pointer) && pressWindow == currentWindow;
        if (inside)
        {
            position -= World.Input.WheelDelta * new Vector2(-WheelStep, WheelStep);
            if (pressed)
            {
                state.Dragging = true;
                state.LastPointer = pointer;
            }
        }

        if (state.Dragging)
        {
            if (held)
            {
                position -= pointer - state.LastPointer;
                state.LastPointer = pointer;
            }
            else
            {
                state.Dragging = false;
            }
        }

        if (state.ContentKnown)
        {
            var most = Vector2.Max(Vector2.Zero, state.Content - new Vector2(rect.Width, rect.Height));
            position = Vector2.Clamp(position, Vector2.Zero, most);
        }

        scrolls[id] = state;
        Draw(new GuiDrawCall(GuiControlKind.ScrollView, rect, "", GuiStyle.Default));
        groups.Add(new LayoutGroup(new Vector2(rect.X, rect.Y) - position, GroupKind.Scroll, rect.Width) { Tag = id });
        PushClip(rect);
        return position;
    }

    /// <summary>Closes the innermost scroll view, noting the size of its contents for the next pass.</summary>
    public void EndScrollView()
    {
        if (!CheckInPass(GuiControlKind.ScrollView))
        {
            return;
        }

        if (CloseGroup(GroupKind.Scroll, "EndScrollView") is { } view)
        {
            var state = scrolls[view.Tag];
            state.Content = view.Extent;
            state.ContentKnown = true;
            scrolls[view.Tag] = state;
            PopClip();
        }
    }

    /// <summary>
    /// Opens popup window <paramref name="id"/> with a title at a rectangle: its contents are laid out inside, below
    /// the title, and clipped to it. A press inside a window that was open in the last pass reaches only the
    /// controls of that window, wherever they come in the pass.
    /// </summary>
    public void BeginPopupWindow(int id, GuiRect rect, string title)
    {
        if (!CheckInPass(GuiControlKind.Window))
        {
            return;
        }

        Draw(new GuiDrawCall(GuiControlKind.Window, rect, title ?? "", GuiStyle.Default));
        windows.Add((id, rect));
        currentWindow = id;
        groups.Add(new LayoutGroup(new Vector2(rect.X + 4, rect.Y + WindowTitleHeight), GroupKind.Window, rect.Width - 8) { Tag = id });
        PushClip(rect);
    }

    /// <summary>Closes the innermost popup window.</summary>
    public void EndPopupWindow()
    {
        if (CheckInPass(GuiControlKind.Window) && CloseGroup(GroupKind.Window, "EndPopupWindow") is not null)
        {
            PopClip();
            currentWindow = 0;
            for (var i = groups.Count - 1; i >= 0; i--)
            {
                if (groups[i].Kind == GroupKind.Window)
                {
                    currentWindow = groups[i].Tag;
                    break;
                }
            }
        }
    }

    // A press belongs to a control in the pass the button went down, when the pointer is inside the control and its
    // clip, the GUI is enabled and no window of the last pass above it owns the press.
    private bool PressHits(GuiRect rect) =>
        pressed && Enabled && pressWindow == currentWindow && rect.Contains(pointer) && InClip(pointer);

    private bool InClip(Vector2 point) => clips.Count == 0 || clips[^1].Contains(point);

    private void PushClip(GuiRect rect) => clips.Add(clips.Count == 0 ? rect : Intersect(clips[^1], rect));

    private void PopClip()
    {
        if (clips.Count > 0)
        {
            clips.RemoveAt(clips.Count - 1);
        }
    }

    private static GuiRect Intersect(GuiRect a, GuiRect b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.Width, b.X + b.Width);
        var y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new GuiRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void BeginControlsPass()
    {
        Enabled = true;
        Color = Vector4.One;
        LastRect = default;
        scrollCount = 0;
        currentWindow = 0;
        clips.Clear();

        // The topmost window of the last pass under the pointer owns this pass's press.
        pressWindow = 0;
        if (pressed)
        {
            for (var i = windowsLastPass.Count - 1; i >= 0; i--)
            {
                if (windowsLastPass[i].Rect.Contains(pointer))
                {
                    pressWindow = windowsLastPass[i].Id;
                    break;
                }
            }
        }
    }

    private void EndControlsPass()
    {
        (windowsLastPass, windows) = (windows, windowsLastPass);
        windows.Clear();
        if (scrolls.Count > scrollCount)
        {
            scrolls.RemoveRange(scrollCount, scrolls.Count - scrollCount);
        }
    }

    private record struct ScrollState(Vector2 Content, bool ContentKnown, bool Dragging, Vector2 LastPointer);
}
