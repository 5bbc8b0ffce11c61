using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// Base of push-button sources: collects the receivers on its own object once when it wakes and pushes them in that
/// order. A source is never a receiver, so it never hears its own push.
/// </summary>
public class PBTrigger : Behavior
{
    /// <summary>The receivers on the source's object, in component order, collected at wake-up.</summary>
    [NotSerialized]
    public List<IPBListener> listeners = [];

    /// <summary>Pushes every collected receiver in order; chains they start run inside this call.</summary>
    public void PushButton() => PBPushGuard.Forward(this, listeners);

    /// <summary>The wake-up step: collects the receivers. A subclass that replaces it runs it first.</summary>
    protected override void OnWake() => PBPushGuard.Collect(Entity, listeners);
}
