/*
 * Draws the bug overview in a test world and checks its tabs, columns, rows, search, fixer filter
 * and delete confirmation. The shared TrackerFixture opens the overview with given records on a
 * given tab, sends presses and returns the controls of the last pass, so assertions read what was
 * drawn as well as the public state of the overview. The records include two with id 1, which lets
 * the tests tell a change to the first match from one to every match. The search tests set the
 * filter and the records directly and read the filtered list without drawing.
 */
using System;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Brassholm.BugTool;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.BugTool;

public sealed class BugOverviewGUITests : IDisposable
{
    private readonly TrackerFixture t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void Without_records_the_overview_draws_the_tabs_refresh_the_search_and_the_header_and_refreshes_once_per_tab_change()
    {
        // The first frame holds only the tabs and Refresh; the search field, the list and the
        // header need later frames. The two empty texts in the longer list are the text field and
        // the scroll view, as their kinds show.
        t.World.RunFrame();
        Assert.Equal(["All Open", "Unassigned", "Assigned", "Fixed", "Resolved", "Refresh"], t.Pass.Select(c => c.Text));

        t.World.RunFrames(3);
        Assert.Equal(
            ["All Open", "Unassigned", "Assigned", "Fixed", "Resolved", "Refresh", "", "", "ID", "Pr", "Description", "Comments"],
            t.Pass.Select(c => c.Text));
        Assert.Equal([GuiControlKind.TextField, GuiControlKind.ScrollView], t.Pass.Skip(6).Take(2).Select(c => c.Kind));
        Assert.True(t.Pass.Single(c => c.Text == "Unassigned").Focused);
        // Several frames have run but one request went out, so a request follows a tab change or
        // Refresh and not a draw.
        Assert.Equal((1, "Unassigned-Bugs"), (t.Overview.requestCount, t.Overview.lastRequest));

        t.Press("Assigned");
        t.World.RunFrames(3);
        Assert.Equal((2, "Assigned-Bugs", 2), (t.Overview.requestCount, t.Overview.lastRequest, t.Overview.currentTab));
        t.Press("Refresh");
        t.World.RunFrames(3);
        Assert.Equal(3, t.Overview.requestCount);
    }

    /// <summary>
    /// The units are five, plus one for each label and each button. Tab 1 has no labels and six
    /// buttons, so 5 + 0 + 6 = 11; tab 4 has two and three, so 10.
    /// </summary>
    [Theory]
    [InlineData(0, 10, new[] { "State", "Fixer", "Resolver" }, new[] { "Details", "Screenshot" })]
    [InlineData(1, 11, new string[0], new[] { "Details", "Screenshot", "Assign", "Fix", "Resolve", "Delete" })]
    [InlineData(2, 11, new[] { "Acceptor", "Resolver" }, new[] { "Details", "Screenshot", "Reassign", "Fix" })]
    [InlineData(4, 10, new[] { "Resolver", "Contact" }, new[] { "Details", "Screenshot", "Reopen" })]
    public void Columns_split_the_list_into_units_after_the_id_and_priority_columns(int tab, int units, string[] labels, string[] buttons)
    {
        t.Open([new(5, BugState.New, DateTime.MinValue, "", "", "shot", "Low", "", "", "", "")], tab);
        // With 10 units u is 100, so on tab 0 the labels start at 52 + 500 = 552, 652 and 752 and
        // the buttons at 852 and 952. With 11 units u is about 90.9, hence the rounding in the
        // button check.
        var u = 1000f / units;
        for (var k = 0; k < labels.Length; k++)
        {
            var header = t.Only(labels[k]).Rect;
            Assert.Equal((52 + ((5 + k) * u), u), (header.X, header.Width));
        }

        var row = t.Row(5);
        var drawn = row.Where(c => c.Kind == GuiControlKind.Button).ToArray();
        Assert.Equal(buttons, drawn.Select(c => c.Text));
        for (var i = 0; i < buttons.Length; i++)
        {
            Assert.Equal(52 + ((5 + labels.Length + i) * u), drawn[i].Rect.X, 3);
        }

        Assert.Equal(36, row[0].Rect.Height);
        if (tab == 0)
        {
            Assert.Equal([552f, 652f, 752f, 852f, 952f], row.Where(c => c.Rect.X >= 552).Select(c => c.Rect.X));
        }
    }

