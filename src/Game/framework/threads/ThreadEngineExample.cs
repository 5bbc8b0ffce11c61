using System;
using System.Numerics;
using System.Threading;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// An example job: each physics step it sends a vector to a worker, which answers with a point bobbing on a 4 s
/// sine; the object moves to the last answer.
/// </summary>
public sealed class ThreadEngineExample : Behavior, IThreadWorker
{
    /// <summary>Vectors sent to the worker.</summary>
    public readonly LockFreeQueue<Vector3> inputs = new();

    /// <summary>Answers from the worker.</summary>
    public readonly LockFreeQueue<Vector3> outputs = new();

    // The worker cannot read the world's clock, so each step publishes real time for it.
    private long realTimeNanoseconds;

    /// <summary>Runs on a worker thread.</summary>
    public void ThreadUpdate()
    {
        // Seconds within the minute, to the millisecond; 60 s holds whole periods, so the wrap is smooth.
        var milliseconds = Volatile.Read(ref realTimeNanoseconds) / 1_000_000 % 60_000;
        var s = milliseconds * 0.001;
        var y = (float)Math.Sin(s * 0.5 * Math.PI);
        inputs.Dequeue(out var input);
        outputs.Enqueue(new Vector3(0, y, 0) + input);
    }

    protected override void OnWake() => ThreadEngine.IncreaseRequestBuffer(1);

    protected override void OnDestroy() => ThreadEngine.DecreaseRequestBuffer(1);

    protected override void OnFixedStep()
    {
        Volatile.Write(ref realTimeNanoseconds, World.Clock.RealTimeNanoseconds);
        inputs.Enqueue(Vector3.Zero);
        ThreadEngine.RequestUpdate(this);
        while (outputs.Dequeue(out var position))
        {
            Entity.Position = position;
        }
    }
}
