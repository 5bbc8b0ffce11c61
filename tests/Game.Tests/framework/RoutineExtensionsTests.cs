/*
 * Checks the routine helpers by counting frames of a fixed length: waits in real time, wrapped
 * routines that can be cancelled through an info object, and jobs on a separate thread. Each test
 * creates a small world with a host component, starts a routine on it, runs frames, and reads the
 * returned handle to see in which frame the routine ended. The thread tests run frames until the
 * job is over, since its duration is not fixed.
 */
using System;
using System.Collections.Generic;
using System.Threading;
using Brassholm.Engine;
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class RoutineExtensionsTests
{
    /// <summary>
    /// A frame length of 0.1 s in nanoseconds, so ten frames make one second.
    /// </summary>
    private const long Tenth = 100_000_000;

    [Fact]
    public void WaitForRealtime_ends_after_its_real_time_even_at_time_scale_zero()
    {
        using var world = ToolWorlds.Create(out _, Tenth);
        var host = world.CreateEntity("Host").Add<RoutineHost>();
        world.Clock.TimeScale = 0;
        // This frame puts the real clock at 0.1 s before the wait begins, which is why the wait of
        // 2 s ends at 2.1.
        world.RunFrame();

        var handle = host.WaitForRealtime(2f);
        // After 19 frames 1.9 s have passed, just short of the wait; the twentieth completes it.
        world.RunFrames(19);
        Assert.False(handle.IsFinished);
        world.RunFrame();

        Assert.True(handle.IsFinished);
        Assert.Equal(2.1, world.Clock.RealTime, 9);
        Assert.Equal(0, world.Clock.GameTime);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_real_time_wait_of_zero_or_less_ends_on_its_first_step(float seconds)
    {
        using var world = ToolWorlds.Create(out _);
        var host = world.CreateEntity("Host").Add<RoutineHost>();

        // No frame has run yet, so the routine has to finish inside the call that starts it. NaN
        // counts as no wait too.
        Assert.True(host.WaitForRealtime(seconds).IsFinished);
    }

    [Fact]
    public void The_realtime_base_component_offers_the_same_wait()
    {
        using var world = ToolWorlds.Create(out _, Tenth);
        var host = world.CreateEntity("Host").Add<RealtimeHost>();

        var handle = host.WaitForRealtime(0.25f);
        // Two frames give 0.2 s, less than 0.25; the third reaches 0.3 and ends the wait.
        world.RunFrames(2);
        Assert.False(handle.IsFinished);
        world.RunFrame();
        Assert.True(handle.IsFinished);
    }

    [Fact]
    public void Cancelling_a_wrapped_routine_lets_its_current_wait_finish_and_then_stops_it()
    {
        using var world = ToolWorlds.Create(out _, Tenth);
        var host = world.CreateEntity("Host").Add<RoutineHost>();
        var steps = new List<string>();

        var handle = host.StartRoutineRef(Inner(), out var info);
        world.RunFrame();
        // Stopping only sets the flag; the wait of 5 s that is already running goes on.
        host.StopRoutineRef(info);
        Assert.True(info.cancelled);

        // With the frame above this makes 49 frames, or 4.9 s. The fiftieth ends the wait, and the
        // wrapper then stops without resuming the inner routine, so "after" is never added.
        world.RunFrames(48);
        Assert.False(handle.IsFinished);
        world.RunFrame();

        Assert.True(handle.IsFinished);
        Assert.Equal(5.0, world.Clock.GameTime, 9);
        Assert.Equal(["before"], steps);

        IEnumerator<Wait> Inner()
        {
            steps.Add("before");
            yield return Wait.Seconds(5);
            steps.Add("after");
            yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void An_uncancelled_wrapper_honours_every_inner_wait_and_ends_with_the_inner_routine()
    {
        using var world = ToolWorlds.Create(out _, Tenth);
        var host = world.CreateEntity("Host").Add<RoutineHost>();
        var marks = new List<string>();

        var handle = host.StartRoutineRef(Inner(), out _);
        world.RunFramesUntil(() => handle.IsFinished, ToolWorlds.FrameGuard, "wrapper ended");

        // The first mark falls at the end of frame 1, at 0.1 s. Adding 0.95 gives 1.05, which
        // frame 11 at 1.1 s is the first to reach, and the nested routine takes one frame more.
        Assert.Equal(["1/EndOfFrame", "11/Routines", "12/Routines"], marks);

        IEnumerator<Wait> Inner()
        {
            yield return Wait.EndOfFrame;
            Mark();
            yield return Wait.Seconds(0.95);
            Mark();
            var other = host.StartRoutine(One());
            yield return Wait.For(other);
            Mark();
        }

        IEnumerator<Wait> One()
        {
            yield return Wait.NextFrame;
        }

        void Mark() => marks.Add(world.Clock.FrameCount + "/" + world.CurrentPhase);
    }

    /// <summary>
    /// None of these is a routine info, though the last is a genuine handle of a plain routine;
    /// each must be ignored without an exception.
    /// </summary>
    public static TheoryData<object?> ForeignHandles => new() { null, "a name", new object(), RoutineHandle.Finished };

    [Theory]
    [MemberData(nameof(ForeignHandles))]
    public void StopRoutineRef_ignores_a_handle_that_is_not_a_routine_info(object? handle)
    {
        using var world = ToolWorlds.Create(out _);
        var host = world.CreateEntity("Host").Add<RoutineHost>();
        // The routine never ends by itself, so a finished handle after the frames below could only
        // mean that the foreign handle stopped it.
        var routine = host.StartRoutineRef(Forever(), out var info);

        host.StopRoutineRef(handle);
        world.RunFrames(3);

        Assert.False(info.cancelled);
        Assert.False(routine.IsFinished);
    }

    [Fact]
    public void A_thread_job_runs_its_task_on_another_thread_and_ends_once_that_thread_stopped()
    {
        using var world = ToolWorlds.Create(out var capture);
        var host = world.CreateEntity("Host").Add<RoutineHost>();
        var runs = 0;
        var taskThread = 0;
        var background = false;

        var handle = host.StartRoutine(host.ThreadJob(() =>
        {
            Interlocked.Increment(ref runs);
            taskThread = Environment.CurrentManagedThreadId;
            background = Thread.CurrentThread.IsBackground;
        }));
        // The locals written by the job are read only after this wait, when its thread has
        // stopped, so no half-done result is seen.
        world.RunFramesUntil(() => handle.IsFinished, ToolWorlds.FrameGuard, "job ended");

        Assert.Equal(1, runs);
        Assert.NotEqual(Environment.CurrentManagedThreadId, taskThread);
        Assert.True(background);
        Assert.Empty(capture.At(LogLevel.Error));
    }

    [Fact]
    public void A_failing_thread_job_is_logged_and_ends_the_wait_without_ending_the_process()
    {
        using var world = ToolWorlds.Create(out var capture);
        var host = world.CreateEntity("Host").Add<RoutineHost>();

        // An exception that escapes a thread ends the process, so the job has to catch it, log its
        // type and message, and still let the wait finish.
        var handle = host.StartRoutine(host.ThreadJob(() => throw new InvalidOperationException("boom")));
        world.RunFramesUntil(() => handle.IsFinished, ToolWorlds.FrameGuard, "job ended");

        Assert.Contains(capture.At(LogLevel.Error), e => e.Message == "Thread job failed: InvalidOperationException: boom");
    }

    private static IEnumerator<Wait> Forever()
    {
        while (true)
        {
            yield return Wait.NextFrame;
        }
    }

    private sealed class RealtimeHost : RealtimeComponent
    {
    }
}
