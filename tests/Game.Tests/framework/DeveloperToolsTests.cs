/*
 * Checks the developer components: on-screen readouts, the rate counter, the scene name dump,
 * popup keys, logging probes and small switches for time scale and test objects. Each test builds
 * its own world, mostly through ToolWorlds.Create, adds the component, and runs frames where the
 * behaviour needs them. Results are read from the GUI recorder, the log capture, the clock, or
 * static holders such as Fps, T and Popup.
 */
using System;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Numerics;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Players;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class DeveloperToolsTests
{
    /// <summary>
    /// Frame length in nanoseconds: 0.02 s, or 50 frames a second.
    /// </summary>
    private const long Fiftieth = 20_000_000;

    [Fact]
    public void The_frame_rate_readout_shows_its_smoothed_time_in_the_invariant_culture_across_the_top()
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a readout formatted with the current culture would
        // give "20,0" and fail.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var world = ToolWorlds.Create(out _, Fiftieth);
            world.CreateEntity("Fps").Add<FPSDisplay>();
            // The smoothed time starts at zero and closes a tenth of the gap each frame, so after
            // 300 frames the remainder is far below the shown digit.
            world.RunFrames(300);

            var label = Assert.Single(world.Gui.Recorder.LastPass);
            Assert.Equal("20.0 ms (50 fps)", label.Text);
            Assert.Equal(new GuiRect(0, 0, 1280, 57), label.Rect);
            Assert.Equal(57, label.Style.FontSize);
            Assert.Equal(GuiAlignment.UpperLeft, label.Style.Alignment);
            Assert.Equal(new Vector4(0, 0, 0.5f, 1), label.Style.Color);
        }
        finally
        {
            // Restored even when an assert fails, so that later tests on this thread don't run
            // under the German culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void The_frame_time_is_smoothed_by_a_tenth_of_each_change()
    {
        using var world = ToolWorlds.Create(out _, Fiftieth);
        var display = world.CreateEntity("Fps").Add<FPSDisplay>();
        world.RunFrames(2);

        // From 0, the first frame gives 0.1 × 0.02 = 0.002 and the second adds 0.1 × 0.018, which
        // makes 0.0038 s; its inverse is about 263.
        Assert.Equal(0.0038f, display.deltaTime, 6);
        Assert.Equal("3.8 ms (263 fps)", world.Gui.Recorder.LastPass[0].Text);
    }

    [Fact]
    public void The_pad_readout_registers_the_first_instance_and_shows_its_figure_centred()
    {
        using var world = ToolWorlds.Create(out _);
        var first = world.CreateEntity("Pad").Add<PadSensibility>();
        // Disabled, the second readout draws no label, so exactly one is expected below.
        world.CreateEntity("Pad 2").Add<PadSensibility>().Enabled = false;
        first.deltaX = 2.5f;
        world.RunFrame();

        Assert.Same(first, PadSensibility.Instance);
        var label = Assert.Single(world.Gui.Recorder.LastPass);
        Assert.Equal("2.5", label.Text);
        Assert.Equal(GuiAlignment.UpperCenter, label.Style.Alignment);
        Assert.Equal(57, label.Style.FontSize);
    }

    /// <summary>
    /// With 10 ms frames a half second holds 50 frames but 25 physics steps, doubled to 100 and 50.
    /// With 40 ms frames it holds 12.5, so a window counting 12 frames reads 24, and two steps a
    /// frame give 48.
    /// </summary>
    [Theory]
    [InlineData(20_000_000, 50f, 50f)]
    [InlineData(10_000_000, 100f, 50f)]
    [InlineData(40_000_000, 24f, 48f)]
    public void The_rate_reader_counts_frames_and_steps_over_half_second_windows(long frameLength, float frames, float steps)
    {
        using var world = ToolWorlds.Create(out _, frameLength);
        var reader = Fps.reader!;
        Assert.Equal(Fps.ObjectName, reader.Entity.Name);

        world.RunFramesUntil(() => world.Clock.RealTime >= 2.01, ToolWorlds.FrameGuard, "two seconds");

        Assert.Equal(frames, Fps.update_fps, 0.001f);
        Assert.Equal(steps, Fps.fixed_update_fps, 0.001f);
        // A whole count doubled is even, which a rate divided by the exact elapsed time need not
        // be.
        Assert.Equal(0, Fps.update_fps % 2);
    }

    [Fact]
    public void The_scene_name_dump_writes_both_languages_in_the_data_folder_and_leaves_the_last_selected()
    {
        var folder = Directory.CreateTempSubdirectory("brassholm-dump-").FullName;
        try
        {
            var capture = new LogCapture();
            // Built directly because the dump needs a data folder. The world is disposed at the
            // end of the try block, before the folder is deleted.
            using var world = TestWorld.Checked(new WorldOptions { Capture = capture, DataFolder = folder });
            T.AddLanguage("English", new T { sceneNames = ["Home", "Tower"], translationComplete = true });
            // An empty name list must still produce a file, with nothing in it.
            T.AddLanguage("Japanese", new T { sceneNames = [], translationComplete = true });

            world.CreateEntity("Dump").Add<TranslationTextDump>();

            var english = Path.Combine(folder, "scenenames English.txt");
            var japanese = Path.Combine(folder, "scenenames Japanese.txt");
            Assert.Equal("0:Home" + Environment.NewLine + "1:Tower" + Environment.NewLine, File.ReadAllText(english));
            Assert.Equal("", File.ReadAllText(japanese));
            Assert.Equal(["WROTE TO " + english, "WROTE TO " + japanese], capture.At(LogLevel.Info).Select(e => e.Message));
            // The dump selects each language in turn to read its names and doesn't restore the
            // earlier choice.
            Assert.Equal("Japanese", T.customLanguage);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_language_that_is_not_available_falls_back_to_english()
    {
        using var world = ToolWorlds.Create(out _);
        T.AddLanguage("English", new T { sceneNames = ["Home"], translationComplete = true });

        T.customLanguage = "Klingon";

        Assert.Equal("English", T.customLanguage);
        Assert.Equal(["Home"], T.currentLanguage.sceneNames);
    }

    [Fact]
    public void Without_a_data_folder_the_dump_reports_no_file_written()
    {
        using var world = ToolWorlds.Create(out var capture);

        TranslationTextDump.DumpTranslationText("English");

        Assert.False(capture.Contains("WROTE TO"));
        Assert.True(capture.Contains("this world has no data folder"));
    }

    /// <summary>
    /// Keys are given as characters and widen to their codes, so '1' is passed as 49. Only '5' also
    /// expects the orb picture.
    /// </summary>
    public static TheoryData<int, string[], PopupTest, bool> PopupCases => new()
    {
        { '1', ["glove", "gloveKeys"], PopupTest.ChargeKeys, false },
        { '2', ["blink", "blinkKeys"], PopupTest.BlinkKey, false },
        { '3', ["suit", "suitKeys"], PopupTest.SuitKey, false },
        { '4', ["staff", "staffKeys"], PopupTest.ChargeKeys, false },
        { '5', ["map", "mapKeys"], PopupTest.Time, true },
    };

    [Theory]
    [MemberData(nameof(PopupCases))]
    public void Each_number_key_flashes_its_pair_of_popups(int key, string[] elements, PopupTest test, bool orb)
    {
        using var world = ToolWorlds.Create(out _);
        var tester = world.CreateEntity("Tester").Add<PopupTester>();
        var picture = new object();
        tester.orbTexture = picture;

        world.Input.Feed.KeyDown(key);
        world.RunFrame();
        world.RunFrame();

        // Both popups of a pair carry the same test, and their order counts.
        Assert.Equal(elements.Select(e => (e, test)), Popup.popup!.flashes);
        Assert.Equal(orb ? [picture] : [], OrbPopup.manager!.shown);
    }

    [Fact]
    public void The_life_cycle_probe_logs_each_step_with_its_object()
    {
        using var world = ToolWorlds.Create(out var capture);
        var probe = world.CreateEntity("Probe").Add<Debugger>();
        world.RunFrame();
        // Disabled before it is destroyed, so the expected list holds a single disable line ahead
        // of the destroy line.
        probe.Enabled = false;
        probe.Entity.Destroy();
        world.RunFrame();

        Assert.Equal(
            ["Debugger: enable", "Debugger: start", "Debugger: disable", "Debugger: destroy"],
            capture.At(LogLevel.Info).Select(e => e.Message));
        Assert.All(capture.At(LogLevel.Info), e => Assert.Equal("/Probe", e.ContextPath));
    }

    [Fact]
    public void The_jump_probe_logs_every_frame_once_a_player_entered_until_the_player_is_gone()
    {
        using var world = ToolWorlds.Create(out var capture);
        var probe = world.CreateEntity("Probe");
        probe.Add<BoxShape>().trigger = true;
        var jump = probe.Add<DebugJump>();
        // The crate overlaps the trigger from the start but has no Player, so it must neither be
        // taken as the current player nor cause a log line.
        var crate = Body(world, "Crate", new Vector3(0.2f, 0, 0));
        var player = Body(world, "Player", new Vector3(5, 0, 0)).Add<Player>();
        world.RunFrames(3);
        Assert.Null(jump.currentPlayer);
        Assert.Empty(capture.At(LogLevel.Info));

        player.Entity.Position = Vector3.Zero;
        world.RunFramesUntil(() => jump.currentPlayer is not null, ToolWorlds.FrameGuard, "the player entered");
        // A baseline, because the entering frame may already have logged; from here each frame
        // must add exactly one line.
        var before = capture.At(LogLevel.Info).Count;
        world.RunFrames(4);

        Assert.Equal(before + 4, capture.At(LogLevel.Info).Count);
        Assert.All(capture.At(LogLevel.Info), e => Assert.Equal(("holdingJumpButtonAfterJump is private", "/Probe"), (e.Message, e.ContextPath)));

        player.Entity.Destroy();
        world.RunFrame();
        // Counted one frame after the destroy, so whatever that frame logs is left out of the
        // comparison.
        var after = capture.At(LogLevel.Info).Count;
        world.RunFrames(3);
        Assert.Equal(after, capture.At(LogLevel.Info).Count);
        // The crate still exists, so the silence comes from the player's going and not from an
        // emptied world.
        Assert.True(crate.IsAlive);
    }

    /// <summary>
    /// Makes a kinematic body without gravity, which stays where it is put and moves only when a
    /// test sets its position.
    /// </summary>
    private static Entity Body(World world, string name, Vector3 position)
    {
        var entity = world.CreateEntity(name);
        entity.Position = position;
        var body = entity.Add<PhysicsBody>();
        body.Kind = BodyKind.Kinematic;
        body.UseGravity = false;
        entity.Add<BoxShape>().size = new Vector2(0.5f, 0.5f);
        return entity;
    }

    [Fact]
    public void The_time_scale_setter_applies_its_scale_when_it_starts()
    {
        using var world = ToolWorlds.Create(out _);
        var setter = world.CreateEntity("Scale").Add<SetTimeScale>();
        // Setting the field after Add is early enough, since the scale is applied only when the
        // component starts in the first frame.
        setter.timescale = 0.25f;
        Assert.Equal(1, world.Clock.TimeScale);

        world.RunFrame();

        Assert.Equal(0.25, world.Clock.TimeScale);
    }

    [Fact]
    public void The_other_platform_harness_deactivates_its_tests_when_it_wakes()
    {
        using var world = ToolWorlds.Create(out _);
        var a = world.CreateEntity("A");
        var b = world.CreateEntity("B");
        var holder = world.CreateEntity("Harness");
        // Kept inactive so that waking waits until the list is filled; activating the holder is
        // what triggers the work.
        holder.SetActive(false);
        // The null entry must be passed over without stopping the loop before b.
        holder.Add<WiiUDebug10>().allTests = [a, null, b];

        holder.SetActive(true);

        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
    }
}
