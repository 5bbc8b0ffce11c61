using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.BugTool;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.BugTool;

/// <summary>A headless world with the shipped content, a tracker host on a 1052 × 800 screen and a fixed calendar clock.</summary>
public sealed class TrackerFixture : IDisposable
{
    public static readonly DateTimeOffset At = new(2026, 3, 7, 14, 5, 9, TimeSpan.Zero);
    private static readonly DateTime Filed = new(2026, 2, 1, 8, 30, 0);

    public TrackerFixture()
    {
        World = TestWorld.Checked(new WorldOptions
        {
            Capture = Log,
            ContentRoot = TestWorld.FindRepositoryContent(),
            WallClock = new FixedClock(At),
            FrameLengthNanoseconds = 100_000_000,
        });
        World.Gui.ScreenSize = new Vector2(1052, 800);
        World.Platform.MachineName = "bench-7";
        Host = World.CreateEntity("Tracker").Add<BugOverviewHost>();
    }

    public LogCapture Log { get; } = new();

    public World World { get; }

    public BugOverviewHost Host { get; }

    public BugOverviewGUI Overview => Host.Overview;

    public IReadOnlyList<GuiDrawCall> Pass => World.Gui.Recorder.LastPass;

    /// <summary>Two records of id 1, one of id 2 without a screenshot, one of id 3 assigned to Birch.</summary>
    public static List<Bug> Records() =>
    [
        new(1, BugState.New, Filed, "10.0.0.1", "ann@example.org", "Screenshots/1", "High", "101Home", "b7", "Door sticks", "first"),
        new(1, BugState.New, Filed, "10.0.0.1", "ann@example.org", "Screenshots/1", "Critical", "101Home", "b7", "Door sticks again", "second"),
        new(2, BugState.New, Filed, "10.0.0.2", "", "", "Urgent!", "102Mines", "b7", "Magnet FLICKERS", ""),
        new(3, BugState.Assigned, Filed, "10.0.0.3", "", "Screenshots/3", "Longterm", "101Home", "b7", "Lever", "", "Ash", "Birch", "", "Cedar", ""),
    ];

    public void Dispose() => World.Dispose();

    /// <summary>Runs frames until the overview has taken its first tab, with the records given.</summary>
    public void Open(List<Bug> bugs, int tab = 1)
    {
        Overview.bugs = bugs;
        World.RunFrames(2);
        if (tab != Overview.currentTab)
        {
            Press(Pass.First(c => c.Kind == GuiControlKind.GridCell && c.Text == Overview.bugGUITabs[tab].name));
        }
    }

    public GuiDrawCall Only(string text) => Assert.Single(Pass, c => c.Text == text);

    public GuiDrawCall[] All(string text) => [.. Pass.Where(c => c.Text == text && c.Kind is GuiControlKind.Button or GuiControlKind.Label)];

    /// <summary>Presses the middle of a control drawn in the last pass, runs the frame that sees the press and the one that shows its result.</summary>
    public void Press(GuiDrawCall call) => PressAt(new Vector2(call.Rect.X + (call.Rect.Width / 2), call.Rect.Y + (call.Rect.Height / 2)));

    public void Press(string text) => Press(Only(text));

    /// <summary>Presses a point in GUI coordinates (origin top left) and runs two frames.</summary>
    public void PressAt(Vector2 gui)
    {
        World.Gui.ManualPointer.Press(new Vector2(gui.X, World.Gui.ScreenSize.Y - gui.Y));
        World.RunFrame();
        World.Gui.ManualPointer.Release();
        World.RunFrame();
    }

    /// <summary>The calls of the row whose id label reads <paramref name="id"/>, the n-th such row.</summary>
    public GuiDrawCall[] Row(int id, int nth = 0)
    {
        var label = Pass.Where(c => c.Kind == GuiControlKind.Label && c.Text == id.ToString(System.Globalization.CultureInfo.InvariantCulture)).ElementAt(nth);
        return [.. Pass.Where(c => c.Rect.Y == label.Rect.Y && c.Rect.Height == label.Rect.Height)];
    }

    private sealed class FixedClock(DateTimeOffset at) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => at;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}
