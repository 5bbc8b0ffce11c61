using System.Globalization;
using Brassholm.Engine;

namespace Brassholm.Menus;

/// <summary>The selection grid: lookup by cell, moves in a direction, and hovering.</summary>
public partial class QuorlGUIManager
{
    /// <summary>The farthest a move looks along its direction for the next element.</summary>
    public const int MaxStep = 15;

    /// <summary>A direction of movement on the grid; rows grow downwards.</summary>
    public enum SelectDirection
    {
        /// <summary>One row up.</summary>
        Up = 0,

        /// <summary>One row down.</summary>
        Down = 1,

        /// <summary>One column left.</summary>
        Left = 2,

        /// <summary>One column right.</summary>
        Right = 3,
    }

    /// <summary>
    /// The selectable, unblocked element of the shown set at the cell; the first of several, each duplicate lookup
    /// logged. Nothing when the cell is empty.
    /// </summary>
    public QuorlGUIElement? GetElementWithIndex(int x, int y)
    {
        QuorlGUIElement? first = null;
        QuorlGUIElement? second = null;
        foreach (var element in activeSelectionElements)
        {
            if (element.Exists() && element.xIndex == x && element.yIndex == y && element.isSelectable && !element.isBlocked)
            {
                if (first is null)
                {
                    first = element;
                }
                else
                {
                    second ??= element;
                }
            }
        }

        if (second is not null)
        {
            var log = World.Log;
            log.Error(string.Create(CultureInfo.InvariantCulture, $"Duplicate button indexes found, returning first hit with index {x}, {y}"), first!.Entity);
            log.Error("Match 2", second.Entity);
            log.Error(string.Create(CultureInfo.InvariantCulture, $"next has index {second.xIndex}, {second.yIndex}"), second.Entity);
        }

        return first;
    }

    /// <summary>
    /// The element a move from <paramref name="old"/> (from cell (0, 0) without one) reaches: the neighbouring cell,
    /// else the old element's jumps for that direction in order, else the cells 2 to 15 further; nothing past that.
    /// </summary>
    public QuorlGUIElement? GetNextElementInDirection(SelectDirection dir, QuorlGUIElement? old)
    {
        var x = old?.xIndex ?? 0;
        var y = old?.yIndex ?? 0;
        if (Step(dir, x, y, 1) is { } neighbour)
        {
            return neighbour;
        }

        if (old is not null)
        {
            foreach (var jump in old.indexExceptions)
            {
                if (jump is not null && jump.direction == dir && GetElementWithIndex(jump.xIndex, jump.yIndex) is { isBlocked: false } target)
                {
                    return target;
                }
            }
        }

        for (var n = 2; n <= MaxStep; n++)
        {
            if (Step(dir, x, y, n) is { } further)
            {
                return further;
            }
        }

        return null;
    }

    /// <summary>
    /// With nothing selected, selects the element at (0, 0), else the first going down, else the first going right, and
    /// hovers it; true when it made a selection, so the key press that asked does nothing more.
    /// </summary>
    public bool GetCurrentSelected()
    {
        if (currentlySelectedButton is not null)
        {
            return false;
        }

        var found = GetElementWithIndex(0, 0)
            ?? GetNextElementInDirection(SelectDirection.Down, null)
            ?? GetNextElementInDirection(SelectDirection.Right, null);
        if (found is null)
        {
            return false;
        }

        currentlySelectedButton = found;
        found.OnMouseOver();
        return true;
    }

    /// <summary>Ends the old element's hover and hovers the next, with their sounds; nothing for an element never highlighted.</summary>
    public void MouseOver(QuorlGUIElement next, QuorlGUIElement? old)
    {
        if (next is null || next.noMouseOver)
        {
            return;
        }

        if (old.Exists())
        {
            old!.OnMouseOverEnd(false);
            PlaySound("hoverOff");
        }

        PlaySound("hoverOn");
        next.OnMouseOver();
    }

    private QuorlGUIElement? Step(SelectDirection dir, int x, int y, int n) => dir switch
    {
        SelectDirection.Up => GetElementWithIndex(x, y - n),
        SelectDirection.Down => GetElementWithIndex(x, y + n),
        SelectDirection.Left => GetElementWithIndex(x - n, y),
        _ => GetElementWithIndex(x + n, y),
    };
}