    [Fact]
    public void Rows_show_each_priority_icon_a_disabled_screenshot_button_without_image_and_read_only_texts_at_full_strength()
    {
        var bugs = TrackerFixture.Records();
        string[] priorities = ["Low", "High", "Critical", "Longterm", "Declined"];
        for (var i = 0; i < priorities.Length; i++)
        {
            bugs.Add(new(10 + i, BugState.New, DateTime.MinValue, "", "", "x", priorities[i], "", "", "", ""));
        }

        t.Open(bugs);
        for (var i = 0; i < priorities.Length; i++)
        {
            var icon = Assert.Single(t.Row(10 + i), c => c.Kind == GuiControlKind.Image).Image!;
            // The file extension is cut off before the comparison, so the icon for Low has to end
            // in "Low16" whatever its folder.
            Assert.EndsWith(priorities[i] + "16", icon.Name.Replace(".png", "", StringComparison.Ordinal), StringComparison.Ordinal);
            Assert.Equal((16, 16), (icon.Width, icon.Height));
        }

        var unknown = t.Row(2);
        // Record 2 gets the first icon of the array. It also has no image, which disables its
        // screenshot button, while record 1 keeps its button enabled.
        Assert.Same(t.Overview.priorityIcons![0], unknown.Single(c => c.Kind == GuiControlKind.Image).Image);
        Assert.True(unknown.Single(c => c.Text == "Screenshot").Disabled);
        Assert.False(t.Row(1).Single(c => c.Text == "Screenshot").Disabled);
        var description = unknown.Single(c => c.Text == "Magnet FLICKERS");
        // The text area is disabled to make it read-only, and its colour has an alpha of 2 so that
        // the text still shows at full strength.
        Assert.Equal((GuiControlKind.TextArea, true, 2f), (description.Kind, description.Disabled, description.Style.Color.W));
        Assert.False(unknown.Single(c => c.Text == "Delete").Disabled);
        Assert.Equal(new Vector4(1, 0, 0, 1), unknown.Single(c => c.Text == "Delete").Style.Color);
    }

    [Fact]
    public void Delete_arms_a_confirm_for_three_seconds_and_confirm_takes_every_record_of_that_id_out_at_the_end_of_the_draw()
    {
        t.Open(TrackerFixture.Records());
        // Presses Delete on the second of the two records with id 1. Nothing is removed yet, and
        // only the pressed row changes to Confirm: the row above it, with the same id, still shows
        // Delete.
        t.Press(t.Row(1, 1).Single(c => c.Text == "Delete"));
        Assert.Equal(4, t.Overview.bugs.Count);
        Assert.Equal(["Delete", "Confirm"], [.. t.Pass.Where(c => c.Text is "Delete" or "Confirm" && c.Rect.Y < 200).Select(c => c.Text).Take(2)]);

        var armed = t.Overview.confirmTime;
        // The limit is measured in real time from the moment of arming. The extra frame draws the
        // list once more after the limit has passed.
        t.World.RunFramesUntil(() => t.World.Clock.RealTime >= armed + 3, 100, "the confirmation to run out");
        t.World.RunFrame();
        Assert.Empty(t.All("Confirm"));

        t.Press(t.Row(1).Single(c => c.Text == "Delete"));
        t.Press(t.Only("Confirm"));
        // Removal goes by id, so both records with id 1 leave although only one was confirmed. The
        // list of pending deletions must be empty again, or the ids would be taken out once more
        // at a later draw.
        Assert.Equal([2, 3], t.Overview.bugs.Select(b => b.id));
        Assert.Empty(t.Overview.deletedBugs);
    }

    /// <summary>
    /// The cases reach different fields, among them the description, the address and the fixer. "["
    /// is no valid expression and acts like no filter, while a valid one without a match gives an
    /// empty list.
    /// </summary>
    [Theory]
    [InlineData("flickers", new[] { 2 })]
    [InlineData("door.*again", new[] { 1 })]
    [InlineData("10\\.0\\.0\\.3", new[] { 3 })]
    [InlineData("birch", new[] { 3 })]
    [InlineData("[", new[] { 1, 1, 2, 3 })]
    [InlineData("Screenshots", new int[0])]
    public void The_search_is_a_case_insensitive_expression_and_an_invalid_one_lets_every_record_through(string filter, int[] ids)
    {
        t.Overview.filter = filter;
        t.Overview.bugs = TrackerFixture.Records();
        Assert.Equal(ids, t.Overview.filtered_bugs.Select(b => b.id));
    }

