using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>
/// Pushes once the music carried over from the end of the game has finished: at once when none is left, otherwise
/// 5 s after a check, made every second, first finds it gone. Its start forgets the scenes waiting for destruction.
/// </summary>
public class PBWhenEndGameIsOver : PBTrigger
{
    protected override void OnStart()
    {
        Scene.scenesMarkedForDeletion.Clear();
        if (!EndGame.AnyTransitionObject())
        {
            PushButton();
            return;
        }

        StartRoutine(WaitForTheMusic());
    }

    private IEnumerator<Wait> WaitForTheMusic()
    {
        yield return Wait.Seconds(1);
        while (EndGame.AnyTransitionObject())
        {
            yield return Wait.Seconds(1);
        }

        yield return Wait.Seconds(5);
        PushButton();
    }
}
