using System;
using System.Threading;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// Runs queued jobs on worker threads, one per processor, each polling the lock-free queue every millisecond.
/// </summary>
public sealed class ThreadEngineObject : Behavior
{
    /// <summary>Requests that may be pending before a caller must wait.</summary>
    public int maxRequests = 100;

    /// <summary>The workers, one per processor; started with the object.</summary>
    public Thread[] threads = [];

    /// <summary>Pending jobs.</summary>
    public readonly LockFreeQueue<IThreadWorker> requests = new();

    /// <summary>The workers loop while it is set.</summary>
    public volatile bool running = true;

    /// <summary>Jobs queued and not yet taken.</summary>
    public int totalRequests;

    // Worker count for the next wake; tests set it on an inactive object before it wakes.
    internal int workerCount = Environment.ProcessorCount;
    internal int waitingCallers;
    private volatile bool started;
    private Logger? log;

    /// <summary>Queues a job; the caller waits while more than <see cref="maxRequests"/> jobs are pending.</summary>
    public void RequestUpdate(IThreadWorker worker)
    {
        if (worker is null)
        {
            log?.Warning("A null job was refused by the thread engine");
            return;
        }

        Interlocked.Increment(ref totalRequests);
        requests.Enqueue(worker);
        if (Volatile.Read(ref maxRequests) >= Volatile.Read(ref totalRequests))
        {
            return;
        }

        // Without running workers nothing would ever free room, so the caller would hang.
        Interlocked.Increment(ref waitingCallers);
        var spin = default(SpinWait);
        while (Volatile.Read(ref maxRequests) < Volatile.Read(ref totalRequests) && started && running)
        {
            spin.SpinOnce();
        }

        Interlocked.Decrement(ref waitingCallers);
    }

    /// <summary>Atomically raises <see cref="maxRequests"/> by <paramref name="delta"/>.</summary>
    public void IncreaseRequestBuffer(int delta) => Interlocked.Add(ref maxRequests, delta);

    /// <summary>Atomically lowers <see cref="maxRequests"/> by <paramref name="delta"/>.</summary>
    public void DecreaseRequestBuffer(int delta) => Interlocked.Add(ref maxRequests, -delta);

    protected override void OnWake()
    {
        log = World.Log;
        threads = new Thread[Math.Max(1, workerCount)];
        for (var i = 0; i < threads.Length; i++)
        {
            threads[i] = World.CreateWorker("Thread engine worker " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Worker);
        }
    }

    protected override void OnStart()
    {
        if (!running)
        {
            return;
        }

        foreach (var thread in threads)
        {
            thread.Start();
        }

        started = true;
    }

    protected override void OnQuit() => running = false;

    // The object does not outlive a full scene load; its workers must not outlive it.
    protected override void OnDestroy() => running = false;

    private void Worker()
    {
        // An exception escaping a thread would end the process.
        try
        {
            while (running)
            {
#pragma warning disable RS0030 // A worker thread paces its polling of the queue.
                Thread.Sleep(1);
#pragma warning restore RS0030
                while (requests.Dequeue(out var job))
                {
                    Interlocked.Decrement(ref totalRequests);
                    try
                    {
                        job.ThreadUpdate();
                    }
                    catch (Exception ex)
                    {
                        log?.Error($"Thread engine job {job.GetType().Name} failed: {ex.GetType().Name}: {ex.Message}");
                    }
                }
            }
        }
        catch (Exception ex)
        {
            log?.Error($"Thread engine worker failed: {ex.GetType().Name}: {ex.Message}");
        }
    }
}
