/*
 * Checks the on-screen message overlay by running frames of 0.1 s and reading which labels the GUI
 * drew. Messages are posted through the static OnScreenDebug, which makes its overlay entity when
 * needed, and they leave by real time, not game time.
 */
using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class OnScreenDebugTests : IDisposable
{
    /// <summary>
    /// In nanoseconds: 0.1 s a frame.
    /// </summary>
    private const long TenthSecond = 100_000_000;
    private readonly LogCapture log = new();
    private readonly World world;

    public OnScreenDebugTests() => world = GameWorld.Create(log, TenthSecond);

    public void Dispose() => world.Dispose();

    [Fact]
    public void Messages_of_one_frame_are_drawn_in_posting_order()
    {
        OnScreenDebug.Log("first");
        OnScreenDebug.Log("second");

        Assert.Equal(["first", "second"], Frame());
        Assert.NotNull(world.Find("[OnScreenDebug]"));
    }

    [Fact]
    public void Message_without_duration_is_drawn_once()
    {
        world.RunFrame();
        OnScreenDebug.Log("flash", 0f);

        Assert.Equal(["flash"], Frame());
        Assert.Empty(Frame());
        Assert.Empty(OnScreenDebug.debugDisplay!.messages);
    }

    [Fact]
    public void Messages_expire_by_real_time_while_the_game_is_paused()
    {
        world.Clock.TimeScale = 0;
        OnScreenDebug.Log("default");
        OnScreenDebug.Log("short", 0.25f);

        var shown = new List<int>();
        // The first frame is drawn at time 0, so shown[i] belongs to i tenths of a second:
        // shown[19] is at 1.9 s and shown[20] at 2.0 s.
        for (var frame = 0; frame < 25; frame++)
        {
            shown.Add(Frame().Count);
        }

        // Posted at real time 0: the short one is up at 0.3 s, the default one at 2.0 s.
        Assert.Equal([2, 2, 2, 1], shown.GetRange(0, 4));
        Assert.Equal(1, shown[19]);
        Assert.Equal(0, shown[20]);
        Assert.Equal(0, world.Clock.GameTime);
    }

    [Fact]
    public void A_destroyed_overlay_is_replaced_by_an_empty_one()
    {
        OnScreenDebug.Log("lost", 10f);
        var first = OnScreenDebug.debugDisplay!;
        // The lost message still had 10 s to run, so its absence below shows that nothing is
        // carried over.
        first.Entity.DestroyImmediate();

        OnScreenDebug.Log("new");

        Assert.NotSame(first, OnScreenDebug.debugDisplay);
        Assert.Equal(["new"], Frame());
    }

    /// <summary>
    /// Runs one frame and gives the label texts of its last GUI pass in drawing order, skipping
    /// other kinds of control.
    /// </summary>
    private IReadOnlyList<string> Frame()
    {
        world.RunFrame();
        var labels = new List<string>();
        foreach (var call in world.Gui.Recorder.LastPass)
        {
            if (call.Kind == GuiControlKind.Label)
            {
                labels.Add(call.Text);
            }
        }

        return labels;
    }
}
