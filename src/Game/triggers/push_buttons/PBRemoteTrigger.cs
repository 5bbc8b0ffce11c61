using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>
/// A relay: a push to it pushes the receivers of <see cref="target"/>, at once or after <see cref="delay"/> seconds of
/// game time. Every delayed push waits on its own; only the latest is remembered, for <see cref="SkipDelay"/>.
/// </summary>
public class PBRemoteTrigger : Behavior, IPBListener
{
    /// <summary>The object whose receivers are pushed.</summary>
    public Entity? target;

    /// <summary>Seconds of game time before the push goes on; exactly 0 pushes inside the push.</summary>
    public float delay;

    /// <summary>Seconds that <see cref="SkipDelay"/> adds to its own.</summary>
    public float delay_plus;

    /// <summary>The receivers of <see cref="target"/>, collected at wake-up.</summary>
    [NotSerialized]
    public List<IPBListener> listeners = [];

    /// <summary>The latest delayed push started.</summary>
    [NotSerialized]
    public RoutineHandle delayedPush;

    /// <inheritdoc />
    public void OnPushButton()
    {
        if (delay == 0)
        {
            PBPushGuard.Forward(this, listeners);
            return;
        }

        delayedPush = StartRoutine(DelayedPush(delay));
    }

    /// <summary>Stops the latest delayed push, makes the delay <see cref="delay_plus"/> + seconds for good, and pushes with it.</summary>
    public void SkipDelay(float seconds)
    {
        if (!delayedPush.IsFinished)
        {
            StopRoutine(delayedPush);
        }

        delay = delay_plus + seconds;
        OnPushButton();
    }

    protected override void OnWake() => PBPushGuard.Collect(target, listeners, this);

    private IEnumerator<Wait> DelayedPush(float seconds)
    {
        yield return Wait.Seconds(seconds);
        PBPushGuard.Forward(this, listeners);
    }
}
