/*
 * Runs TimeDelayFramework inside a world with frames of a tenth of a second and records which
 * callbacks ran in a shared list. Static calls add callbacks to a scheduler component, which is
 * made on demand and runs due ones as frames pass. The tests cover due times on real time,
 * cancelling by id, failing and nested tasks, and what happens to pending callbacks when the
 * scheduler is destroyed or a scene is loaded. Nothing runs at the moment it is added, so each
 * test must run frames before it looks at the list.
 */
using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class TimeDelayFrameworkTests : IDisposable
{
    /// <summary>
    /// The frame length in nanoseconds: 100,000,000 is 0.1 s.
    /// </summary>
    private const long TenthSecond = 100_000_000;
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly List<string> ran = [];

    public TimeDelayFrameworkTests() => world = GameWorld.Create(log, TenthSecond);

    public void Dispose() => world.Dispose();

    [Fact]
    public void Callbacks_fall_due_on_real_time_while_the_game_is_paused()
    {
        world.Clock.TimeScale = 0;
        world.RunFrame();
        // Real time moves 0.1 s a frame even at scale 0, so after two frames 0.2 s is short of
        // 0.25 and the third frame, at 0.3 s, runs it.
        TimeDelayFramework.Add(0.25f, () => ran.Add("due"));

        world.RunFrames(2);
        Assert.Empty(ran);
        world.RunFrame();
        Assert.Equal(["due"], ran);
        Assert.Equal(0, world.Clock.GameTime);
    }

    [Fact]
    public void Scheduler_lives_on_its_own_object()
    {
        TimeDelayFramework.Add(1f, () => { });

        var scheduler = world.Find("[TimeDelayFramework]");
        Assert.NotNull(scheduler);
        Assert.Same(TimeDelayFramework.instance, scheduler.Get<TimeDelayFramework>());
    }

    [Fact]
    public void Cancelling_an_id_also_cancels_what_is_added_under_it_in_the_same_frame_but_not_under_a_fresh_id()
    {
        var id = TimeDelayFramework.GetNextUniqueInt();
        TimeDelayFramework.AddWithId(0f, id, () => ran.Add("old"));
        world.RunFrame();
        ran.Clear();

        TimeDelayFramework.AddWithId(0.05f, id, () => ran.Add("before cancel"));
        // The cancel is only noted here and applied at the next update, so it also takes the
        // callback added under the same id on the following line. Code that wants to cancel and
        // reschedule in one frame needs a fresh id.
        TimeDelayFramework.StopAllWithIdent(id);
        TimeDelayFramework.AddWithId(0.05f, id, () => ran.Add("same id"));
        var fresh = TimeDelayFramework.GetNextUniqueInt();
        TimeDelayFramework.AddWithId(0.05f, fresh, () => ran.Add("fresh id"));
        world.RunFrames(3);

        Assert.Equal(["fresh id"], ran);
        Assert.Empty(TimeDelayFramework.identifiersToBeRemoved);
    }

    [Fact]
    public void Ids_start_at_one_so_callbacks_without_an_id_cannot_be_cancelled()
    {
        // Expecting 1 here relies on the counter starting again with each world, since other tests
        // draw ids too. Id 0 stays reserved for callbacks added without one.
        Assert.Equal(1, TimeDelayFramework.GetNextUniqueInt());
        Assert.Equal(2, TimeDelayFramework.GetNextUniqueInt());
        TimeDelayFramework.Add(0f, () => ran.Add("no id"));
        TimeDelayFramework.StopAllWithIdent(0);
        world.RunFrames(2);

        Assert.Equal(["no id"], ran);
    }

    [Fact]
    public void Task_that_schedules_with_no_delay_sees_it_run_at_the_next_update()
    {
        TimeDelayFramework.Add(0f, () =>
        {
            ran.Add("first");
            TimeDelayFramework.Add(0f, () => ran.Add("second"));
        });
        // Stops at the frame that ran the first task, so the nested callback, already due, can be
        // seen still waiting.
        world.RunFramesUntil(() => ran.Count > 0, 5);
        Assert.Equal(["first"], ran);
        world.RunFrame();
        Assert.Equal(["first", "second"], ran);
    }

    [Fact]
    public void Failing_task_is_logged_and_later_callbacks_run_next_frame()
    {
        TimeDelayFramework.Add(0f, () => throw new InvalidOperationException("boom"));
        TimeDelayFramework.Add(0f, () => ran.Add("after"));
        // The failure ends that frame's pass, so the callback behind it stays queued instead of
        // being lost.
        world.RunFramesUntil(() => log.Contains("boom"), 5);
        Assert.Empty(ran);

        world.RunFrame();
        Assert.Equal(["after"], ran);
        Assert.Single(log.At(LogLevel.Error));
    }

    [Fact]
    public void Callbacks_die_with_the_scheduler_and_a_later_add_makes_a_new_one()
    {
        TimeDelayFramework.Add(0.05f, () => ran.Add("lost"));
        var first = TimeDelayFramework.instance!;
        first.Entity.Destroy();
        // Three frames pass well beyond the 0.05 s delay, so a surviving callback would have shown
        // up.
        world.RunFrames(3);

        TimeDelayFramework.Add(0f, () => ran.Add("new"));
        world.RunFrames(2);

        Assert.Equal(["new"], ran);
        Assert.NotSame(first, TimeDelayFramework.instance);
    }

    [Fact]
    public void Callbacks_added_before_a_full_scene_load_never_run_after_it()
    {
        world.Scenes.Register("Menu", static _ => { });
        var id = TimeDelayFramework.GetNextUniqueInt();
        TimeDelayFramework.Add(0.25f, () => ran.Add("plain"));
        TimeDelayFramework.AddWithId(0.25f, id, () => ran.Add("with id"));
        var before = TimeDelayFramework.instance;

        world.Scenes.Load("Menu");
        // Ten frames make 1 s, four times the delay of both callbacks.
        world.RunFrames(10);

        Assert.Empty(ran);
        Assert.False(before.Exists());
        TimeDelayFramework.Add(0f, () => ran.Add("after"));
        world.RunFrames(2);
        Assert.Equal(["after"], ran);
    }

    [Fact]
    public void Injected_clock_decides_when_callbacks_fall_due()
    {
        var now = 100.0;
        TimeDelayFramework.RealTimeSource = () => now;
        TimeDelayFramework.Add(2f, () => ran.Add("due"));

        // Thirty frames are 3 s of world time, longer than the 2 s delay, yet nothing is due while
        // the injected clock stands at 100. At exactly 102 the callback runs.
        world.RunFrames(30);
        Assert.Empty(ran);
        now = 102.0;
        world.RunFrame();
        Assert.Equal(["due"], ran);
    }
}
