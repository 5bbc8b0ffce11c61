using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Menus;

/// <summary>Showing and hiding the menu's sets.</summary>
public partial class QuorlGUIManager
{
    // The menu's progress traces belong to development: written only at the log's debug level.
    private void Trace(string message) => World.Log.Debug(message, Entity);

    /// <summary>Shows the set's elements and selects its first cell; input stays locked until the last has flipped in.</summary>
    public void ShowButtonSet(MenuSet set)
    {
        Trace("WILL SHOW BUTTON SET " + set);
        activeButtonSet = set;
        switch (set)
        {
            case MenuSet.SlotSet:
                deleteMode = false;
                FlipTheseIn(slotElements, true);
                break;
            case MenuSet.TitleSet or MenuSet.NoSet:
                break;
            case MenuSet.GraphicSet:
                PopulateGraphicsButtons();
                FlipTheseIn(graphicsElements, true);
                break;
            case MenuSet.ControlSet:
                ShowControlSet();
                break;
            case MenuSet.ChallengeLevels:
                PopulateChallengeButtons();
                FlipTheseIn(challengeLevelsElements, true);
                break;
            default:
                if (ListOf(set) is { } list)
                {
                    FlipTheseIn(list, true);
                }

                break;
        }

        var (x, y) = FirstCell(set);
        currentlySelectedButton = GetElementWithIndex(x, y) ?? GetNextElementInDirection(SelectDirection.Down, null);
        if (currentlySelectedButton is null)
        {
            World.Log.Error("Something has gone seriously wrong", Entity);
        }
        else
        {
            previousMouseOverButton = currentlySelectedButton;
            MouseOver(currentlySelectedButton, currentlySelectedButton);
        }

        activeSelectionElements.RemoveAll(static e => !e.Exists());
    }

    /// <summary>
    /// Hides the set's elements with their sound (the title and no-set hide nothing). With <paramref name="hideAll"/>,
    /// every element that is not a main or pause entry flips out silently, whatever set is given.
    /// </summary>
    public void HideButtonSet(MenuSet set, bool hideAll)
    {
        if (hideAll)
        {
            foreach (var element in allMenuElements)
            {
                if (element.Exists() && element.belongsToSet is not (MenuSet.MainSet or MenuSet.InGameSet))
                {
                    element.OnFlipOut(true);
                }
            }

            return;
        }

        // The time choice hides like every other set, so that its Back leaves nothing behind on the main entries.
        if (ListOf(set) is not { } list)
        {
            return;
        }

        foreach (var element in list)
        {
            if (element.Exists())
            {
                element.OnFlipOut(false);
            }
        }
    }

    /// <summary>Hides the shown set.</summary>
    public void CloseMenu() => HideButtonSet(activeButtonSet, false);

    /// <summary>
    /// Flips the elements in, each after its own random delay of up to 0.19 s, and releases the input lock once the
    /// slowest has finished (but not before <paramref name="minDuration"/>). With <paramref name="addAllToSelection"/>
    /// the elements become the shown set.
    /// </summary>
    public void FlipTheseIn(List<QuorlGUIElement> elements, bool addAllToSelection, float minDuration = 0)
    {
        if (addAllToSelection)
        {
            activeElements = elements.ToArray();
            activeSelectionElements.Clear();
            foreach (var element in elements)
            {
                if (element.Exists() && element.isSelectable)
                {
                    activeSelectionElements.Add(element);
                }
            }
        }

        foreach (var element in elements)
        {
            if (!element.Exists())
            {
                continue;
            }

            var delay = rand!.Range(0, 20) / 100f;
            var shown = element;
            TimeDelayFramework.AddWithId(delay, timeDelayIdentifier, () =>
            {
                if (shown.Exists())
                {
                    shown.OnFlipIn();
                }
            });
            var length = delay + element.GetFlipInAnimLength();
            if (length > minDuration)
            {
                minDuration = length;
            }
        }

        TimeDelayFramework.AddWithId(minDuration, timeDelayIdentifier, ReleaseInput);
    }

    /// <summary>Shows the active set after a random delay of up to 0.09 s.</summary>
    public void ShowDelayedMainSet()
    {
        var delay = rand!.Range(0, 10) / 100f;
        TimeDelayFramework.AddWithId(delay, timeDelayIdentifier, () =>
        {
            if (IsAlive)
            {
                ShowButtonSet(activeButtonSet);
            }
        });
    }

    private static (int X, int Y) FirstCell(MenuSet set) => set switch
    {
        MenuSet.ControlSet => (1, 15),
        MenuSet.OverWrite => (0, 1),
        MenuSet.ControlSetConsole => (0, 7),
        _ => (0, 0),
    };

    private void ReleaseInput()
    {
        if (IsAlive)
        {
            allInputLocked = false;
        }
    }
}

/// <summary>Where <c>Back</c> leads from each set.</summary>
public static class QuorlGUILookup
{
    /// <summary>The set a <c>Back</c> press shows.</summary>
    public static MenuSet GetParent(MenuSet set) => set switch
    {
        MenuSet.ControlSet or MenuSet.GraphicSet or MenuSet.AudioSet or MenuSet.ControlSetConsole => MenuSet.OptionSet,
        MenuSet.OverWrite => MenuSet.SlotSet,
        _ => MenuSet.MainSet,
    };
}
