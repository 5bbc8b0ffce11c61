/*
 * Follows the tracker host as it moves between the overview and its assign, details, attachments
 * and screenshot screens. The tests open records through the shared TrackerFixture, press the
 * buttons that were drawn, and then compare the host's mode, the fields of the screen and the
 * record itself. Screens work on the same record objects that the overview lists, so an edit shows
 * at once in the list the test holds. A record leaves that list only when the overview is drawn
 * again, which is why some tests press Cancel before they look.
 */
using System;
using System.Linq;
using System.Numerics;
using Brassholm.BugTool;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.BugTool;

public sealed class BugOverviewHostTests : IDisposable
{
    private readonly TrackerFixture t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The position at x 0 picks the action button of the screen out of any other button with the
    /// same text; Single fails if that is not unique.
    /// </summary>
    private GuiDrawCall Action(string verb) => t.Pass.Single(c => c.Kind == GuiControlKind.Button && c.Text == verb && c.Rect.X == 0);

    /// <summary>
    /// Opens the popup of a field and presses a name in it. The field can show the same name as an
    /// entry, so the entry is found by its clip and by lying to the right of the field.
    /// </summary>
    private void Choose(GuiDrawCall field, string developer)
    {
        t.Press(field);
        t.Press(t.Pass.Single(c => c.Kind == GuiControlKind.Button && c.Text == developer && c.Clip is not null && c.Rect.X > field.Rect.X));
    }

    [Fact]
    public void Assign_with_fresh_settings_waits_for_two_developers_then_applies_once_and_the_record_leaves_at_the_next_overview_draw()
    {
        t.Open(TrackerFixture.Records());
        var bug = t.Overview.bugs[2];
        t.Press(t.Row(2).Single(c => c.Text == "Assign"));
        Assert.Equal((BugHostMode.Assigner, "Assign"), (t.Host.mode, t.Host.Assigner.action_verb));
        // ProjectFixer has no member with value 0, so a field without a developer shows the number
        // "0". Fresh settings offer no default, which leaves both fields like that.
        var fields = t.All("0");
        Assert.Equal(2, fields.Length);
        Assert.True(Action("Assign").Disabled);

        Choose(fields[0], "Any");
        Assert.Equal(0, (int)t.Host.Assigner.accept_responsible);
        Assert.True(Action("Assign").Disabled);

        // Once Ash is chosen only one "0" is left, so the same expression now finds the second
        // field, the fix responsible.
        Choose(t.All("0")[0], "Ash");
        Assert.True(Action("Assign").Disabled);
        Choose(t.All("0")[0], "Birch");
        Assert.False(Action("Assign").Disabled);

        t.Press(t.Pass.Last(c => c.Kind == GuiControlKind.TextArea));
        t.World.Input.Feed.Text("seen");
        t.World.RunFrame();
        t.Press(Action("Assign"));
        Assert.Equal((BugState.Assigned, "Ash", "Birch", "seen"), (bug.state, bug.accept_responsible, bug.fix_responsible, bug.comment));
        // The two names are kept as defaults in the shared editor settings when the action is
        // applied, not when they are chosen.
        Assert.Equal((ProjectFixer.Ash, ProjectFixer.Birch), (BugEditorConfig.config.defaultAcceptResponsible, BugEditorConfig.config.defaultFixResponsible));
        // The screen stays open with its button disabled, so a second press cannot apply the
        // action again. The record remains in the list until Cancel brings the overview back.
        Assert.Equal(BugHostMode.Assigner, t.Host.mode);
        Assert.True(Action("Assign").Disabled);
        Assert.Contains(bug, t.Overview.bugs);

        t.Press("Cancel");
        Assert.Equal(BugHostMode.Overview, t.Host.mode);
        Assert.DoesNotContain(bug, t.Overview.bugs);
        Assert.Equal(3, t.Overview.bugs.Count);
    }

