/*
 * Drives TimedCallList directly, without a world, by passing the current time to each update. One
 * update first applies the pending cancellations, then runs the due callbacks in order and returns
 * the exception of a failing one, or null. The cancellation and identifier lists belong to the
 * caller and are changed by the update, so each test holds its own pair across passes.
 */
using System;
using System.Collections.Generic;
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public class TimedCallListTests
{
    private readonly TimedCallList calls = new();
    private readonly List<int> cancellations = [];
    private readonly List<int> identifiers = [];
    private readonly List<string> ran = [];

    [Fact]
    public void Callbacks_due_together_run_in_the_order_they_were_added()
    {
        // The first two arguments are the start time and the delay, and their sum is the due time.
        // At 0.9 only c, due at 0.5, runs; at 1.0 the other two run, since a due time equal to now
        // counts.
        calls.Add(new TimedCallable(0, 1, () => ran.Add("a")));
        calls.Add(new TimedCallable(0, 1, () => ran.Add("b")));
        calls.Add(new TimedCallable(0, 0.5, () => ran.Add("c")));

        Update(0.9);
        Assert.Equal(["c"], ran);
        Update(1.0);
        Assert.Equal(["c", "a", "b"], ran);
        Assert.Equal(0, calls.Count);
    }

    [Fact]
    public void Cancelling_an_id_removes_every_pending_callback_with_it_before_anything_runs()
    {
        calls.Add(new TimedCallable(0, 0, 5, () => ran.Add("due now")));
        cancellations.Add(5);
        // Due at 2 and so ready by the update at 3; only the cancel, though noted earlier, keeps
        // it from running.
        calls.Add(new TimedCallable(0, 2, 5, () => ran.Add("added after the cancel")));
        calls.Add(new TimedCallable(0, 0, 6, () => ran.Add("other id")));
        identifiers.AddRange([5, 6]);

        Update(3);

        Assert.Equal(["other id"], ran);
        Assert.Empty(cancellations);
        // The cancelled id leaves the list, while 6 stays even though its callback has run.
        Assert.Equal([6], identifiers);
    }

    [Fact]
    public void Cancelling_id_zero_cancels_nothing()
    {
        calls.Add(new TimedCallable(0, 0, () => ran.Add("no id")));
        // Callables built without an id carry 0, so a cancel of 0 must match none of them.
        cancellations.Add(0);

        Update(1);

        Assert.Equal(["no id"], ran);
    }

    [Fact]
    public void Callback_added_by_a_task_waits_for_the_next_pass()
    {
        calls.Add(new TimedCallable(0, 0, () =>
        {
            ran.Add("first");
            // Due at 1 and added during the pass at 1, it is ready at once but still has to wait.
            calls.Add(new TimedCallable(1, 0, () => ran.Add("second")));
        }));

        Update(1);
        Assert.Equal(["first"], ran);
        Update(1);
        Assert.Equal(["first", "second"], ran);
    }

    [Fact]
    public void Failing_task_is_removed_and_leaves_later_due_callbacks_for_the_next_pass()
    {
        calls.Add(new TimedCallable(0, 0, () => ran.Add("before")));
        calls.Add(new TimedCallable(0, 0, () => throw new InvalidOperationException("boom")));
        calls.Add(new TimedCallable(0, 0, () => ran.Add("after")));

        // Calls the list itself because the helper below asserts that no task failed.
        var failure = calls.Update(1, cancellations, identifiers);
        Assert.IsType<InvalidOperationException>(failure);
        Assert.Equal(["before"], ran);

        Assert.Null(calls.Update(2, cancellations, identifiers));
        Assert.Equal(["before", "after"], ran);
        Assert.Equal(0, calls.Count);
    }

    private void Update(double now) => Assert.Null(calls.Update(now, cancellations, identifiers));
}
