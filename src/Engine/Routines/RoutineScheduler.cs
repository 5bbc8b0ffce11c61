using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;

namespace Brassholm.Engine;

/// <summary>Starts, resumes and ends routines according to their waits.</summary>
internal sealed class RoutineScheduler
{
    private readonly World world;
    private RoutineList framePoints = new();
    private RoutineList incoming = new();
    private bool drainingFramePoints;
    private List<Routine> endOfFrame = [];
    private List<Routine> endOfFrameSpare = [];
    private List<Routine> endOfStep = [];
    private List<Routine> endOfStepSpare = [];
    private readonly List<Routine> nextFrameEndOfFrame = [];

    public RoutineScheduler(World world) => this.world = world;

    public int WaitingCount => framePoints.Count + incoming.Count + endOfFrame.Count + endOfStep.Count + nextFrameEndOfFrame.Count;

    public RoutineHandle Start(Component owner, IEnumerator<Wait> body, string? name)
    {
        world.CheckThread();
        if (!owner.IsAlive || !owner.Entity.ActiveInHierarchy)
        {
            world.Log.Warning(
                $"Routine {name ?? body.GetType().Name} of {owner.GetType().Name} refused: "
                + (owner.IsAlive ? "its entity is inactive" : "the component is destroyed"),
                owner.entity);
            return RoutineHandle.Finished;
        }

        var routine = new Routine(owner, body, name);
        (owner.routines ??= []).Add(routine);
        Resume(routine);
        return new RoutineHandle(routine);
    }

    /// <summary>
    /// Runs the next step of a routine waiting to be woken, at once, as its first step ran in the start call: a routine
    /// kept waiting so and woken costs what a new one would, without making one. False for any other routine.
    /// </summary>
    public bool Wake(Routine routine)
    {
        world.CheckThread();
        if (routine.Finished || routine.Running || routine.WaitKind != WaitKind.Woken)
        {
            return false;
        }

        Resume(routine);
        return true;
    }

    public void Stop(Routine routine)
    {
        if (routine.Finished)
        {
            return;
        }

        if (routine.Running)
        {
            routine.StopRequested = true;
            return;
        }

        End(routine);
    }