    [Fact]
    public void Fix_proposes_this_machine_and_the_time_so_it_applies_at_once_and_reassign_keeps_the_record_with_its_new_fixer()
    {
        var bugs = TrackerFixture.Records();
        t.Open(bugs, 2);
        var assigned = bugs[3];
        t.Press(t.Row(3).Single(c => c.Text == "Fix"));
        // The source is proposed from the machine name and the current time to the minute, which
        // fills the field and enables the button without any typing.
        Assert.Equal("bench-7 2026-03-07 14:05", t.Host.Assigner.fix_source);
        Assert.False(Action("Fix").Disabled);
        t.Press("Cancel");
        // The proposal lives in the assigner only, so a cancel leaves the record as it was.
        Assert.Equal((BugState.Assigned, ""), (assigned.state, assigned.fix_source));

        t.Press(t.Row(3).Single(c => c.Text == "Reassign"));
        Assert.Equal("Birch", Assert.Single(t.All("Birch")).Text);
        Choose(t.Only("Birch"), "Oak");
        t.Press(Action("Reassign"));
        t.Press("Cancel");
        // Unlike Assign, Reassign keeps the state Assigned, so the record still belongs on this
        // tab and must not be taken out.
        Assert.Contains(assigned, t.Overview.bugs);
        Assert.Equal(("Oak", BugState.Assigned), (assigned.fix_responsible, assigned.state));
        Assert.Equal(["3"], t.Row(3).Where(c => c.Text == "3").Select(c => c.Text));
    }

