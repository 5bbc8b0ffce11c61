using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>
/// A delayed source: each started wait reads <see cref="delay"/>, waits that long in game time and pushes the
/// receivers on its own object, so two starts give two pushes. Its scene turning off cancels every pending wait.
/// </summary>
public class PBTriggerDelay : SceneBehaviour
{
    /// <summary>Seconds of game time a wait lasts.</summary>
    public float delay;

    /// <summary>A wait starts when the source wakes.</summary>
    public bool startCountingOnWake;

    /// <summary>A wait starts every time the source is enabled.</summary>
    public bool startCountingWhenEnabled;

    /// <summary>The receivers on the source's object, in component order, collected at wake-up.</summary>
    [NotSerialized]
    public List<IPBListener> listeners = [];

    /// <summary>Starts one delayed push.</summary>
    public void PushButton() => StartRoutine(Countdown(delay));

    /// <summary>Cancels every pending wait and leaves the source enabled.</summary>
    public override void OnSceneExit() => StopAllRoutines();

    protected override void OnWake()
    {
        PBPushGuard.Collect(Entity, listeners);
        if (startCountingOnWake)
        {
            PushButton();
        }
    }

    protected override void OnEnable()
    {
        if (startCountingWhenEnabled)
        {
            PushButton();
        }
    }

    private IEnumerator<Wait> Countdown(float seconds)
    {
        yield return Wait.Seconds(seconds);
        PBPushGuard.Forward(this, listeners);
    }
}