    public void StopNamed(Component owner, string name)
    {
        var list = owner.routines;
        if (list is null)
        {
            return;
        }

        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i < list.Count && list[i].Name == name)
            {
                Stop(list[i]);
            }
        }
    }

    public void StopAll(Component owner)
    {
        var list = owner.routines;
        if (list is null)
        {
            return;
        }

        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i < list.Count)
            {
                Stop(list[i]);
            }
        }
    }

    /// <summary>Phase 5: resumes every routine whose wait is satisfied, in issue order.</summary>
    public void RunFramePoint()
    {
        var clock = world.Clock;
        var frame = clock.FrameCount;
        // Routines that yield while this pass runs wait in a second list, after the old entries that still wait.
        var count = framePoints.Count;
        var items = framePoints.Items;
        var write = 0;
        drainingFramePoints = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var r = items[i];
                if (r.Finished)
                {
                    continue;
                }

                if (r.WaitKind != WaitKind.NextFrame)
                {
                    if (IsDue(r, frame, clock))
                    {
                        Resume(r, checkActivation: false);
                    }
                    else if (!r.Finished)
                    {
                        items[write++] = r;
                    }

                    continue;
                }

                if (frame <= r.YieldFrame)
                {
                    items[write++] = r;
                    continue;
                }

                // The usual case, a routine waiting one frame at a time: Resume's work, made here without its checks.
                var owner = r.Owner;
                if (!owner.IsAlive)
                {
                    End(r);
                    continue;
                }

                var body = r.Body;
                if (!Advance(r, body) || r.StopRequested || !owner.IsAlive)
                {
                    End(r);
                    continue;
                }

                var wait = body.Current;
                if (wait.Kind == WaitKind.NextFrame)
                {
                    r.SetNextFrame(frame);
                    incoming.Add(r);
                }
                else
                {
                    Schedule(r, wait.Kind, wait.Value, wait.Target);
                }
            }
        }
        finally
        {
            drainingFramePoints = false;
        }

        Array.Clear(items, write, count - write);
        framePoints.Count = write;
        if (write == 0)
        {
            (framePoints, incoming) = (incoming, framePoints);
            return;
        }

        for (var i = 0; i < incoming.Count; i++)
        {
            framePoints.Add(incoming.Items[i]);
        }

        Array.Clear(incoming.Items, 0, incoming.Count);
        incoming.Count = 0;
    }

    /// <summary>Phase 10: resumes routines waiting for the end of the frame.</summary>
    public void RunEndOfFrame()
    {
        (endOfFrame, endOfFrameSpare) = (endOfFrameSpare, endOfFrame);
        var batch = endOfFrameSpare;
        for (var i = 0; i < batch.Count; i++)
        {
            var r = batch[i];
            if (!r.Finished)
            {
                Resume(r);
            }
        }

        batch.Clear();
    }

    /// <summary>Moves end-of-frame waits issued in phases 10 and 11 to the next frame's end point.</summary>
    public void BeginFrame()
    {
        if (nextFrameEndOfFrame.Count > 0)
        {
            endOfFrame.AddRange(nextFrameEndOfFrame);
            nextFrameEndOfFrame.Clear();
        }
    }

    /// <summary>The end of a physics step: resumes routines waiting for it.</summary>
    public void RunEndOfPhysicsStep()
    {
        (endOfStep, endOfStepSpare) = (endOfStepSpare, endOfStep);
        var batch = endOfStepSpare;
        for (var i = 0; i < batch.Count; i++)
        {
            var r = batch[i];
            if (!r.Finished)
            {
                Resume(r);
            }
        }

        batch.Clear();
    }

    /// <summary>Ends every routine of a component (its entity was deactivated or destroyed).</summary>
    public void EndAll(Component owner)
    {
        var list = owner.routines;
        if (list is null || list.Count == 0)
        {
            return;
        }

        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count)
            {
                continue;
            }

            var r = list[i];
            if (r.Running)
            {
                r.StopRequested = true;
            }
            else
            {
                End(r);
            }
        }
    }

    /// <summary>Whether a wait other than one frame is satisfied; a throwing predicate ends its routine (false).</summary>
    private bool IsDue(Routine r, long frame, FrameClock clock)
    {
        try
        {
            return IsSatisfied(r, frame, clock);
        }
        catch (Exception ex)
        {
            // A throwing predicate fails its routine like a throwing step; the pass and the frame go on.
            world.Delivery.LogFailure(r.Owner, "routine " + (r.Name ?? r.Body.GetType().Name) + " wait", ex);
            End(r);
            return false;
        }
    }

    private void LogStepFailure(Routine r, Exception ex) =>
        world.Delivery.LogFailure(r.Owner, "routine " + (r.Name ?? r.Body.GetType().Name), ex);

    private static bool IsSatisfied(Routine r, long frame, FrameClock clock)
    {
        if (frame <= r.YieldFrame)
        {
            return false;
        }

        switch (r.WaitKind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.GameSeconds:
            case WaitKind.GameTimeReached:
                return clock.GameTimeNanoseconds >= r.TargetNanoseconds;
            case WaitKind.RealSeconds:
                return clock.RealTimeNanoseconds >= r.TargetNanoseconds;
            case WaitKind.Predicate:
                return ((Func<bool>)r.WaitTarget!)();
            case WaitKind.Operation:
                var op = (BackgroundOperation)r.WaitTarget!;
                return op.IsDone && frame > op.DoneFrame;
            default:
                return true;
        }
    }

    private void Resume(Routine r) => Resume(r, checkActivation: true);

    /// <summary>
    /// Runs a routine to its next wait. <paramref name="checkActivation"/> is false only in the frame-point pass,
    /// which no deactivation encloses: there, an owner deactivated or destroyed has already had its routines ended
    /// (finished, or told to stop while running), so its object need not be looked at.
    /// </summary>
    private void Resume(Routine r, bool checkActivation)
    {
        // A waiter resumed by the end of a routine on an object that is being deactivated ends with it instead.
        var owner = r.Owner;
        if (!owner.IsAlive || (checkActivation && !owner.Entity.ActiveInHierarchy))
        {
            End(r);
            return;
        }

        var body = r.Body;
        if (!Advance(r, body) || r.StopRequested || !owner.IsAlive || (checkActivation && !owner.Entity.ActiveInHierarchy))
        {
            End(r);
            return;
        }

        var wait = body.Current;
        if (wait.Kind == WaitKind.NextFrame)
        {
            // The usual wait, kept without the general scheduling.
            r.SetNextFrame(world.Clock.FrameCount);
            AddFramePoint(r);
            return;
        }

        Schedule(r, wait.Kind, wait.Value, wait.Target);
    }

    /// <summary>Runs the routine's body to its next wait; a throwing body is logged and counts as finished.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Advance(Routine r, IEnumerator<Wait> body)
    {
        r.Running = true;
        try
        {
            return body.MoveNext();
        }
        catch (Exception ex)
        {
            LogStepFailure(r, ex);
            return false;
        }
        finally
        {
            r.Running = false;
        }
    }

    private void Schedule(Routine r, WaitKind kind, double value, object? target)
    {
        var clock = world.Clock;
        r.SetWait(kind, target);
        r.YieldFrame = clock.FrameCount;
        switch (kind)
        {
            case WaitKind.NextFrame:
                AddFramePoint(r);
                break;
            case WaitKind.GameSeconds:
                r.TargetNanoseconds = value <= 0 ? long.MinValue : clock.GameTimeNanoseconds + ToNanoseconds(value);
                AddFramePoint(r);
                break;
            case WaitKind.GameTimeReached:
                r.TargetNanoseconds = ToNanoseconds(value);
                AddFramePoint(r);
                break;
            case WaitKind.RealSeconds:
                r.TargetNanoseconds = value <= 0 ? long.MinValue : clock.RealTimeNanoseconds + ToNanoseconds(value);
                AddFramePoint(r);
                break;
            case WaitKind.EndOfFrame:
                if (world.CurrentPhase >= FramePhase.EndOfFrame)
                {
                    nextFrameEndOfFrame.Add(r);
                }
                else
                {
                    endOfFrame.Add(r);
                }

                break;
            case WaitKind.EndOfPhysicsStep:
                endOfStep.Add(r);
                break;
            case WaitKind.Routine:
                var other = (Routine?)target;
                if (other is null || other.Finished)
                {
                    r.SetWait(WaitKind.NextFrame, null);
                    AddFramePoint(r);
                }
                else
                {
                    (other.Waiters ??= []).Add(r);
                }

                break;
            case WaitKind.Woken:
                // In no list: only Wake resumes it, and ending it needs no list either.
                break;
            default:
                AddFramePoint(r);
                break;
        }
    }

    private void AddFramePoint(Routine r) => (drainingFramePoints ? incoming : framePoints).Add(r);

    private void End(Routine r)
    {
        if (r.Finished)
        {
            return;
        }

        r.Finished = true;
        r.Owner.routines?.Remove(r);
        try
        {
            r.Body.Dispose();
        }
        catch (Exception ex)
        {
            world.Delivery.LogFailure(r.Owner, "routine cleanup", ex);
        }

        var waiters = r.Waiters;
        if (waiters is null)
        {
            return;
        }

        r.Waiters = null;
        foreach (var waiter in waiters)
        {
            if (!waiter.Finished)
            {
                Resume(waiter);
            }
        }
    }

    internal static long ToNanoseconds(double seconds)
    {
        if (double.IsNaN(seconds))
        {
            return 0;
        }

        var ns = seconds * 1e9;
        return ns >= long.MaxValue / 2 ? long.MaxValue / 2 : ns <= long.MinValue / 2 ? long.MinValue / 2 : (long)Math.Round(ns);
    }

    /// <summary>A growing list of routines in an array of their own type, so that stores skip the covariance check.</summary>
    private sealed class RoutineList
    {
        public Routine[] Items = new Routine[64];
        public int Count;

        public void Add(Routine r)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Count * 2);
            }

            Items[Count++] = r;
        }
    }
}