    /// <summary>
    /// The record time reads 03/04/2026 05:06:07 in the invariant form and would start with
    /// 04.03.2026 in German, so the second pattern finds nothing unless the thread culture leaks
    /// in.
    /// </summary>
    [Theory]
    [InlineData("03/04/2026 05:06", true)]
    [InlineData("04\\.03\\.2026", false)]
    public void The_search_reads_a_record_time_in_the_invariant_form_whatever_the_thread_culture(string filter, bool found)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            t.Overview.bugs = [new(7, BugState.New, new DateTime(2026, 3, 4, 5, 6, 7), "", "", "", "", "", "", "", "")];
            t.Overview.filter = filter;
            Assert.Equal(found ? [7] : [], t.Overview.filtered_bugs.Select(b => b.id).ToArray());
        }
        finally
        {
            // The thread goes on to run other tests, so the culture is put back even when an
            // assertion fails.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_search_that_runs_out_of_time_lets_every_record_through()
    {
        // The nested repeats can split forty letters in a huge number of ways, and the final "!"
        // makes all of them fail, so the match runs into its time limit. That record passes for
        // this reason, while "b" simply matches.
        t.Overview.bugs = [new() { description = new string('a', 40) + "!" }, new() { description = "b" }];
        t.Overview.filter = @"^(\w+\s?)*$";
        Assert.Equal(2, t.Overview.filtered_bugs.Count());
    }

    [Fact]
    public void The_developer_filter_popup_opens_at_its_field_owns_its_presses_and_keeps_only_that_exact_fixer()
    {
        var bugs = TrackerFixture.Records();
        // The lower-case "birch" is there to show that the fixer filter compares exactly, unlike
        // the search.
        bugs.Add(new(4, BugState.Assigned, DateTime.MinValue, "", "", "", "Low", "", "", "", "", "", "birch", "", "", ""));
        t.Open(bugs, 2);
        Assert.Equal([1, 1, 2, 3, 4], t.Overview.fixer_bugs.Select(b => b.id));

        var field = t.Only("Any").Rect;
        t.Press("Any");
        var window = t.Pass.First(c => c.Kind == GuiControlKind.Window);
        // The popup opens 100 to the right of the field and right below it. Its height is 24 for
        // each of the 14 names, Any included, plus 36, which makes 372.
        Assert.Equal(("Fix responsible", new GuiRect(field.X + 100, field.Y + field.Height, 150, (14 * 24) + 36)), (window.Text, window.Rect));
        Assert.Equal(Enum.GetNames<ProjectDeveloper>(), t.Pass.Skip(1).Take(14).Select(c => c.Text));

        // The title bar lies over the search field: the press stays in the popup.
        t.PressAt(new Vector2(window.Rect.X + 10, window.Rect.Y + 5));
        Assert.Equal(0, t.World.Gui.FocusedTextControl);
        Assert.True(t.Overview.modular);

        t.Press(t.Pass.Single(c => c.Text == "Birch" && c.Kind == GuiControlKind.Button));
        Assert.Equal(ProjectDeveloper.Birch, t.Overview.developer);
        Assert.False(t.Overview.modular);
        // Picking a name filters nothing on the server by itself: the last request is still the
        // plain one until Refresh sends the fixer along.
        Assert.Equal("Assigned-Bugs", t.Overview.lastRequest);
        t.Press("Refresh");
        Assert.Equal("Assigned-Bugs-By-Fixer Birch", t.Overview.lastRequest);
        Assert.Equal([3], t.Overview.fixer_bugs.Select(b => b.id));
        Assert.Single(t.All("3"));
        Assert.Empty(t.All("4"));

        t.Press("Birch");
        // A press outside the open popup closes it.
        t.PressAt(new Vector2(1000, 700));
        Assert.False(t.Overview.modular);
    }

    [Fact]
    public void Updates_reach_the_first_record_of_an_id_and_reopen_takes_the_record_out_as_new()
    {
        t.Overview.bugs = TrackerFixture.Records();
        t.Host.UpdateBugComment(1, "seen");
        t.Host.UpdatePriority(1, "Low");
        t.Host.UpdateContactResponsible(1, "Elm");
        // No record has id 9, and the update must pass without an exception.
        t.Host.UpdateBugFixer(9, "Oak");
        Assert.Equal(("seen", "Low", "Elm"), (t.Overview.bugs[0].comment, t.Overview.bugs[0].priority, t.Overview.bugs[0].contact_responsible));
        Assert.Equal(("second", "Critical"), (t.Overview.bugs[1].comment, t.Overview.bugs[1].priority));

        var resolved = t.Overview.bugs[3];
        resolved.state = BugState.Resolved;
        t.Open(t.Overview.bugs, 4);
        t.Press(t.Row(3).Single(c => c.Text == "Reopen"));
        // The record object itself becomes New, and it leaves the list because it no longer
        // belongs on the Resolved tab.
        Assert.Equal(BugState.New, resolved.state);
        Assert.DoesNotContain(resolved, t.Overview.bugs);
    }
}
