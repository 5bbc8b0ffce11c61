using System.Collections.Generic;
using System.Numerics;

namespace Brassholm.Engine;

public sealed partial class GuiSystem
{
    private readonly List<LayoutGroup> groups = new(8);

    /// <summary>
    /// Opens an area: controls placed without a rectangle until <see cref="EndArea"/> are laid out top to bottom from
    /// its upper left corner.
    /// </summary>
    public void BeginArea(GuiRect rect)
    {
        if (CheckInPass(GuiControlKind.Box))
        {
            var origin = new Vector2(rect.X, rect.Y);
            groups.Add(new LayoutGroup(origin, Horizontal: false, IsArea: true));
        }
    }

    /// <summary>Closes the innermost area; the groups opened inside it and left open close with it.</summary>
    public void EndArea()
    {
        if (!CheckInPass(GuiControlKind.Box))
        {
            return;
        }

        var area = groups.FindLastIndex(static g => g.IsArea);
        if (area < 0 || area != groups.Count - 1)
        {
            World.Log.WarningOnce("gui-layout:end-area", "GUI EndArea without a matching BeginArea, or with groups still open");
        }

        if (area >= 0)
        {
            groups.RemoveRange(area, groups.Count - area);
        }
    }

    /// <summary>Opens a group whose controls go top to bottom; the group takes its place in the enclosing layout.</summary>
    public void BeginVertical() => BeginGroup(horizontal: false);

    /// <summary>Closes the innermost vertical group.</summary>
    public void EndVertical() => EndGroup(horizontal: false);

    /// <summary>Opens a group whose controls go left to right; the group takes its place in the enclosing layout.</summary>
    public void BeginHorizontal() => BeginGroup(horizontal: true);

    /// <summary>Closes the innermost horizontal group.</summary>
    public void EndHorizontal() => EndGroup(horizontal: true);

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
        groups[^1] = group.Horizontal ? group.Advance(new Vector2(pixels, 0)) : group.Advance(new Vector2(0, pixels));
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

    private void BeginGroup(bool horizontal)
    {
        if (!CheckInPass(GuiControlKind.Box))
        {
            return;
        }

        var origin = groups.Count == 0 ? new Vector2(0, layoutY) : groups[^1].Cursor;
        groups.Add(new LayoutGroup(origin, horizontal, IsArea: false));
    }

    private void EndGroup(bool horizontal)
    {
        if (!CheckInPass(GuiControlKind.Box))
        {
            return;
        }

        if (groups.Count == 0 || groups[^1].IsArea || groups[^1].Horizontal != horizontal)
        {
            var name = horizontal ? "EndHorizontal" : "EndVertical";
            World.Log.WarningOnce("gui-layout:" + name, $"GUI {name} without a matching Begin; ignored");
            return;
        }

        var group = groups[^1];
        groups.RemoveAt(groups.Count - 1);
        Allocate(group.Extent);
    }

    private void EndLayoutPass()
    {
        if (groups.Count > 0)
        {
            World.Log.WarningOnce("gui-layout:open", "GUI pass ended with layout groups or areas still open; they were closed");
            groups.Clear();
        }
    }

    /// <summary>An open area or group: where its next control goes and how far its controls reach.</summary>
    private readonly record struct LayoutGroup(Vector2 Origin, bool Horizontal, bool IsArea)
    {
        public Vector2 Cursor { get; init; } = Origin;

        public Vector2 Extent { get; init; }

        public LayoutGroup Advance(Vector2 size)
        {
            var reach = Cursor - Origin + size;
            return this with
            {
                Cursor = Horizontal ? Cursor + new Vector2(size.X, 0) : Cursor + new Vector2(0, size.Y),
                Extent = Vector2.Max(Extent, reach),
            };
        }
    }
}
