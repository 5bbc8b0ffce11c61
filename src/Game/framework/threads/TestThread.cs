using System.Collections.Generic;
using System.Globalization;
using System.Threading;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Compares how far a counting sequence gets in one second inline, one step a frame, and on a thread.</summary>
public sealed class TestThread : Behavior
{
    private long realTimeNanoseconds;

    protected override void OnStart() => StartRoutine(Run(), nameof(TestThread));

    private volatile bool jobEnded;

    // The thread cannot read the world's clock, so each frame publishes real time for it.
    protected override void OnStep() => Volatile.Write(ref realTimeNanoseconds, World.Clock.RealTimeNanoseconds);

    // Once no frame publishes the time any more, the count must still end rather than spin for ever.
    protected override void OnDisable() => Volatile.Write(ref realTimeNanoseconds, long.MaxValue);

    /// <summary>True once the threaded count has returned.</summary>
    internal bool JobEnded => jobEnded;

    private IEnumerator<Wait> Run()
    {
        yield return Wait.Seconds(5);

        var clock = World.Clock;
        var end = clock.RealTimeNanoseconds + 1_000_000_000;
        var result = 0;
        using (var inline = CountingSequence())
        {
            while (clock.RealTimeNanoseconds < end)
            {
                inline.MoveNext();
                result = inline.Current;
                yield return Wait.NextFrame;
            }
        }

        World.Log.Info("Inline res: " + result.ToString(CultureInfo.InvariantCulture), Entity);

        Volatile.Write(ref realTimeNanoseconds, clock.RealTimeNanoseconds);
        var threadEnd = clock.RealTimeNanoseconds + 1_000_000_000;
        var threaded = 0;
        var job = StartRoutine(this.ThreadJob(() =>
        {
            using var sequence = CountingSequence();
            while (Volatile.Read(ref realTimeNanoseconds) < threadEnd)
            {
                sequence.MoveNext();
                Volatile.Write(ref threaded, sequence.Current);
            }

            jobEnded = true;
        }));
        World.Log.Info("Threaded res: " + Volatile.Read(ref threaded).ToString(CultureInfo.InvariantCulture), Entity);
        yield return Wait.For(job);
        World.Log.Info("Threaded res: " + Volatile.Read(ref threaded).ToString(CultureInfo.InvariantCulture), Entity);
    }

    /// <summary>Yields 0, 1, 2, … (the steps taken) while advancing a Fibonacci pair at each step.</summary>
    internal static IEnumerator<int> CountingSequence()
    {
        var step = 0;
        long a = 1;
        long b = 1;
        while (true)
        {
            yield return step;
            (a, b) = (b, unchecked(a + b));
            step++;
        }
    }
}
