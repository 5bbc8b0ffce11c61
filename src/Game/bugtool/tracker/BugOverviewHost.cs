/*
 * Keeps one instance of each tracker screen and a mode that decides which of them OnGui draws.
 * Screens call back through IBugOverview: a Show method changes the mode and, for most screens,
 * hands over the record to display. Changes to a record go the other way, forwarded to the
 * overview, which finds the record by id in its own list. Screens are made on first use and then
 * kept, so their state outlasts a switch to another screen.
 */
using Brassholm.Engine;

namespace Brassholm.BugTool;

/// <summary>
/// The tracker's host, placed on a scene object by scene data: draws one tracker screen at a time, full screen, in
/// each GUI pass. Its list is filled by code, as the tracker's server is not part of the game.
/// </summary>
public sealed class BugOverviewHost : Behavior, IBugOverview
{
    public BugHostMode mode;

    [NotSerialized]
    public BugOverviewGUI? overview;

    [NotSerialized]
    public BugAssignGUI? assigner;

    [NotSerialized]
    public BugDetailsGUI? details;

    [NotSerialized]
    public BugAttachmentsGUI? attachments;

    [NotSerialized]
    public BugScreenshotGUI? screenshot;

    /// <summary>The overview, made on first need.</summary>
    public BugOverviewGUI Overview => overview ??= new BugOverviewGUI { window = this };

    public BugAssignGUI Assigner => assigner ??= Made(new BugAssignGUI());

    public BugDetailsGUI Details => details ??= Made(new BugDetailsGUI());

    public BugAttachmentsGUI Attachments => attachments ??= Made(new BugAttachmentsGUI());

    public BugScreenshotGUI Screenshot => screenshot ??= Made(new BugScreenshotGUI());

    public bool InEditor() => false;

    public void Refresh()
    {
    }

    public void RemoveFromList(Bug bug) => Overview.RemoveFromList(bug);

    public void ShowOverview() => mode = BugHostMode.Overview;

    public void ShowScreenshot(Bug bug)
    {
        mode = BugHostMode.Screenshot;
        Screenshot.SetBug(bug);
    }

    public void ShowAssigner(Bug bug, BugAssignAction action)
    {
        mode = BugHostMode.Assigner;
        // The verb is the enum member's name, so AssignFix is passed as "AssignFix"; renaming a
        // member changes this text.
        Assigner.SetActionVerb(action.ToString());
        Assigner.SetBug(bug, action);
    }

    public void ShowDetails(Bug bug)
    {
        mode = BugHostMode.Details;
        Details.SetBug(bug);
    }

    public void ShowAttachments(Bug bug)
    {
        mode = BugHostMode.Attachments;
        _ = Attachments;
    }

    public void UpdateBugComment(int id, string comment) => Overview.UpdateBugComment(id, comment);

    public void UpdatePriority(int id, string priority) => Overview.UpdatePriority(id, priority);

    public void UpdateContactResponsible(int id, string contact_responsible) => Overview.UpdateContactResponsible(id, contact_responsible);

    public void UpdateBugFixer(int id, string fix_responsible) => Overview.UpdateBugFixer(id, fix_responsible);

    protected override void OnGui()
    {
        // The mode is read once per pass, so a screen that switches while drawing finishes its
        // pass and the new one appears in the next.
        switch (mode)
        {
            case BugHostMode.Assigner:
                Assigner.Draw();
                break;
            case BugHostMode.Details:
                Details.Draw();
                break;
            case BugHostMode.Attachments:
                Attachments.Draw();
                break;
            case BugHostMode.Screenshot:
                var screen = World.Gui.ScreenSize;
                Screenshot.Draw((int)screen.X, (int)screen.Y);
                break;
            // Takes Overview and also any number outside the enum, such as 7, so an unknown mode
            // still shows the list.
            default:
                Overview.Draw();
                break;
        }
    }

    private T Made<T>(T screen)
        where T : BugTrackerScreen
    {
        // The parent is set before the property stores the screen, so a screen obtained there can
        // already call back to this host.
        screen.SetParentOverview(this);
        return screen;
    }
}
