/*
 * Drives the bug reporter through a test world: a report is started, the test itself writes the
 * screenshot file, and the box is answered by presses on rectangles taken from the last recorded
 * GUI pass. xUnit builds the class anew for every test, so the world, the temporary data folder
 * and the lists of results and captures belong to one test. The reporter comes from a static
 * property and lives on an entity of that world. A finished report adds true for a send or false
 * for a cancel to the results. A second class covers the headless sample level and the test
 * component.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Brassholm.BugTool;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.BugTool;

public sealed class BugReporterTests : IDisposable
{
    /// <summary>
    /// The screenshot name takes day, hour, minute and second without leading zeros, so this moment
    /// gives "7 14 5 9"; the month is not part of it.
    /// </summary>
    private static readonly DateTimeOffset At = new(2026, 3, 7, 14, 5, 9, TimeSpan.Zero);
    private readonly string data = Directory.CreateTempSubdirectory("brassholm-bug-").FullName;
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly List<bool> results = [];
    private readonly List<string> captures = [];

    public BugReporterTests()
    {
        world = TestWorld.Checked(new WorldOptions
        {
            Capture = log,
            DataFolder = data,
            WallClock = new FixedClock(At),
            FrameLengthNanoseconds = 50_000_000,
        });
        world.Gui.ScreenSize = new Vector2(640, 360);
    }

    /// <summary>
    /// The world goes first because it works in the data folder; the recursive delete then takes
    /// the screenshots and planted entries with it.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// The default capture only notes the path and claims success. It writes no file, so a test has
    /// to call WriteShot before the box can open with an image. The hook is set before the report
    /// starts because the path is asked for during that call: tests read captures as soon as it
    /// returns.
    /// </summary>
    private BugReporter Report(Func<string, bool>? capture = null)
    {
        var reporter = BugReporter.instance;
        reporter.screenCapture = capture ?? (path =>
        {
            captures.Add(path);
            return true;
        });
        reporter.ScreenShotAndSend("101Home", results.Add, ["saved game", "settings"]);
        return reporter;
    }

    private static void WriteShot(string path, int width, int height) =>
        File.WriteAllBytes(path, Texture.Solid(width, height, new ColorRgba(0.2f, 0.4f, 0.6f, 1)).EncodePng());

    /// <summary>
    /// Searches the last drawn pass alone, so a frame must have run since the control appeared.
    /// First throws when the text is not there and takes the earliest control when several share
    /// it.
    /// </summary>
    private GuiRect RectOf(string text) => world.Gui.Recorder.LastPass.First(c => c.Text == text).Rect;

    /// <summary>
    /// Rectangles count y from the top and the pointer counts it from the bottom, so the centre is
    /// mirrored: on the 360 high screen a rectangle at y 100 with height 20 is pressed at 360 - 110
    /// = 250.
    /// </summary>
    private void Press(GuiRect rect) =>
        world.Gui.ManualPointer.Press(new Vector2(rect.X + (rect.Width / 2), world.Gui.ScreenSize.Y - (rect.Y + (rect.Height / 2))));

    [Fact]
    public void A_report_freezes_the_game_waits_for_its_screenshot_and_a_send_writes_the_reduced_copy_before_the_callback()
    {
        var reporter = Report();
        Assert.Equal(0, world.Clock.TimeScale);
        Assert.Equal(BugReporter.ObjectName, reporter.Entity.Name);
        Assert.True(Directory.Exists(Path.Combine(data, "Screenshots")));
        Assert.Equal("Screenshots/7 14 5 9", reporter.imagePath);
        Assert.Equal([Path.Combine(data, "Screenshots/7 14 5 9.png")], captures);

        world.RunFrames(5); // the file is not there yet
        Assert.False(reporter.showBugBox);
        WriteShot(captures[0], 1920, 1080);
        world.RunFramesUntil(() => reporter.showBugBox, 10, "the box to open once the screenshot exists");
        Assert.Equal((1920, 1080), (reporter.texFile!.Width, reporter.texFile.Height));

        // One more frame draws the open box, so its button is in the recorded pass; the frame
        // after the press handles it.
        world.RunFrame();
        Press(RectOf("Send Bugreport"));
        world.RunFrame();
        var small = Texture.Decode(File.ReadAllBytes(Path.Combine(data, "Screenshots/7 14 5 9small.png")), "small")!;
        Assert.Equal((853, 480), (small.Width, small.Height));
        Assert.Equal([true], results);
        Assert.False(reporter.showBugBox);
        Assert.Equal(0, world.Clock.TimeScale); // the caller's callback gives the time back, not the reporter
    }

    [Fact]
    public void Cancel_leaves_only_the_screenshot_and_the_next_report_starts_with_empty_fields_under_a_new_name()
    {
        var reporter = Report();
        WriteShot(captures[0], 64, 36);
        world.RunFramesUntil(() => reporter.showBugBox, 10, "the box to open");
        world.RunFrame();
        // Two presses go in before a frame runs. The typed text ending up in bugDescript shows
        // that the later one, on the text area, decides the focus.
        Press(RectOf(""));
        Press(world.Gui.Recorder.LastPass.First(c => c.Kind == GuiControlKind.TextArea).Rect);
        world.RunFrame();
        world.Input.Feed.Text("it broke");
        world.RunFrame();
        Assert.Equal("it broke", reporter.bugDescript);
        Press(RectOf("Cancel"));
        world.RunFrame();

        // A cancel writes no reduced copy. The full screenshot stays, and because the clock stands
        // still the next report meets its name and has to add the suffix 2.
        Assert.Equal([false], results);
        Assert.Equal(["7 14 5 9.png"], Directory.GetFiles(Path.Combine(data, "Screenshots")).Select(Path.GetFileName));
        Assert.Equal(("", ""), (reporter.email, reporter.bugDescript));

        // The same second of a later month must not overwrite the older report.
        Report();
        Assert.Equal("Screenshots/7 14 5 9 2", reporter.imagePath);
    }

    [Fact]
    public void A_capture_that_cannot_start_or_never_appears_ends_the_report_as_a_cancel()
    {
        // A capture that returns false ends the report inside the call, before any frame runs.
        Report(_ => false);
        Assert.Equal([false], results);

        // Here the capture claims success but no file follows, so the reporter must give up by
        // itself; 4000 is only the test's cap on the frames it waits.
        var reporter = Report();
        world.RunFramesUntil(() => results.Count == 2, 4000, "the file tests to run out");
        Assert.Equal([false, false], results);
        Assert.False(reporter.showBugBox);
        Assert.Single(log.At(LogLevel.Warning), e => e.Message.Contains("no screenshot appeared", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("pipe", "is a named pipe, not a folder")]
    [InlineData("dangling link", "is a link to a missing target, not a folder")]
    public void A_screenshot_folder_name_taken_by_something_else_is_named_in_the_warning_and_the_report_ends_as_a_cancel(string kind, string said)
    {
        var folder = Path.Combine(data, "Screenshots");
        switch (kind)
        {
            case "file":
                File.WriteAllText(folder, "keep");
                break;
            case "pipe":
                SpecialFiles.Plant(folder, SpecialFiles.Kind.Pipe, 0);
                break;
            default:
                File.CreateSymbolicLink(folder, Path.Combine(data, "gone"));
                break;
        }

        Report();

        Assert.Equal([false], results);
        // The folder problem is found before a capture is asked for, so no path was handed out.
        Assert.Empty(captures);
        var warning = Assert.Single(log.At(LogLevel.Warning)).Message;
        Assert.Contains("Screenshots in the data folder " + said, warning, StringComparison.Ordinal);
        Assert.Empty(log.At(LogLevel.Error));
        // No folder is put in place of the blocking entry, and the missing target of the link is
        // not created through it.
        Assert.False(Directory.Exists(folder));
        Assert.False(Path.Exists(Path.Combine(data, "gone")));
    }

    [Fact]
    public void An_unreadable_screenshot_or_an_unwritable_copy_logs_an_error_and_leaves_the_box_open_for_cancel()
    {
        var reporter = Report();
        // Three bytes are no image, but the file exists and that is enough to open the box.
        // texFile stays null, and a send then neither closes the box nor calls back.
        File.WriteAllBytes(captures[0], [1, 2, 3]);
        world.RunFramesUntil(() => reporter.showBugBox, 10, "the box to open");
        Assert.Null(reporter.texFile);
        world.RunFrame();
        Press(RectOf("Send Bugreport"));
        world.RunFrame();
        Assert.True(reporter.showBugBox);
        Assert.Empty(results);

        WriteShot(captures[0], 40, 20);
        // A folder under the name of the reduced copy makes its write fail although the screenshot
        // can now be decoded.
        Directory.CreateDirectory(Path.Combine(data, "Screenshots/7 14 5 9small.png"));
        Press(RectOf("Send Bugreport"));
        world.RunFrame();
        Assert.True(reporter.showBugBox);
        Press(RectOf("Cancel"));
        world.RunFrame();
        Assert.Equal([false], results);

        Assert.Contains(log.At(LogLevel.Error), e => e.Message.Contains("could not be read; the box opens", StringComparison.Ordinal));
        Assert.Contains(log.At(LogLevel.Error), e => e.Message.Contains("7 14 5 9small.png could not be written", StringComparison.Ordinal));
        log.Clear();
    }

    [Fact]
    public void A_destroyed_reporter_is_made_again_on_its_own_object()
    {
        // While the reporter lives, instance hands out the same object. Once its entity is
        // destroyed and a frame has run, the next read must build a new one instead of returning
        // the dead one.
        var first = BugReporter.instance;
        Assert.Same(first, BugReporter.instance);
        world.Destroy(first.Entity);
        world.RunFrame();
        var second = BugReporter.instance;
        Assert.NotSame(first, second);
        Assert.Equal(BugReporter.ObjectName, second.Entity.Name);
    }

    /// <summary>
    /// The width is width / height * 480 with the fraction dropped: 1920 by 1080 gives 853.33 and
    /// so 853, 2400 by 1080 gives 1066.67 and so 1066, not 1067.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 853)]
    [InlineData(2340, 1080, 1040)]
    [InlineData(2400, 1080, 1066)]
    [InlineData(700, 700, 480)]
    public void The_reduced_copy_is_480_high_and_as_wide_as_the_aspect_gives_in_single_precision(int width, int height, int expected) =>
        Assert.Equal(expected, BugSender.ReducedWidth(width, height));

    private sealed class FixedClock(DateTimeOffset at) : TimeProvider
    {
        /// <summary>
        /// Time never advances and the local zone is UTC, so file names come out the same on a
        /// machine in any time zone.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => at;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}

public sealed class BugReporterSampleWorldTests
{
    [Fact]
    public void In_the_headless_home_level_a_report_ends_as_a_cancel_and_the_callback_gives_the_time_back()
    {
        using var test = new TestWorld(repositoryContent: true);
        var world = test.World;
        world.Scenes.Load("101Home");
        world.RunFrames(2);
        var results = new List<bool>();
        test.Expect("the none backend draws no pixels");
        // The reporter leaves the time scale at 0, so the callback has to set it to 1 even when
        // the report ended as a cancel.
        BugReporter.instance.ScreenShotAndSend("101Home", ok =>
        {
            results.Add(ok);
            world.Clock.TimeScale = 1;
        }, []);
        world.RunFrame();

        Assert.Equal([false], results);
        Assert.Equal(1, world.Clock.TimeScale);
        // The listing throws on a missing folder, so this also shows that Screenshots was made
        // although no image came.
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(test.DataFolder!, "Screenshots")));
        Assert.Single(test.Capture.At(LogLevel.Warning));
    }

    [Fact]
    public void The_test_component_draws_its_button_and_notes_the_end_of_a_report()
    {
        using var test = new TestWorld();
        var probe = test.World.CreateEntity("Bugs").Add<BugTest>();
        test.World.RunFrames(2);
        Assert.Contains(test.World.Gui.Recorder.LastPass, c => c.Kind == GuiControlKind.Button && c.Text == "Report a bug");
        // Calls the callback by hand with no report running; only the line it logs matters here.
        probe.BugReporterReturned(true);
        Assert.True(test.Capture.Contains("BugReporter finished. Regards, the Earwig."));
    }
}