    [Fact]
    public void A_responsible_that_names_no_developer_becomes_none_with_a_warning_and_the_later_fields_still_load()
    {
        var assign = t.Host.Assigner;
        // The first record fills every field, so that a value left over from it would show after
        // the second SetBug.
        assign.SetBug(new Bug(7, BugState.New, DateTime.MinValue, "", "", "", "Low", "", "", "", "old", "Ash", "Oak", "desk 4", "Pine", ""), BugAssignAction.AssignFixResolve);
        var odd = new Bug(8, BugState.New, DateTime.MinValue, "", "", "", "Low", "", "", "", "new", "Nobody", "", "bench", "Rowan", "");
        assign.SetBug(odd, BugAssignAction.AssignFixResolve);

        // The empty fix responsible takes the default (none), not the earlier record's Oak.
        Assert.Equal((0, 0, "bench", ProjectFixer.Rowan, "new"), ((int)assign.accept_responsible, (int)assign.fix_responsible, assign.fix_source, assign.resolution_responsible, assign.comment));
        Assert.False(assign.CanAct);
        var warning = Assert.Single(t.Log.At(LogLevel.Warning));
        // The warning must not repeat the unknown name. It also must not stop the loading: the
        // source, the resolver and the comment behind it still arrive.
        Assert.DoesNotContain("Nobody", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Details_edit_the_record_itself_save_the_comment_to_the_first_of_its_id_and_a_same_priority_choice_updates_nothing()
    {
        var bugs = TrackerFixture.Records();
        t.Open(bugs);
        var second = bugs[1];
        t.Press(t.Row(1, 1).Single(c => c.Text == "Details"));
        Assert.Equal((BugHostMode.Details, BugPriority.Critical), (t.Host.mode, t.Host.Details.priority));
        Assert.Contains(t.Pass, c => c.Text == "Bug #1" && c.Style.FontSize == 20);
        Assert.Contains(t.Pass, c => c.Text == "ann@example.org");

        t.Press(t.Pass.Single(c => c.Kind == GuiControlKind.TextArea && c.Text == "second"));
        t.World.Input.Feed.Text("!");
        t.World.RunFrame();
        // Typing changes the opened record at once, without a save. The other record with id 1 is
        // reached only by "Save comment", which looks up the first record of the id.
        Assert.Equal(("second!", "first"), (second.comment, bugs[0].comment));
        t.Press("Save comment");
        Assert.Equal("second!", bugs[0].comment);

        t.Press("Critical");
        var window = t.Pass.First(c => c.Kind == GuiControlKind.Window);
        Assert.Equal(("Priority", (14 * 24) + 36f), (window.Text, window.Rect.Height));
        // The screen is 800 high and the popup 372, so it is moved up to y 428 instead of opening
        // below the field.
        Assert.Equal(800 - window.Rect.Height, window.Rect.Y); // the field sits low: the popup stays on the screen
        // The field shows "Critical" too, so the clip is compared with the window to hit the popup
        // entry. Choosing the value already set sends no update, and the first record keeps High.
        t.Press(t.Pass.Single(c => c.Text == "Critical" && c.Clip == window.Rect));
        Assert.Equal("High", bugs[0].priority);

        t.Press("Critical");
        t.Press(t.Pass.Single(c => c.Text == "Low" && c.Clip is not null));
        Assert.Equal(("Low", "Low"), (second.priority, bugs[0].priority));

        // The contact field is the last control that shows "Any". Its choice goes to the opened
        // record and to the first one of the id.
        t.Press(t.All("Any").Last());
        t.Press(t.Pass.Single(c => c.Text == "Elm" && c.Clip is not null));
        Assert.Equal(("Elm", "Elm"), (second.contact_responsible, bugs[0].contact_responsible));
    }

    [Fact]
    public void Attachments_wait_for_the_server_with_a_way_back_and_page_through_a_record_given_by_hand()
    {
        t.Open(TrackerFixture.Records());
        t.Press(t.Row(1).Single(c => c.Text == "Details"));
        t.Press("Attachments");
        Assert.Equal(BugHostMode.Attachments, t.Host.mode);
        Assert.Equal(20, t.Only("Fetching attachments from server").Style.FontSize);
        t.Press("Back");
        Assert.Equal(BugHostMode.Overview, t.Host.mode);

        var screen = t.Host.Attachments;
        screen.bug = new Bug(6, BugState.New, DateTime.MinValue, "", "", "", "Low", "", "", "", "", ["log one", "log two"]);
        // An index of 9 is out of range for two attachments and must be drawn as the last one,
        // index 1, with Next disabled.
        screen.attachmentIndex = 9;
        t.Host.ShowAttachments(screen.bug);
        t.World.RunFrame();
        Assert.Equal((1, "Bug #6 attachments"), (screen.attachmentIndex, t.Pass.First(c => c.Kind == GuiControlKind.Label).Text));
        Assert.True(t.Only("Next").Disabled);
        t.Press("Previous");
        Assert.Contains(t.Pass, c => c.Text == "log one");
        Assert.True(t.Only("Previous").Disabled);

        // With the list emptied under the open screen there is no valid index left; the screen
        // shows an error and its Back still works, this time to the details.
        screen.bug.attachments.Clear();
        t.World.RunFrame();
        Assert.Contains(t.Pass, c => c.Text == "Error");
        t.Press("Back");
        Assert.Equal(BugHostMode.Details, t.Host.mode);
    }

    [Fact]
    public void The_screenshot_screen_fits_the_blank_image_to_the_screen_and_any_press_goes_back()
    {
        t.Open(TrackerFixture.Records());
        t.Press(t.Row(1).Single(c => c.Text == "Screenshot"));
        Assert.Equal(BugHostMode.Screenshot, t.Host.mode);
        var image = Assert.Single(t.Pass, c => c.Kind == GuiControlKind.Image);
        // The blank image is square, so the height of 800 limits it to 800 by 800, and 126 is the
        // margin on either side of a screen 1052 wide.
        Assert.Equal((new GuiRect(126, 0, 800, 800), 4), (image.Rect, image.Image!.Width));
        // The press lies in the left margin, outside the image, to show that the place does not
        // matter.
        t.PressAt(new Vector2(5, 5));
        Assert.Equal(BugHostMode.Overview, t.Host.mode);
    }
}
