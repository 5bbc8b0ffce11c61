using System;
using System.Collections.Generic;
using System.Threading;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Routine helpers offered on any component: real-time waits, cancellable routines and thread jobs.</summary>
public static class ComponentExtensionsModule
{
    /// <summary>Starts a wait of <paramref name="seconds"/> of real time on the component; the caller may wait on the handle.</summary>
    public static RoutineHandle WaitForRealtime(this Component component, float seconds) =>
        component.StartRoutine(component.__WaitForRealtime(seconds), nameof(WaitForRealtime));

    /// <summary>
    /// A routine that ends once <paramref name="seconds"/> of real time have passed, whatever the time scale; a wait
    /// of 0 or less ends on its first step.
    /// </summary>
    public static IEnumerator<Wait> __WaitForRealtime(this Component component, float seconds)
    {
        var clock = component.World.Clock;
        var end = clock.RealTimeNanoseconds + ToNanoseconds(seconds);
        while (clock.RealTimeNanoseconds < end)
        {
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Starts <paramref name="routine"/> wrapped so that the handed-out <paramref name="info"/> can cancel it.</summary>
    public static RoutineHandle StartRoutineRef(this Component component, IEnumerator<Wait> routine, out RoutineInfo info)
    {
        info = new RoutineInfo();
        return component.StartRoutine(info.InternalRoutine(routine));
    }

    /// <summary>Cancels a routine started with <see cref="StartRoutineRef"/>; any other handle is ignored.</summary>
    public static void StopRoutineRef(this Component component, object? handle)
    {
        _ = component;
        if (handle is RoutineInfo info)
        {
            info.cancelled = true;
        }
    }

    /// <summary>
    /// A routine that runs <paramref name="task"/> on a thread of its own and ends once that thread has stopped. A
    /// failure of the task is logged and ends the thread, and so the wait.
    /// </summary>
    public static IEnumerator<Wait> ThreadJob(this Component component, Action task)
    {
        ArgumentNullException.ThrowIfNull(task);
        var world = component.World;
        var log = world.Log;
        var thread = world.StartWorker("Thread job", () => RunJob(task, log));
        while ((thread.ThreadState & ThreadState.Stopped) == 0)
        {
            yield return Wait.NextFrame;
        }
    }

    private static void RunJob(Action task, Logger log)
    {
        // An exception escaping a thread would end the process.
        try
        {
            task();
        }
        catch (Exception ex)
        {
            log.Error($"Thread job failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private static long ToNanoseconds(float seconds)
    {
        if (!(seconds > 0))
        {
            return 0;
        }

        var ns = seconds * 1e9;
        return ns >= long.MaxValue / 2 ? long.MaxValue / 2 : (long)Math.Round(ns);
    }
}
