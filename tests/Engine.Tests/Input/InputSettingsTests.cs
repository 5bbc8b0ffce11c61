/*
 * Checks how axis settings turn keys and pad sticks into axis values, and how faulty settings are
 * reported and repaired. Most tests build an InputState through Make with one axis, push events
 * into its Feed, advance time with Frame and then read Axis or AxisRaw. The order matters, because
 * fed input shows in the axes after the next frame begins. Other tests compare the sample settings
 * with the content file, or load broken entries and inspect the captured log.
 */
using System;
using System.IO;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class InputSettingsTests
{
    private readonly LogCapture capture = new();
    private readonly Logger log = new();
    private long frame;

    public InputSettingsTests() => log.AddSink(capture);

    /// <summary>
    /// A reading equal to the dead zone still counts as inside, so 0.2 gives 0. Outside it the
    /// value isn't rescaled: 0.3 stays 0.3. Readings beyond 1 are clamped, even with no dead zone.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.2f, 0f)]
    [InlineData(0.2f, 0.2f, 0f)]
    [InlineData(0.3f, 0.2f, 0.3f)]
    [InlineData(-0.5f, 0.2f, -0.5f)]
    [InlineData(-0.5f, 0f, -0.5f)]
    [InlineData(1.5f, 0f, 1f)]
    public void A_pad_reading_inside_the_dead_zone_reads_zero_and_outside_passes_unchanged(
        float stick, float deadZone, float expected)
    {
        var input = Make(new AxisSettings { Name = "A", Pad = 1, PadAxis = PadAxis.LeftX, DeadZone = deadZone });
        input.Feed.PadConnected(1, "Pad");
        input.Feed.PadAxis(1, PadAxis.LeftX, stick);
        Frame(input, 0.1);

        Assert.Equal(expected, input.Axis("A"));
        Assert.Equal(expected, input.AxisRaw("A"));
    }

    [Fact]
    public void The_axis_moves_toward_its_target_at_its_rate_per_unscaled_second()
    {
        var input = Make(new AxisSettings
        {
            Name = "A",
            Positive = [KeyCodes.RightArrow],
            Negative = [KeyCodes.LeftArrow],
            Rate = 2,
        });
        input.Feed.KeyDown(KeyCodes.RightArrow);
        Frame(input, 0.1);
        // Rate 2 for 0.1 seconds moves the value by 0.2, while AxisRaw shows the target at once.
        // The next 0.3 seconds add 0.6, and the 0.5 after that would add 1.0 but stops at the
        // target, 1.
        Assert.Equal(0.2f, input.Axis("A"), 5);
        Assert.Equal(1f, input.AxisRaw("A"));

        Frame(input, 0.3);
        Assert.Equal(0.8f, input.Axis("A"), 5);
        Frame(input, 0.5);
        Assert.Equal(1f, input.Axis("A"));

        // Both directions held cancel out; the value heads back to 0 at the same rate.
        input.Feed.KeyDown(KeyCodes.LeftArrow);
        Frame(input, 0.25);
        Assert.Equal(0f, input.AxisRaw("A"));
        Assert.Equal(0.5f, input.Axis("A"), 5);

        input.Feed.KeyUp(KeyCodes.RightArrow);
        // The target is now -1 and the value is 0.5. One second allows a step of 2, more than the
        // 1.5 needed, so it lands on -1 without overshooting.
        Frame(input, 1);
        Assert.Equal(-1f, input.Axis("A"));
    }

    [Fact]
    public void Settled_axes_follow_settings_applied_again_at_the_next_frame_without_any_input()
    {
        var input = Make(new AxisSettings { Name = "A", Positive = [KeyCodes.RightArrow] });
        input.Feed.KeyDown(KeyCodes.RightArrow);
        Frame(input, 0.1);
        Frame(input, 0.1);
        Assert.Equal(1f, input.Axis("A"));

        // The key stays down and nothing new is fed, so the change from 1 to -1 must come from the
        // settings alone. An axis that skipped work once settled would fail here.
        input.ApplySettings(new InputSettings { Axes = [new AxisSettings { Name = "A", Negative = [KeyCodes.RightArrow] }] });
        Frame(input, 0.1);
        Assert.Equal(-1f, input.Axis("A"));
    }

    [Fact]
    public void Keys_and_pad_add_up_and_are_clamped()
    {
        var input = Make(new AxisSettings
        {
            Name = "A",
            Positive = ['d'],
            Pad = 0,
            PadAxis = PadAxis.LeftX,
        });
        // The axis asks for pad 0 and yet reads pad 3, so 0 does not mean one fixed pad. Key and
        // stick sum to 1 + 0.5 = 1.5, clamped to 1; later 1 - 0.75 gives 0.25.
        input.Feed.PadConnected(3, "Pad");
        input.Feed.PadAxis(3, PadAxis.LeftX, 0.5f);
        input.Feed.KeyDown('d');
        Frame(input, 0.1);
        Assert.Equal(1f, input.Axis("A"));

        input.Feed.PadAxis(3, PadAxis.LeftX, -0.75f);
        Frame(input, 0.1);
        Assert.Equal(0.25f, input.Axis("A"));
    }

    [Fact]
    public void Sample_settings_feed_joy8_and_joy9_from_the_first_pad_left_stick_with_y_negative_when_up()
    {
        var input = new InputState(log);
        input.Feed.PadConnected(1, "Pad");
        input.Feed.PadAxis(1, PadAxis.LeftX, -0.9f);
        input.Feed.PadAxis(1, PadAxis.LeftY, -1f);
        Frame(input, 1 / 60.0);

        Assert.Equal(-0.9f, input.Axis("Joy8"));
        Assert.Equal(-1f, input.Axis("Joy9"));
        Assert.Equal(-0.9f, input.Axis("Horizontal"));
        Assert.Equal(-1f, input.Axis("Vertical"));
    }

    [Fact]
    public void Every_axis_the_game_reads_has_a_source_in_the_sample_and_an_unknown_axis_reads_zero()
    {
        var sample = InputSettings.CreateSample();
        string[] names =
        [
            "Horizontal", "Vertical", "5th axis", "6th axis", "12th axis", "13th axis",
            "Joy0", "Joy1", "Joy2", "Joy3", "Joy4", "Joy5", "Joy6", "Joy7", "Joy8", "Joy9",
        ];
        foreach (var name in names)
        {
            var axis = sample.Axes.Find(a => a.Name == name);
            Assert.True(axis is { HasNoSource: false }, name);
        }

        var input = new InputState(log);
        Assert.Equal(0f, input.Axis("Joy10"));
        // Asking twice is deliberate: an unknown axis warns once, not on each read, which would
        // flood the log from a game loop.
        Assert.Equal(0f, input.Axis("Joy10"));
        Assert.Single(capture.At(LogLevel.Warning));
    }

    [Fact]
    public void An_axis_without_a_source_reads_zero()
    {
        var input = Make(new AxisSettings { Name = "Silent" });
        input.Feed.KeyDown('a');
        Frame(input, 1);
        Assert.Equal(0f, input.Axis("Silent"));
        // An axis that is set up but has no source is legal and stays silent, unlike an unknown
        // name.
        Assert.Empty(capture.At(LogLevel.Warning));
    }

    [Fact]
    public void The_settings_file_in_content_matches_the_sample_settings()
    {
        var path = Path.Combine(RepositoryRoot(), "content", "resources", "Settings", "Input.json");
        var loaded = InputSettings.FromJson(File.ReadAllText(path), path, log);

        Assert.NotNull(loaded);
        Assert.Empty(capture.Entries);
        var sample = InputSettings.CreateSample();
        Assert.Equal(sample.Axes.Count, loaded.Axes.Count);
        for (var i = 0; i < sample.Axes.Count; i++)
        {
            var (a, b) = (sample.Axes[i], loaded.Axes[i]);
            Assert.Equal((a.Name, a.Pad, a.PadAxis, a.DeadZone, a.Rate), (b.Name, b.Pad, b.PadAxis, b.DeadZone, b.Rate));
            // The key lists are compared on their own because a tuple would compare them by
            // reference, while Assert.Equal on lists compares their elements.
            Assert.Equal(a.Positive, b.Positive);
            Assert.Equal(a.Negative, b.Negative);
        }
    }

    [Fact]
    public void Bad_axis_entries_are_logged_with_their_json_path_and_the_rest_loads()
    {
        const string Json = """
            {"type": "InputSettings", "fields": {"axes": [
              {"name": "A", "positive": ["Right Arrow", 9999], "padAxis": "Sideways", "deadZone": 2},
              {"positive": [32]},
              {"name": "B", "negative": [276], "rate": 3.5}
            ]}}
            """;
        var settings = InputSettings.FromJson(Json, "Input.json", log);

        Assert.NotNull(settings);
        // A bad field costs only that field: A keeps its good key and falls back to defaults for
        // the rest. An entry without a name is dropped whole, so B moves to index 1 here while the
        // log still uses the index in the file.
        Assert.Equal(["A", "B"], settings.Axes.ConvertAll(a => a.Name));
        Assert.Equal([KeyCodes.RightArrow], settings.Axes[0].Positive);
        Assert.Equal(PadAxis.None, settings.Axes[0].PadAxis);
        Assert.Equal(0f, settings.Axes[0].DeadZone);
        Assert.Equal(3.5f, settings.Axes[1].Rate);
        Assert.True(capture.Contains("Input.json: $.fields.axes[0].positive[1]"));
        Assert.True(capture.Contains("Input.json: $.fields.axes[0].padAxis"));
        Assert.True(capture.Contains("Input.json: $.fields.axes[0].deadZone"));
        Assert.True(capture.Contains("Input.json: $.fields.axes[1].name"));
    }

    [Fact]
    public void Nonsense_axis_settings_made_in_code_are_repaired_with_warnings_and_never_crash_a_frame()
    {
        var settings = new InputSettings();
        settings.Axes.Add(new AxisSettings
        {
            Name = "A",
            Positive = null!,
            Negative = [9999, 'a'],
            Pad = 9,
            PadAxis = (PadAxis)42,
            DeadZone = float.NaN,
            Rate = float.NegativeInfinity,
        });
        settings.Axes.Add(new AxisSettings { Name = "A" });
        settings.Axes.Add(null!);
        var input = new InputState(log, settings);
        input.Feed.KeyDown('a');
        Frame(input, 0.1);

        // The value -1 shows three things: 'a' survived although 9999 stood beside it, the
        // repaired rate lets the axis arrive within one frame, and the first axis named A is kept
        // over the second, which has no keys.
        Assert.Equal(-1f, input.Axis("A"));
        Assert.Equal(7, capture.At(LogLevel.Warning).Count);
    }

    /// <summary>
    /// Climbs from the test binaries' folder until a folder holds the solution file. Past the
    /// drive's root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    internal static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Brassholm.slnx")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    private InputState Make(AxisSettings axis)
    {
        var settings = new InputSettings();
        settings.Axes.Add(axis);
        return new InputState(log, settings);
    }

    /// <summary>
    /// The counter goes up before the call, so a test's first frame is number 1 and the numbers
    /// keep rising.
    /// </summary>
    private void Frame(InputState input, double delta) => input.BeginFrame(++frame, delta);
}
