using System;
using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.BossesFirst;

/// <summary>The controller's timed calls: game-time waits whose step is skipped while delays are blocked.</summary>
public partial class Vevavozav
{
    /// <summary>The routine name every timed call runs under, so that they are cancelled together.</summary>
    public const string TimedCallRoutine = "Waiter";

    private Action? clawEnd, kickEnd, turnRight, turnLeft, carryOff, layPlayerEnd;

    /// <summary>
    /// Runs <paramref name="step"/> after <paramref name="seconds"/> of game time unless delays are blocked by then;
    /// an important call runs regardless.
    /// </summary>
    public void Waiter(double seconds, Action step, bool important = false) =>
        StartRoutine(Timed(seconds, step, important), TimedCallRoutine);

    /// <summary>Ends every pending timed call, important ones included.</summary>
    public void CancelTimedCalls() => StopRoutine(TimedCallRoutine);

    private IEnumerator<Wait> Timed(double seconds, Action step, bool important)
    {
        yield return Wait.Seconds(seconds);

        if (!delayBlocked || important)
        {
            step();
        }
    }

    // The steps the physics step schedules are made once, so that scheduling them makes no delegate.
    private void CacheSteps()
    {
        clawEnd = ClawEnd;
        kickEnd = KickEnd;
        turnRight = TurnRightNow;
        turnLeft = TurnLeftNow;
        carryOff = CarryOff;
        layPlayerEnd = LayPlayerEnd;
    }
}
