/*
 * Tests state kept per world, reached through `WorldSlot<T>.Value` for the world current on the
 * calling thread, or through `Of` for a named one. Building a world makes it current, running a
 * frame makes its world current for that time, and `Enter` does so until its scope is disposed.
 * Scopes must be left in reverse order and on the thread that entered them. `CountingBehaviour`
 * adds one to the current world's `Counter` at every step, which shows where a hook's writes end
 * up.
 */
using System;
using System.Collections.Generic;
using System.Threading;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class WorldStateTests
{
    [Fact]
    public void Each_world_makes_its_own_slot_with_the_initial_values_on_first_use()
    {
        using var first = new TestWorld();
        WorldSlot<Counter>.Value.count = 5;
        WorldSlot<Counter>.Value.names.Add("first");

        using var second = new TestWorld();
        Assert.Same(second.World, World.Current);
        Assert.Equal(0, WorldSlot<Counter>.Value.count);
        Assert.Empty(WorldSlot<Counter>.Value.names);
        // `Of` reads the first world's slot although the second is current, and finds the 5
        // written before.
        Assert.Equal(5, WorldSlot<Counter>.Of(first).count);
        Assert.Same(WorldSlot<Counter>.Of(second), second.World.State.Get<Counter>());
    }

    [Fact]
    public void Hooks_reach_the_slot_of_the_world_whose_frame_runs()
    {
        using var a = new TestWorld();
        using var b = new TestWorld();
        a.World.CreateEntity("A").Add<CountingBehaviour>();
        b.World.CreateEntity("B").Add<CountingBehaviour>();

        // `b` was built last and is current here, so `a`'s hooks reach `a`'s slot only because its
        // frames switch the current world.
        a.RunFrames(3);
        b.RunFrames(1);

        Assert.Equal(3, WorldSlot<Counter>.Of(a).count);
        Assert.Equal(1, WorldSlot<Counter>.Of(b).count);
    }

    [Fact]
    public void Worlds_on_two_threads_keep_their_slots_apart()
    {
        var counts = new int[2];
        var threads = new Thread[2];
        for (var i = 0; i < threads.Length; i++)
        {
            // The lambda captures variables, not values; without this copy both threads would
            // share `i`, which may have moved on before they read it.
            var index = i;
            threads[i] = new Thread(() =>
            {
                using var test = new TestWorld();
                test.World.CreateEntity("Counter").Add<CountingBehaviour>();
                test.RunFrames(200 + (100 * index));
                // Read on the thread that built the world, because the slot is looked up through
                // that thread's current world.
                counts[index] = WorldSlot<Counter>.Value.count;
            });
            threads[i].Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        Assert.Equal([200, 300], counts);
    }

    [Fact]
    public void A_worker_thread_reaches_its_own_world_and_a_failure_in_it_is_logged()
    {
        using var test = new TestWorld();
        WorldSlot<Counter>.Value.count = 7;
        var seen = -1;
        // `Join` makes sure the job has finished before `seen` is read; -1 would show that it did
        // not run.
        test.World.StartWorker("reader", () => seen = WorldSlot<Counter>.Value.count).Join();
        Assert.Equal(7, seen);

        // The exception stays inside the worker, and the error log carries both the worker's name
        // and the message.
        test.World.StartWorker("failing", () => throw new InvalidOperationException("broken job")).Join();
        var error = Assert.Single(test.Capture.At(LogLevel.Error));
        Assert.Contains("'failing'", error.Message, StringComparison.Ordinal);
        Assert.Contains("broken job", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Reaching_a_slot_on_a_thread_without_a_world_is_a_programming_error()
    {
        Exception? caught = null;
        // Caught inside the thread, since an unhandled exception on a plain thread would end the
        // test process.
        var thread = new Thread(() => caught = Record.Exception(() => WorldSlot<Counter>.Value));
        thread.Start();
        thread.Join();

        var error = Assert.IsType<InvalidOperationException>(caught);
        Assert.Contains("Counter", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Disposing_a_world_built_later_makes_the_earlier_one_current_again_and_disposing_the_earlier_leaves_the_later()
    {
        using var first = new TestWorld();
        WorldSlot<Counter>.Value.count = 4;
        using (new TestWorld())
        {
            Assert.Equal(0, WorldSlot<Counter>.Value.count);
        }

        Assert.Same(first.World, World.Current);
        Assert.Equal(4, WorldSlot<Counter>.Value.count);

        using var later = new TestWorld();
        // `first` is disposed again when its `using` ends, so a second `Dispose` has to be
        // harmless.
        first.Dispose();
        Assert.Same(later.World, World.Current);
    }

    [Fact]
    public void A_scope_of_enter_makes_its_world_current_until_it_ends_whatever_frames_run_inside()
    {
        using var a = new TestWorld();
        using var b = new TestWorld();
        using (a.World.Enter())
        {
            Assert.Same(a.World, World.Current);
            // `b`'s frame makes `b` current while it runs and must put `a` back afterwards.
            b.RunFrames(1);
            using (a.World.Enter())
            {
                a.RunFrames(1);
            }

            Assert.Same(a.World, World.Current);
        }

        Assert.Same(b.World, World.Current);
    }

    [Fact]
    public void A_scope_left_out_of_turn_is_refused_with_a_warning_and_one_left_on_another_thread_throws()
    {
        using var a = new TestWorld();
        using var b = new TestWorld();
        var outer = a.World.Enter();
        var inner = b.World.Enter();
        // `inner` is still open, so this is refused and `b` stays current; the warning goes to the
        // log of `a`, the world `outer` entered.
        outer.Dispose();
        Assert.Same(b.World, World.Current);
        Assert.Contains("reverse order", Assert.Single(a.Messages(LogLevel.Warning)), StringComparison.Ordinal);
        inner.Dispose();
        // `a` is current because the refused `outer` was not undone, so its scope is still in
        // force.
        Assert.Same(a.World, World.Current);

        var scope = b.World.Enter();
        Exception? caught = null;
        var thread = new Thread(() => caught = Record.Exception(scope.Dispose));
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(caught);
        Assert.Same(b.World, World.Current);
        // The failed attempt on the other thread did not use up the scope; its own thread can
        // still close it.
        scope.Dispose();
        Assert.Same(a.World, World.Current);
    }

    [Fact]
    public void Entering_a_disposed_world_is_a_programming_error()
    {
        var test = new TestWorld();
        test.Dispose();
        Assert.Throws<ObjectDisposedException>(() => test.World.Enter());
    }

    private sealed class Counter
    {
        public int count;
        public List<string> names = [];
    }

    private sealed class CountingBehaviour : Behavior
    {
        /// <summary>
        /// Goes through the current world and not the behaviour's own, so the count tells which
        /// world was current during the step.
        /// </summary>
        protected internal override void OnStep() => WorldSlot<Counter>.Value.count++;
    }
}
