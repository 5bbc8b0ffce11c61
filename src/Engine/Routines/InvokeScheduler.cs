/*
 * Queues operations by name and calls them on their owning component once game time reaches their
 * due time. Add validates a request and appends an entry; Run walks the list in insertion order,
 * not by due time, and calls what is due. Cancelling only sets a flag on the shared entries, and
 * Run drops flagged ones after its loop, so an operation may add or cancel entries while Run is
 * calling it.
 */
using System;
using System.Collections.Generic;
using System.Globalization;

namespace Brassholm.Engine;

/// <summary>Delayed and repeated calls of named operations on game time, run in phase 5 after the routines.</summary>
internal sealed class InvokeScheduler
{
    private readonly World world;
    private readonly List<Entry> entries = [];

    public InvokeScheduler(World world) => this.world = world;

    public void Add(Component owner, string operation, double delay, double interval, bool repeating)
    {
        world.CheckThread();
        if (!owner.IsAlive || !owner.Entity.ActiveInHierarchy)
        {
            world.Log.Warning($"Invoke of {operation} refused: the component is destroyed or its entity inactive", owner.entity);
            return;
        }

        // The interval is checked only for repeating calls. A negative finite delay passes and is
        // clamped to 0 below, making the entry due at once.
        if (!double.IsFinite(delay) || (repeating && (!double.IsFinite(interval) || interval <= 0)))
        {
            world.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Invoke of {operation} refused: delay {delay} and interval {interval} must be finite, the interval above 0"), owner.Entity);
            return;
        }

        entries.Add(new Entry
        {
            Owner = owner,
            Operation = operation,
            DueNanoseconds = world.Clock.GameTimeNanoseconds + RoutineScheduler.ToNanoseconds(Math.Max(0, delay)),
            IntervalNanoseconds = repeating ? RoutineScheduler.ToNanoseconds(interval) : 0,
        });
    }

    public void Cancel(Component owner, string? operation)
    {
        foreach (var e in entries)
        {
            if (e.Owner == owner && (operation is null || e.Operation == operation))
            {
                e.Cancelled = true;
            }
        }
    }

    public bool IsPending(Component owner, string? operation)
    {
        foreach (var e in entries)
        {
            if (!e.Cancelled && e.Owner == owner && (operation is null || e.Operation == operation))
            {
                return true;
            }
        }

        return false;
    }

    public void EndAll(Component owner)
    {
        if (entries.Count > 0)
        {
            Cancel(owner, null);
        }
    }

    public void Run()
    {
        if (entries.Count == 0)
        {
            return;
        }

        var now = world.Clock.GameTimeNanoseconds;
        // Entries added by the operations called below land past this count and wait for the next
        // Run, even with a delay of 0.
        var count = entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Cancelled || now < e.DueNanoseconds)
            {
                continue;
            }

            if (e.IntervalNanoseconds > 0)
            {
                // Stepping from the due time, not from now, keeps the rhythm: due at 10 with
                // interval 5 and run at 17, it is next due at 15, so a late entry catches up one
                // call per Run.
                e.DueNanoseconds += e.IntervalNanoseconds;
            }
            else
            {
                // Set before the call, so IsPending no longer counts this entry while its own
                // operation runs.
                e.Cancelled = true;
            }

            NamedOperations.Call(e.Owner, e.Operation);
        }

        entries.RemoveAll(static e => e.Cancelled);
    }

    private sealed class Entry
    {
        public required Component Owner { get; init; }

        public required string Operation { get; init; }

        public long DueNanoseconds { get; set; }

        /// <summary>
        /// 0 marks a single call.
        /// </summary>
        public long IntervalNanoseconds { get; init; }

        public bool Cancelled { get; set; }
    }
}
