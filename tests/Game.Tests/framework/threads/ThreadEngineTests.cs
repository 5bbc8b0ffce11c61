/*
 * Checks the thread engine, which queues jobs from any caller and runs them on worker threads
 * owned by a component in the world. The workers start when a frame runs, so tests that need them
 * run one first, and they stop when the component is destroyed or the world disposed. Because jobs
 * run on other threads, the tests wait on events or poll the engine's counters with a time limit
 * instead of assuming an order. The last tests cover the example and counting components built on
 * the engine.
 */
using System;
using System.Threading;
using Brassholm.Engine;
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class ThreadEngineTests
{
    /// <summary>
    /// The type name is part of the expected error text in the failing job test, so renaming it
    /// breaks that test.
    /// </summary>
    private sealed class Job(Action body) : IThreadWorker
    {
        public void ThreadUpdate() => body();
    }

    /// <summary>
    /// Makes an engine with its own worker count and request limit. The object is inactive while
    /// the fields are set, so that the component wakes with these values and not its defaults; the
    /// frame at the end starts the workers.
    /// </summary>
    private static ThreadEngineObject SmallEngine(World world, int workers, int maxRequests)
    {
        var entity = world.CreateEntity("[ThreadEngine]");
        entity.SetActive(false);
        var engine = entity.Add<ThreadEngineObject>();
        engine.workerCount = workers;
        engine.maxRequests = maxRequests;
        entity.SetActive(true);
        world.RunFrame();
        return engine;
    }

    [Fact]
    public void The_engine_is_created_at_first_use_and_its_background_workers_run_jobs_until_quit()
    {
        // Not a using declaration, because disposing the world partway through is the quit being
        // tested.
        var world = ToolWorlds.Create(out var capture);
        var engine = ThreadEngine.instance!;
        Assert.Same(engine, world.Find("[ThreadEngine]")!.Get<ThreadEngineObject>());
        Assert.Same(engine, ThreadEngine.instance);
        Assert.Equal(Environment.ProcessorCount, engine.threads.Length);
        Assert.All(engine.threads, t => Assert.True(t.IsBackground));

        world.RunFrame();
        using var ran = new ManualResetEventSlim();
        var jobThread = 0;
        ThreadEngine.RequestUpdate(new Job(() =>
        {
            jobThread = Environment.CurrentManagedThreadId;
            ran.Set();
        }));
        // The job writes its thread id before setting the event, so once the wait succeeds the id
        // can be read.
        Assert.True(ran.Wait(ToolWorlds.HangGuard));
        Assert.NotEqual(Environment.CurrentManagedThreadId, jobThread);
        ToolWorlds.Until(() => Volatile.Read(ref engine.totalRequests) == 0);

        world.Dispose();
        Assert.False(engine.running);
        Assert.All(engine.threads, t => Assert.True(t.Join(ToolWorlds.HangGuard)));
        Assert.Empty(capture.At(LogLevel.Error));
    }

    [Fact]
    public void A_caller_waits_while_more_than_the_limit_is_pending_until_a_worker_takes_one()
    {
        using var world = ToolWorlds.Create(out _);
        var engine = SmallEngine(world, workers: 1, maxRequests: 1);
        using var release = new ManualResetEventSlim();
        using var busy = new ManualResetEventSlim();
        var blockedRan = 0;

        // The only worker takes the first job and holds it; the second stays pending, so the third is one too many.
        engine.RequestUpdate(new Job(() =>
        {
            busy.Set();
            release.Wait(ToolWorlds.HangGuard);
        }));
        Assert.True(busy.Wait(ToolWorlds.HangGuard));
        engine.RequestUpdate(new Job(() => { }));
        var caller = new Thread(() => engine.RequestUpdate(new Job(() => Interlocked.Increment(ref blockedRan)))) { IsBackground = true };
        caller.Start();

        // Waiting for this counter proves that the caller is held inside the engine. A live thread
        // alone might simply not have reached the call yet.
        ToolWorlds.Until(() => Volatile.Read(ref engine.waitingCallers) == 1);
        Assert.True(caller.IsAlive);
        // The second and third jobs are counted; the first is not, since the worker has already
        // taken it. Two is over the limit of 1, so the caller waits.
        Assert.Equal(2, Volatile.Read(ref engine.totalRequests));

        // Once freed, the worker takes the second job and the count falls to 1, which is no longer
        // over the limit, so the caller returns.
        release.Set();
        Assert.True(caller.Join(ToolWorlds.HangGuard));
        ToolWorlds.Until(() => Volatile.Read(ref blockedRan) == 1);
        Assert.Equal(0, Volatile.Read(ref engine.waitingCallers));
    }

    [Fact]
    public void A_caller_over_the_limit_does_not_hang_when_no_worker_runs()
    {
        using var world = ToolWorlds.Create(out _);
        var entity = world.CreateEntity("[ThreadEngine]");
        var engine = entity.Add<ThreadEngineObject>();
        // No frame has run, so there is no worker to bring the count down. One request against a
        // limit of 0 would wait forever, so it has to return at once and stay pending.
        engine.maxRequests = 0;

        engine.RequestUpdate(new Job(() => { }));

        Assert.Equal(1, engine.totalRequests);
        Assert.Equal(0, engine.waitingCallers);
    }

    [Fact]
    public void A_failing_job_is_logged_and_its_worker_goes_on_with_the_next()
    {
        using var world = ToolWorlds.Create(out var capture);
        var engine = SmallEngine(world, workers: 1, maxRequests: 100);
        using var ran = new ManualResetEventSlim();

        engine.RequestUpdate(new Job(() => throw new InvalidOperationException("bad job")));
        // With a single worker this job can run only if the same thread survived the failure
        // before it.
        engine.RequestUpdate(new Job(ran.Set));

        Assert.True(ran.Wait(ToolWorlds.HangGuard));
        Assert.Contains(capture.At(LogLevel.Error), e => e.Message == "Thread engine job Job failed: InvalidOperationException: bad job");
        Assert.True(engine.threads[0].IsAlive);
    }

    [Fact]
    public void Destroying_the_engine_object_stops_its_workers_and_the_next_use_makes_a_new_one()
    {
        using var world = ToolWorlds.Create(out _);
        var first = ThreadEngine.instance!;
        world.RunFrame();

        first.Entity.Destroy();
        // Destroy takes effect during the frame, and only then are the old workers told to stop.
        world.RunFrame();

        Assert.All(first.threads, t => Assert.True(t.Join(ToolWorlds.HangGuard)));
        var second = ThreadEngine.instance!;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void The_example_raises_the_limit_while_it_lives_and_follows_the_worker_answers()
    {
        using var world = ToolWorlds.Create(out _);
        var example = world.CreateEntity("Example").Add<ThreadEngineExample>();
        var engine = ThreadEngine.instance!;
        // The example adds 1 to the default limit of 100 as soon as it is added, and takes it back
        // when destroyed.
        Assert.Equal(101, engine.maxRequests);

        world.RunFramesUntil(() => example.Entity.Position.Y != 0, ToolWorlds.FrameGuard, "the example moved");
        // The height comes from the workers' answers and depends on timing, so only its range is
        // checked.
        Assert.InRange(example.Entity.Position.Y, -1f, 1f);
        Assert.Equal(0, example.Entity.Position.X);

        example.Entity.Destroy();
        world.RunFrame();
        Assert.Equal(100, engine.maxRequests);
    }

    [Fact]
    public void The_thread_test_logs_its_inline_count_and_then_its_threaded_count_twice()
    {
        using var world = ToolWorlds.Create(out var capture);
        world.CreateEntity("Test").Add<TestThread>();

        world.RunFramesUntil(() => capture.At(LogLevel.Info).Count >= 3, ToolWorlds.FrameGuard, "three result lines");

        var lines = capture.At(LogLevel.Info);
        Assert.Equal("Inline res: 59", lines[0].Message);
        Assert.StartsWith("Threaded res: ", lines[1].Message, StringComparison.Ordinal);
        // The number follows the prefix, so "Threaded res: 12" gives 12. The value depends on
        // thread timing; all that can be required is that the later reading is not smaller.
        var atOnce = int.Parse(lines[1].Message["Threaded res: ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        var atEnd = int.Parse(lines[2].Message["Threaded res: ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(atEnd >= atOnce);
    }

    [Fact]
    public void The_threaded_count_ends_when_its_object_is_deactivated_during_it()
    {
        using var world = ToolWorlds.Create(out var capture);
        var test = world.CreateEntity("Test").Add<TestThread>();
        // Two lines mean the inline result and the first threaded reading are out but the final
        // one is not, so the job is still counting when its object is deactivated.
        world.RunFramesUntil(() => capture.At(LogLevel.Info).Count >= 2, ToolWorlds.FrameGuard, "the threaded count began");

        test.Entity.SetActive(false);
        world.RunFrame();

        ToolWorlds.Until(() => test.JobEnded);
    }

    [Fact]
    public void The_counting_sequence_yields_the_steps_taken()
    {
        using var sequence = TestThread.CountingSequence();
        // The first step yields 0, so each value equals the number of steps taken before it.
        for (var i = 0; i < 100; i++)
        {
            Assert.True(sequence.MoveNext());
            Assert.Equal(i, sequence.Current);
        }
    }
}
