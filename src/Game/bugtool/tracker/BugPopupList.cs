using System;
using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.BugTool;

/// <summary>
/// The popup list the tracker screens share: a field showing the current value opens a window of entries beside it;
/// choosing an entry or pressing outside the window closes it, and a press inside reaches only the window.
/// </summary>
public static class BugPopupList
{
    public const float Width = 150;
    public const float EntryHeight = 24;
    public const float ExtraHeight = 36;
    public const float LeftOffset = 100;

    /// <summary>The entry count every tracker popup is sized for: the <see cref="ProjectDeveloper"/> members.</summary>
    public static int SizedEntries => DeveloperNames.Count;

    public static IReadOnlyList<string> DeveloperNames { get; } = Enum.GetNames<ProjectDeveloper>();

    public static IReadOnlyList<string> PriorityNames { get; } = Enum.GetNames<BugPriority>();

    public static GuiStyle FieldStyle => GuiStyle.Default with
    {
        Alignment = GuiAlignment.MiddleLeft,
        FixedWidth = 200,
        FixedHeight = 22,
        Background = new System.Numerics.Vector4(0.25f, 0.25f, 0.28f, 1),
    };

    /// <summary>
    /// Draws the field (a button with the value's name); a press opens the popup. An open popup not yet placed is
    /// placed at the field just drawn: 150 wide, sized for <paramref name="entries"/>, kept on the screen.
    /// </summary>
    public static void Field(GuiSystem gui, string text, int entries, ref bool open, ref GuiRect rect, ref bool placed)
    {
        if (gui.Button(text, FieldStyle))
        {
            open = true;
            placed = false;
        }

        if (open && !placed)
        {
            var button = gui.LastRect;
            var height = (entries * EntryHeight) + ExtraHeight;
            var top = MathF.Min(button.Y + button.Height, gui.ScreenSize.Y - height);
            rect = new GuiRect(button.X + LeftOffset, top, Width, height);
            placed = true;
        }
    }

    /// <summary>
    /// Draws the open, placed popup as window <paramref name="number"/> with one button per name; returns the index
    /// chosen (the popup closes), else -1. A press outside the window closes it.
    /// </summary>
    public static int Window(GuiSystem gui, int number, string title, IReadOnlyList<string> names, ref bool open, ref GuiRect rect, ref bool placed)
    {
        if (!open || !placed)
        {
            return -1;
        }

        var chosen = -1;

        // The engine's window 0 is the screen itself, so popup numbers start at 1 there.
        gui.BeginPopupWindow(number + 1, rect, title);
        var entry = GuiStyle.Default with { FixedWidth = rect.Width - 8, FixedHeight = EntryHeight, Alignment = GuiAlignment.MiddleLeft };
        for (var i = 0; i < names.Count; i++)
        {
            if (gui.Button(names[i], entry))
            {
                chosen = i;
            }
        }

        gui.EndPopupWindow();
        if (chosen >= 0 || (gui.PrimaryPressed && !rect.Contains(gui.PointerPosition)))
        {
            open = false;
            placed = false;
        }

        return chosen;
    }
}
