/*
 * Covers the bug record: what its constructors fill in, how the serialized mirror copies it, how
 * an old format version is upgraded, and what the small developer and state helpers return. Most
 * tests work on plain objects; only the upgrade from an unreadable version builds a world, whose
 * log capture receives the error.
 */
using System;
using System.Globalization;
using Brassholm.BugTool;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.BugTool;

public sealed class BugTests
{
    private static readonly DateTime At = new(2026, 3, 7, 9, 5, 0);

    /// <summary>
    /// A record with a value for every constructor argument, in state Assigned; the tests vary only
    /// the attachments.
    /// </summary>
    private static Bug Full(string[] attachments) =>
        new(-7, BugState.Assigned, At, "10.0.0.1", "a@b.c", "shots/1", "High", "101Home", "build", "desc", "cmt", "Ash", "Birch", "there", "Cedar", "Elm", attachments);

    [Fact]
    public void The_constructors_fill_the_record_as_their_form_says()
    {
        var empty = new Bug();
        // The empty constructor leaves the texts null, while the attachments are an empty list
        // that can be read at once.
        Assert.Empty(empty.attachments);
        Assert.Null(empty.description);
        Assert.Null(empty.timeAsString);
        Assert.Equal((0, BugState.New, DateTime.MinValue), (empty.id, empty.state, empty.time));

        var report = new Bug(3, BugState.New, At, "ip", "", "", "Low", "s", "b", "d", "c");
        // The forms without an attachments argument still give two empty entries, although
        // settings and saved_game stay null.
        Assert.Equal(["", ""], report.attachments);
        // Join writes null and empty alike, so four bars show that all five fields are blank
        // without telling which of the two they hold.
        Assert.Equal("||||", string.Join("|", report.accept_responsible, report.fix_responsible, report.fix_source, report.resolution_responsible, report.contact_responsible));
        Assert.Equal("2026-03-07 09:05", report.timeAsString);
        Assert.Null(report.settings);
        Assert.Null(report.saved_game);

        var responsibles = new Bug(3, BugState.New, At, "ip", "", "", "Low", "s", "b", "d", "c", "Ash", "Birch", "src", "Cedar", "");
        Assert.Equal(["", ""], responsibles.attachments);
        Assert.Equal("Birch", responsibles.fix_responsible);

        string[] given = ["one", "two", "three"];
        var full = Full(given);
        // Changing the array after the call must not reach the record, so the constructor has to
        // copy it.
        given[0] = "changed";
        Assert.Equal(["one", "two", "three"], full.attachments);
        Assert.Equal("Ash|Birch|there|Cedar|Elm", string.Join("|", full.accept_responsible, full.fix_responsible, full.fix_source, full.resolution_responsible, full.contact_responsible));
        Assert.Equal("Bug{3 - New -  - d}", report.ToString());
    }

    [Fact]
    public void The_mirror_holds_the_state_number_and_the_attachments_in_order_under_the_nineteen_keys()
    {
        var mirror = new SerializedBug(Full(["first", "second"]));
        // Number and state travel as text, the state by its numeric value: Assigned becomes "1".
        Assert.Equal(("-7", "1"), (mirror.id, mirror.state));
        Assert.Equal(["first", "second"], mirror.attachments!);
        Assert.Equal(At.ToString(CultureInfo.InvariantCulture), mirror.time);

        // The keys are the property names themselves, so a property that is renamed, added or
        // moved fails here.
        string[] keys =
        [
            "id", "state", "time", "address", "email", "imagePath", "priority", "scene", "build_name", "description", "comment",
            "settings", "saved_game", "attachments", "accept_responsible", "fix_responsible", "fix_source", "resolution_responsible", "contact_responsible",
        ];
        Assert.Equal(keys, Array.ConvertAll(typeof(SerializedBug).GetProperties(), p => p.Name));
        Assert.Equal(["Bug"], Array.ConvertAll(typeof(SerializedBugParent).GetProperties(), p => p.Name));
        Assert.Equal(["Attachments"], Array.ConvertAll(typeof(SerializedBugAttachmentsParent).GetProperties(), p => p.Name));
        Assert.Equal(["x", "y"], new SerializedBugAttachments(new BugAttachments(["x", "y"])).attachments!);
        Assert.Equal("BugAttachments{x, y}", new BugAttachments(["x", "y"]).ToString());
        Assert.Null(Full([]).ToYaml());
        Assert.Null(Bug.FromYaml("Bug: {}", Bug.formatVersion));
        Assert.Equal("1.4", Bug.formatVersion);
    }

    /// <summary>
    /// Only major and minor count: 1.2.7 is treated as 1.2 and still upgraded. 2.0 has a smaller
    /// minor than 1.2 but a larger major, so its priority stays.
    /// </summary>
    [Theory]
    [InlineData("0.9", "Low")]
    [InlineData("1.0", "Low")]
    [InlineData("1.2", "Low")]
    [InlineData("1.2.7", "Low")]
    [InlineData("1.3", "Critical")]
    [InlineData("1.4", "Critical")]
    [InlineData("2.0", "Critical")]
    public void An_upgrade_from_1_2_or_older_sets_the_priority_low(string version, string expected)
    {
        var bug = new Bug { priority = "Critical" };
        bug.UpgradeFrom(version);
        Assert.Equal(expected, bug.priority);
    }

    /// <summary>
    /// A version needs two numeric parts: "1" lacks the minor, "one.two" has no numbers and the
    /// empty text has neither. The priority must survive, although a version of 1.2 or older would
    /// have set it to Low.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("one.two")]
    [InlineData("")]
    public void An_upgrade_from_an_unreadable_version_logs_an_error_and_changes_nothing(string version)
    {
        var log = new LogCapture();
        using var world = TestWorld.Checked(new WorldOptions { Capture = log });
        var bug = new Bug { id = 4, priority = "Critical", email = "secret@example.org" };
        bug.UpgradeFrom(version);

        Assert.Equal("Critical", bug.priority);
        var error = Assert.Single(log.At(LogLevel.Error));
        // The error names the record by its id and must keep the reporter's mail address out of
        // the log.
        Assert.Contains("Bug record 4", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Developer_texts_are_member_names_and_empty_for_any()
    {
        // Zero differs between the two types: ProjectDeveloper has the member Any there, shown as
        // an empty text, while ProjectFixer has no member at 0 and gives null. From 1 on both give
        // the same name for the same number.
        Assert.Equal("", ProjectDeveloperUtil.GetString(ProjectDeveloper.Any));
        Assert.Equal(ProjectDeveloperUtil.GetString((ProjectDeveloper)5), ProjectDeveloperUtil.GetString((ProjectFixer)5));
        Assert.Equal("Fir", ProjectDeveloperUtil.GetString((ProjectFixer)5));
        Assert.Null(ProjectDeveloperUtil.GetString((ProjectFixer)0));
    }

    [Fact]
    public void The_utilities_move_only_the_state_and_show_a_blank_four_pixel_image()
    {
        var bug = Full(["a"]);
        // The last step goes from Resolved back to Assigned, so the helpers set the state without
        // asking for the earlier one. The fixer's name is left alone.
        BugUtility.FixBug(bug);
        Assert.Equal(BugState.Fixed, bug.state);
        BugUtility.ResolveBug(bug);
        Assert.Equal(BugState.Resolved, bug.state);
        BugUtility.AssignBug(bug);
        Assert.Equal(BugState.Assigned, bug.state);
        Assert.Equal("Birch", bug.fix_responsible);
        var image = BugUtility.GetTexture(bug);
        Assert.Equal((4, 4), (image.Width, image.Height));
    }
}
