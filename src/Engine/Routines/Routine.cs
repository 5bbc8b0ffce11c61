using System.Collections.Generic;

namespace Brassholm.Engine;

/// <summary>The state of one started routine.</summary>
internal sealed class Routine
{
    public Routine(Component owner, IEnumerator<Wait> body, string? name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    public Component Owner { get; }

    public IEnumerator<Wait> Body { get; }

    public string? Name { get; }

    public bool Finished { get; set; }

    public bool Running { get; set; }

    public bool StopRequested { get; set; }

    /// <summary>The kind of the wait the routine last yielded.</summary>
    public WaitKind WaitKind { get; private set; }

    /// <summary>The predicate, operation or routine that wait names.</summary>
    public object? WaitTarget { get; private set; }

    public long YieldFrame { get; set; }

    public long TargetNanoseconds { get; set; }

    public List<Routine>? Waiters { get; set; }

    /// <summary>Keeps a one-frame wait yielded in the given frame.</summary>
    public void SetNextFrame(long frame)
    {
        if (WaitKind != WaitKind.NextFrame || WaitTarget is not null)
        {
            SetWait(WaitKind.NextFrame, null);
        }

        YieldFrame = frame;
    }

    /// <summary>Keeps a yielded wait; the target is written only when it changes (most waits have none).</summary>
    public void SetWait(WaitKind kind, object? target)
    {
        WaitKind = kind;
        if (!ReferenceEquals(WaitTarget, target))
        {
            WaitTarget = target;
        }
    }
}
