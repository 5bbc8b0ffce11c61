/*
 * Shows one attachment text of a record at a time, with Previous, Next and a way back. Draw runs
 * each pass and returns early without a host or a record, so the paging part needs both. It first
 * forces attachmentIndex into range, then lets the buttons move it, then reads the text, so a
 * click shows its page in the same pass.
 */
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.BugTool;

/// <summary>Pages through a record's attachment texts. The game never has them to give, so it waits, with a way back.</summary>
public sealed class BugAttachmentsGUI : BugTrackerScreen
{
    public const string FetchingText = "Fetching attachments from server";

    public Bug? bug;
    public Vector2 scrollPos;
    public int attachmentIndex;

    /// <summary>Does nothing: the attachments would come from the tracker's server.</summary>
    public void SetBug(Bug bug)
    {
    }

    public void Draw()
    {
        var gui = World.RequireCurrent().Gui;
        if (parentOverview is null)
        {
            return;
        }

        var screen = gui.ScreenSize;
        gui.BeginArea(new GuiRect(0, 0, screen.X, screen.Y));
        if (bug is null)
        {
            gui.Label(FetchingText, Font20);
            if (gui.Button("Back", ButtonStyle))
            {
                parentOverview.ShowOverview();
            }

            gui.EndArea();
            return;
        }

        var list = bug.attachments;
        var count = list?.Count ?? 0;
        // With an empty list the second branch turns 0 into -1 and the next pass turns it back to
        // 0; both values leave the buttons disabled and the text at "Error".
        if (attachmentIndex < 0)
        {
            attachmentIndex = 0;
        }
        else if (list is not null && attachmentIndex >= count)
        {
            attachmentIndex = count - 1;
        }

        gui.Label(BugTitle(bug.id, " attachments"), Font20);
        gui.BeginHorizontal();
        gui.Enabled = attachmentIndex > 0;
        var previous = gui.Button("Previous", ButtonStyle);
        gui.Enabled = attachmentIndex < count - 1;
        var next = gui.Button("Next", ButtonStyle);
        gui.Enabled = true;
        gui.EndHorizontal();
        if (previous || next)
        {
            attachmentIndex += previous ? -1 : 1;
            gui.ClearFocus();
        }

        scrollPos = BeginRestScrollView(gui, scrollPos);
        var text = list is not null && attachmentIndex >= 0 && attachmentIndex < count ? list[attachmentIndex] : "Error";
        MarginArea(gui, text, editable: false, fullStrength: true);
        gui.Space(5);
        var back = gui.Button("Back", ButtonStyle);
        gui.EndScrollView();
        gui.EndArea();
        // Left until the scroll view and area are closed, so the screen changes with no group
        // open.
        if (back)
        {
            parentOverview.ShowDetails(bug);
        }
    }
}
