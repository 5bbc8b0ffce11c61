using System;

namespace Brassholm.Framework;

/// <summary>One pending delayed callback: its work, the real time it is due at and its cancellation id (0 for none).</summary>
public sealed class TimedCallable
{
    /// <summary>The work to run.</summary>
    public readonly Action task;

    /// <summary>Seconds of real time since start-up from which the callback is due.</summary>
    public readonly double timeToExecute;

    /// <summary>Cancellation id; 0 for a callback that cannot be cancelled.</summary>
    public readonly int id;

    /// <summary>A callback without id, due <paramref name="delay"/> seconds after <paramref name="now"/>.</summary>
    public TimedCallable(double now, double delay, Action task)
        : this(now, delay, 0, task)
    {
    }

    /// <summary>A callback with an id, due <paramref name="delay"/> seconds after <paramref name="now"/>.</summary>
    public TimedCallable(double now, double delay, int id, Action task)
    {
        this.task = task;
        timeToExecute = now + delay;
        this.id = id;
    }
}
