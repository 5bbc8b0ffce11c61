using System;
using System.Collections.Concurrent;
using System.Threading;

namespace Brassholm.Engine;

/// <summary>
/// Failures inside the audio device's callback, which may not let an exception out: the callback counts and keeps
/// them, and the world's thread reports each kind once.
/// </summary>
internal sealed class AudioCallbackFaults
{
    private readonly ConcurrentDictionary<Type, bool> kinds = new();
    private readonly ConcurrentQueue<Exception> firstOfEachKind = new();
    private long count;

    /// <summary>Failed buffers so far.</summary>
    public long Count => Interlocked.Read(ref count);

    /// <summary>Audio thread: notes a failed buffer, keeping the first failure of each kind for the report.</summary>
    public void Record(Exception exception)
    {
        Interlocked.Increment(ref count);
        if (kinds.TryAdd(exception.GetType(), true))
        {
            firstOfEachKind.Enqueue(exception);
        }
    }

    /// <summary>World thread: logs each kind of failure the first time it is seen.</summary>
    public void Report(Logger log)
    {
        while (firstOfEachKind.TryDequeue(out var exception))
        {
            log.Error($"{exception.GetType().Name} in the audio callback: {exception.Message}; its buffers play silence ({Count} failed so far)");
        }
    }
}
