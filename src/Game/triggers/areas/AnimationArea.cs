using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>
/// Plays clips forward while a player is inside and back from where they stand when the last one leaves, telling
/// its listeners each phase. Every forward start or reverse supersedes the pending end call of the one before. An
/// animation event can mark a stretch as committed (<see cref="End"/>): entries are then ignored and a leaving waits
/// until <see cref="EndStop"/>.
/// </summary>
public class AnimationArea : BasicPlayerArea
{
    /// <summary>The clip players run forward and back; each plays its default clip.</summary>
    public PropertyClipPlayer[] targets = [];

    /// <summary>Clip players that follow the targets forward and stop when they reverse.</summary>
    public PropertyClipPlayer[] eventTargets = [];

    /// <summary>Objects whose animation-area listeners are told the phases.</summary>
    public Entity[] listeners = [];

    /// <summary>The committed stretch has begun.</summary>
    [NotSerialized]
    public bool ended;

    /// <summary>The committed stretch is over.</summary>
    [NotSerialized]
    public bool endStopped;

    /// <summary>The listeners of <see cref="listeners"/>, gathered at wake-up.</summary>
    public readonly List<IAnimationAreaListener> animationListeners = [];

    /// <summary>Counts forward starts and reverses; a pending action runs only while it is unchanged.</summary>
    [NotSerialized]
    public int animationAreaRoutines;

    private readonly Action tellEnd;
    private readonly Action tellEndBackward;

    public AnimationArea()
    {
        tellEnd = TellEnd;
        tellEndBackward = TellEndBackward;
    }

    private bool Frozen => ended && !endStopped;

    /// <summary>Marks the committed stretch as begun.</summary>
    public void End() => ended = true;

    /// <summary>Marks the committed stretch as over; a waiting reverse runs.</summary>
    public void EndStop() => endStopped = true;

    /// <summary>Runs <paramref name="action"/> after <paramref name="t"/> seconds unless a forward start or reverse comes first; at once for 0.</summary>
    public void WaitAnd(double t, Action action)
    {
        // In whole nanoseconds, so that a clip time summed frame by frame ends on the frame it should.
        var end = World.Clock.GameTimeNanoseconds + (long)Math.Round(Math.Max(t, 0) * 1e9);
        StartRoutine(Deferred(end, animationAreaRoutines, action));
    }

    /// <inheritdoc/>
    public override void OnFirstPlayerEnter()
    {
        if (Frozen)
        {
            return;
        }

        animationAreaRoutines++;
        ended = false;
        var c = AnimationClips.ForwardAll(targets, out var b);
        for (var i = 0; i < eventTargets.Length; i++)
        {
            var target = eventTargets[i];
            if (AnimationClips.DefaultState(target) is not { } state)
            {
                continue;
            }

            if (!target.IsPlaying)
            {
                target.Play(state.Name);
            }

            state.Time = c;
        }

        if (c == 0)
        {
            for (var i = 0; i < animationListeners.Count; i++)
            {
                animationListeners[i].StartAnimation();
            }
        }

        for (var i = 0; i < animationListeners.Count; i++)
        {
            animationListeners[i].ForwardAnimation();
        }

        WaitAnd(b, tellEnd);
    }

    /// <inheritdoc/>
    public override void OnLastPlayerEscaped() => ReverseWhenFree();

    /// <inheritdoc/>
    public override void OnLastPlayerDead() => ReverseWhenFree();

    // Replaces the parent lookup: the area takes a compound only from a compound's start step, or from scene data.
    protected override void OnWake()
    {
        var preset = areaCompound;
        base.OnWake();
        areaCompound = preset;
        animationListeners.Clear();
        for (var i = 0; i < listeners.Length; i++)
        {
            if (listeners[i].Exists())
            {
                listeners[i].GetAll(animationListeners);
            }
        }
    }

    private void ReverseWhenFree()
    {
        if (Frozen)
        {
            StartRoutine(ReverseAfterFreeze(animationAreaRoutines));
        }
        else
        {
            Reverse();
        }
    }

    private IEnumerator<Wait> ReverseAfterFreeze(int generation)
    {
        while (generation == animationAreaRoutines && Frozen)
        {
            yield return Wait.NextFrame;
        }

        if (generation == animationAreaRoutines)
        {
            Reverse();
        }
    }

    private void Reverse()
    {
        animationAreaRoutines++;
        ended = false;
        endStopped = false;
        var a = AnimationClips.BackwardAll(targets);
        for (var i = 0; i < eventTargets.Length; i++)
        {
            if (eventTargets[i].Exists())
            {
                eventTargets[i].Stop();
            }
        }

        for (var i = 0; i < animationListeners.Count; i++)
        {
            animationListeners[i].BackwardAnimation();
        }

        WaitAnd(a, tellEndBackward);
    }

    private IEnumerator<Wait> Deferred(long endTime, int generation, Action action)
    {
        while (generation == animationAreaRoutines && World.Clock.GameTimeNanoseconds < endTime)
        {
            yield return Wait.NextFrame;
        }

        if (generation == animationAreaRoutines)
        {
            action();
        }
    }

    private void TellEnd()
    {
        for (var i = 0; i < animationListeners.Count; i++)
        {
            animationListeners[i].EndAnimation();
        }
    }

    private void TellEndBackward()
    {
        for (var i = 0; i < animationListeners.Count; i++)
        {
            animationListeners[i].EndBackwardAnimation();
        }
    }
}
