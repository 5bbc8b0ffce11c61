using System;
using System.Collections.Generic;
using System.Numerics;

namespace Brassholm.Engine;

public sealed partial class GuiSystem
{
    private readonly List<LayoutGroup> groups = new(8);

    private enum GroupKind : byte
    {
        Area,
        Vertical,
        Horizontal,
        Scroll,
        Window,
    }

    /// <summary>
    /// Opens an area: controls placed without a rectangle until <see cref="EndArea"/> are laid out top to bottom from
    /// its upper left corner.
    /// </summary>
    public void BeginArea(GuiRect rect)
    {
        if (CheckInPass(GuiControlKind.Box))
        {
            groups.Add(new LayoutGroup(new Vector2(rect.X, rect.Y), GroupKind.Area, rect.Width));
        }
    }

    /// <summary>Closes the innermost area; the groups opened inside it and left open close with it.</summary>
    public void EndArea()
    {
        if (CheckInPass(GuiControlKind.Box))
        {
            _ = CloseGroup(GroupKind.Area, "EndArea");
        }
    }

    /// <summary>Opens a group whose controls go top to bottom; the group takes its place in the enclosing layout.</summary>
    public void BeginVertical() => BeginGroup(GroupKind.Vertical);

    /// <summary>Closes the innermost vertical group.</summary>
    public void EndVertical() => EndGroup(GroupKind.Vertical, "EndVertical");

    /// <summary>Opens a group whose controls go left to right; the group takes its place in the enclosing layout.</summary>
    public void BeginHorizontal() => BeginGroup(GroupKind.Horizontal);

    /// <summary>Closes the innermost horizontal group.</summary>
    public void EndHorizontal() => EndGroup(GroupKind.Horizontal, "EndHorizontal");

    /// <summary>Leaves empty space in the current layout direction (downward outside any group).</summary>
    public void Space(float pixels)
    {
        if (!CheckInPass(GuiControlKind.Box) || !float.IsFinite(pixels))
        {
            return;
        }

        if (groups.Count == 0)
        {
            layoutY += pixels;
            return;
        }

        var group = groups[^1];
        groups[^1] = group.Kind == GroupKind.Horizontal ? group.Advance(new Vector2(pixels, 0)) : group.Advance(new Vector2(0, pixels));
    }

    /// <summary>
    /// Reserves a laid-out rectangle of the given height spanning the width left in the current group (the screen's
    /// outside any group), for controls the caller places in it by hand.
    /// </summary>
    public GuiRect ReserveRect(float height)
    {
        if (!CheckInPass(GuiControlKind.Box))
        {
            return default;
        }

        var rect = Allocate(new Vector2(AvailableWidth(), float.IsFinite(height) ? height : 0));
        LastRect = rect;
        return rect;
    }

    // The width a control laid out now may take: what is left of the innermost group's width.
    private float AvailableWidth()
    {
        if (groups.Count == 0)
        {
            return ScreenSize.X;
        }

        var group = groups[^1];
        return Math.Max(0, group.Width - (group.Cursor.X - group.Origin.X));
    }

    // The rectangle of the next laid-out control of this size, which the layout then moves past.
    private GuiRect Allocate(Vector2 size)
    {
        if (groups.Count == 0)
        {
            var rect = new GuiRect(0, layoutY, size.X, size.Y);
            layoutY += size.Y;
            return rect;
        }

        var group = groups[^1];
        groups[^1] = group.Advance(size);
        return new GuiRect(group.Cursor.X, group.Cursor.Y, size.X, size.Y);
    }

    private void BeginGroup(GroupKind kind)
    {
        if (CheckInPass(GuiControlKind.Box))
        {
            var origin = groups.Count == 0 ? new Vector2(0, layoutY) : groups[^1].Cursor;
            groups.Add(new LayoutGroup(origin, kind, AvailableWidth()));
        }
    }

    private void EndGroup(GroupKind kind, string name)
    {
        if (!CheckInPass(GuiControlKind.Box))
        {
            return;
        }

        if (groups.Count == 0 || groups[^1].Kind != kind)
        {
            World.Log.WarningOnce("gui-layout:" + name, $"GUI {name} without a matching Begin; ignored");
            return;
        }

        var group = groups[^1];
        groups.RemoveAt(groups.Count - 1);
        Allocate(group.Extent);
    }

    // Closes the innermost group of a kind that does not take a place in its parent (an area, a scroll view, a
    // window), with every group opened inside it; null when there is none.
    private LayoutGroup? CloseGroup(GroupKind kind, string name)
    {
        var at = groups.Count - 1;
        while (at >= 0 && groups[at].Kind != kind)
        {
            at--;
        }

        if (at < 0 || at != groups.Count - 1)
        {
            World.Log.WarningOnce("gui-layout:" + name, $"GUI {name} without a matching Begin, or with groups still open");
        }

        if (at < 0)
        {
            return null;
        }

        var closed = groups[at];
        groups.RemoveRange(at, groups.Count - at);
        return closed;
    }

    private void EndLayoutPass()
    {
        if (groups.Count > 0)
        {
            World.Log.WarningOnce("gui-layout:open", "GUI pass ended with layout groups or areas still open; they were closed");
            groups.Clear();
        }
    }

    /// <summary>An open area or group: where its next control goes, how far its controls reach and how wide it may be.</summary>
    private readonly record struct LayoutGroup(Vector2 Origin, GroupKind Kind, float Width)
    {
        public Vector2 Cursor { get; init; } = Origin;

        public Vector2 Extent { get; init; }

        /// <summary>A scroll view's index in the pass, or a window's id.</summary>
        public int Tag { get; init; }

        public LayoutGroup Advance(Vector2 size)
        {
            var reach = Cursor - Origin + size;
            return this with
            {
                Cursor = Kind == GroupKind.Horizontal ? Cursor + new Vector2(size.X, 0) : Cursor + new Vector2(0, size.Y),
                Extent = Vector2.Max(Extent, reach),
            };
        }
    }
}
