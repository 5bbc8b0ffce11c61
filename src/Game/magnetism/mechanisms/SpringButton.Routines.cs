/*
 * Runs the button's delayed steps as routines that `Trig`, `Hide`, `Ghost`, `Release` and
 * `StartUnhide` start. Hiding and ghosting wait `waitBeforeHide` first; `ReleaseRoutine` undoes
 * both, then frees the key and re-arms. The routines share `hidden`, `ready`, the key and the clip
 * player with the rest of the class.
 */
using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>The timed steps of a spring button: hiding, ghosting, showing again and releasing.</summary>
public partial class SpringButton
{
    private IEnumerator<Wait> HideRoutine()
    {
        yield return Wait.Seconds(waitBeforeHide);
        if (Clip(hidingAnimationName) is { } hideClip)
        {
            hideClip.Speed = 1;
            clips!.Play(hidingAnimationName);
            yield return Wait.Seconds(hideClip.Length);
        }

        yield return Wait.NextFrame;
        SetUsed(true, false);
        // `SetUsed` touches `hidden` only when `willHide` or its second argument is set, so a
        // button hidden through `Hide` alone needs it set here.
        hidden = true;
    }

    private IEnumerator<Wait> GhostRoutine()
    {
        yield return Wait.Seconds(waitBeforeHide);
        CollidersAreTriggers(true);
    }

    private IEnumerator<Wait> UnhideRoutine()
    {
        var hideClip = Clip(hidingAnimationName);
        if (hidden)
        {
            hidden = false;
            if (hideClip is not null)
            {
                hideClip.NormalizedTime = 1;
            }
        }

        if (hideClip is not null)
        {
            hideClip.Speed = -1;
            clips!.Play(hidingAnimationName);
            // Playing backwards takes as long as the clip's current position: a 2-second clip
            // caught at 0.5 waits 0.5 seconds, a fully hidden one 2.
            yield return Wait.Seconds(hideClip.Time);
        }

        yield return Wait.NextFrame;
    }

    // The colliders turn solid only once the player has left the sensitive area, so it is never pushed out of them.
    private IEnumerator<Wait> UnghostRoutine()
    {
        if (playerSensitiveArea is { IsAlive: true } area)
        {
            while (area.HoldsPlayer)
            {
                yield return Wait.NextFrame;
            }
        }

        CollidersAreTriggers(false);
    }

    private IEnumerator<Wait> ReleaseRoutine()
    {
        if (willHide || hidManually)
        {
            var unhide = UnhideRoutine();
            // Stepped by hand, passing each wait on, so the unlocking below starts only once the
            // button is shown.
            while (unhide.MoveNext())
            {
                yield return unhide.Current;
            }
        }

        if (Clip(lockingAnimationName) is { } lockClip)
        {
            lockClip.Speed = -1;
            lockClip.NormalizedTime = 1;
            clips!.Play(lockingAnimationName);
            yield return Wait.Seconds(lockClip.Length);
        }

        yield return Wait.NextFrame;
        if (willBecomeGhost)
        {
            var unghost = UnghostRoutine();
            while (unghost.MoveNext())
            {
                yield return unghost.Current;
            }
        }

        if (key.Exists())
        {
            key!.Release();
        }

        // Arms the button directly, without `Reload`, so the reload receivers are not told here.
        ready = true;
        if (DefaultState() is { } pressed)
        {
            clips!.Play(pressed.Name);
        }
    }
}
