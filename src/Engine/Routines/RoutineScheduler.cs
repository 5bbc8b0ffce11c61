using System;
using System.Collections.Generic;

namespace Brassholm.Engine;

/// <summary>Starts, resumes and ends routines according to their waits.</summary>
internal sealed class RoutineScheduler
{
    private readonly World world;
    private readonly RoutineList framePoints = new();
    private List<Routine> endOfFrame = [];
    private List<Routine> endOfFrameSpare = [];
    private List<Routine> endOfStep = [];
    private List<Routine> endOfStepSpare = [];
    private readonly List<Routine> nextFrameEndOfFrame = [];

    public RoutineScheduler(World world) => this.world = world;

    public int WaitingCount => framePoints.Count + endOfFrame.Count + endOfStep.Count + nextFrameEndOfFrame.Count;

    public RoutineHandle Start(Component owner, IEnumerator<Wait> body, string? name)
    {
        world.CheckThread();
        if (!owner.alive || !owner.Entity.ActiveInHierarchy)
        {
            world.Log.Warning(
                $"Routine {name ?? body.GetType().Name} of {owner.GetType().Name} refused: "
                + (owner.alive ? "its entity is inactive" : "the component is destroyed"),
                owner.entity);
            return RoutineHandle.Finished;
        }

        var routine = new Routine(owner, body, name);
        (owner.routines ??= []).Add(routine);
        Resume(routine);
        return new RoutineHandle(routine);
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
        var count = framePoints.Count;
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            // Read through the list each time: a resumed routine's yield may grow it.
            var r = framePoints.Items[i];
            if (r.Finished)
            {
                continue;
            }

            bool satisfied;
            try
            {
                satisfied = IsSatisfied(r, frame, clock);
            }
            catch (Exception ex)
            {
                // A throwing predicate fails its routine like a throwing step; the pass and the frame go on.
                world.Delivery.LogFailure(r.Owner, "routine " + (r.Name ?? r.Body.GetType().Name) + " wait", ex);
                End(r);
                continue;
            }

            if (!satisfied)
            {
                framePoints.Items[write++] = r;
                continue;
            }

            Resume(r);
        }

        // Routines that yielded while this pass ran were appended after the old entries; keep them in order.
        var items = framePoints.Items;
        var total = framePoints.Count;
        for (var i = count; i < total; i++)
        {
            items[write++] = items[i];
        }

        Array.Clear(items, write, total - write);
        framePoints.Count = write;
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

    private static bool IsSatisfied(Routine r, long frame, FrameClock clock)
    {
        if (frame <= r.YieldFrame)
        {
            return false;
        }

        var wait = r.Wait;
        switch (wait.Kind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.GameSeconds:
            case WaitKind.GameTimeReached:
                return clock.GameTimeNanoseconds >= r.TargetNanoseconds;
            case WaitKind.RealSeconds:
                return clock.RealTimeNanoseconds >= r.TargetNanoseconds;
            case WaitKind.Predicate:
                return ((Func<bool>)wait.Target!)();
            case WaitKind.Operation:
                var op = (BackgroundOperation)wait.Target!;
                return op.IsDone && frame > op.DoneFrame;
            default:
                return true;
        }
    }

    private void Resume(Routine r)
    {
        // A waiter resumed by the end of a routine on an object that is being deactivated ends with it instead.
        if (!r.Owner.alive || !r.Owner.Entity.ActiveInHierarchy)
        {
            End(r);
            return;
        }

        bool more;
        r.Running = true;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception ex)
        {
            world.Delivery.LogFailure(r.Owner, "routine " + (r.Name ?? r.Body.GetType().Name), ex);
            more = false;
        }
        finally
        {
            r.Running = false;
        }

        if (!more || r.StopRequested || !r.Owner.alive || !r.Owner.Entity.ActiveInHierarchy)
        {
            End(r);
            return;
        }

        Schedule(r, r.Body.Current);
    }

    private void Schedule(Routine r, Wait wait)
    {
        var clock = world.Clock;
        r.Wait = wait;
        r.YieldFrame = clock.FrameCount;
        switch (wait.Kind)
        {
            case WaitKind.GameSeconds:
                r.TargetNanoseconds = wait.Value <= 0 ? long.MinValue : clock.GameTimeNanoseconds + ToNanoseconds(wait.Value);
                framePoints.Add(r);
                break;
            case WaitKind.GameTimeReached:
                r.TargetNanoseconds = ToNanoseconds(wait.Value);
                framePoints.Add(r);
                break;
            case WaitKind.RealSeconds:
                r.TargetNanoseconds = wait.Value <= 0 ? long.MinValue : clock.RealTimeNanoseconds + ToNanoseconds(wait.Value);
                framePoints.Add(r);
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
                var other = (Routine?)wait.Target;
                if (other is null || other.Finished)
                {
                    r.Wait = Wait.NextFrame;
                    framePoints.Add(r);
                }
                else
                {
                    (other.Waiters ??= []).Add(r);
                }

                break;
            default:
                framePoints.Add(r);
                break;
        }
    }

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
        return ns >= long.MaxValue / 2 ? long.MaxValue / 2 : ns <= long.MinValue / 2 ? long.MinValue / 2 : (long)System.Math.Round(ns);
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
