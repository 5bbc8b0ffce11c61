using System;
using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.BossesFinal;

/// <summary>
/// The timed steps of the boss fights: a routine of the owning component that waits some seconds of game time and then
/// runs its step once. Stopping the owner's routines cancels every step still pending.
/// </summary>
public static class Waiter
{
    /// <summary>The routine name under which each pending step runs.</summary>
    public const string RoutineName = nameof(Waiter);

    /// <summary>Runs <paramref name="step"/> once, <paramref name="seconds"/> of game time from now (the next frame at 0 or less).</summary>
    public static RoutineHandle Start(Component owner, double seconds, Action step)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.StartRoutine(Routine(seconds, step), RoutineName);
    }

    /// <summary>
    /// Seconds of a float setting as written: 0.1f is a hair over 0.1, which would wait a frame longer than the
    /// setting says, so the float is rounded to the microsecond.
    /// </summary>
    public static double Seconds(float setting) => Math.Round((double)setting, 6);

    /// <summary>The routine itself: one wait, then the step.</summary>
    public static IEnumerator<Wait> Routine(double seconds, Action step)
    {
        yield return Wait.Seconds(seconds);
        step?.Invoke();
    }
}
