using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Presentation;

/// <summary>
/// A timeline sequencer for set pieces and decor: when played, every entry waits its own delay and then acts on its
/// object. It can start by itself a while after waking and restart its whole timeline in a loop, each restart
/// stopping whatever of the last cycle still runs. Targets given by name are found among the active objects when
/// first needed and kept per name.
/// </summary>
public class ActorManager : Behavior
{
    /// <summary>The warning of a show, hide or toggle entry without an object.</summary>
    public const string MissingObject = "Missing object in actor manager";

    /// <summary>Restart the timeline after every cycle.</summary>
    public bool loop;

    /// <summary>Seconds from a start until the next cycle begins.</summary>
    public float restartAfter;

    /// <summary>Play the timeline by itself after <see cref="delayWake"/>.</summary>
    public bool playOnWake;

    /// <summary>Seconds from waking or restarting until the timeline starts.</summary>
    public float delayWake;

    /// <summary>The entries, in order.</summary>
    public List<Actor> allActors = [];

    /// <summary>The objects found by name, per name, shared by every entry of this manager.</summary>
    [NotSerialized]
    public readonly Dictionary<string, Entity> objectHintCache = new(StringComparer.Ordinal);

    private readonly List<List<IPBListener>> spareReceivers = [];

    // The timeline's waits, in the order they were made; one routine walks them each frame as the scheduler would
    // walk a routine per wait, so that a looping show starts no routine of its own.
    private readonly List<Pending> pending = [];
    private RoutineHandle timeline;
    private int restarts;

    /// <summary>What <see cref="DoThis"/> does with an animation entry.</summary>
    public enum ThingToDo
    {
        /// <summary>Perform the entry's action.</summary>
        Play = 0,

        /// <summary>Stop the entry's animation.</summary>
        Stop = 1,
    }

    /// <summary>Starts the timeline once: every entry waits its delay from now, beside any earlier run.</summary>
    public void PlayAll()
    {
        if (allActors is null)
        {
            return;
        }

        for (var i = 0; i < allActors.Count; i++)
        {
            if (allActors[i] is { } act)
            {
                After(Step.Play, act.delay, act);
            }
        }
    }

    /// <summary>Performs one entry's action at once.</summary>
    public void DoThis(Actor act, ThingToDo thing)
    {
        ArgumentNullException.ThrowIfNull(act);
        var target = Resolve(act);
        switch (act.type)
        {
            case Actor.ActorAnimType.SpriteAnimation:
                if (Needs<SpritePlayer>(target, act) is { } sprites)
                {
                    if (thing == ThingToDo.Stop)
                    {
                        sprites.Stop();
                    }
                    else
                    {
                        sprites.Play(act.name);
                        StopLater(act);
                    }
                }

                break;
            case Actor.ActorAnimType.ClipAnimation:
                if (Needs<PropertyClipPlayer>(target, act) is { } clips)
                {
                    if (thing == ThingToDo.Stop)
                    {
                        clips.Stop();
                    }
                    else
                    {
                        clips.Play(act.name);
                        StopLater(act);
                    }
                }

                break;
            case Actor.ActorAnimType.EnableObject:
            case Actor.ActorAnimType.DisableObject:
            case Actor.ActorAnimType.ToggleObject:
                if (target is null)
                {
                    World.Log.Warning(MissingObject, Entity);
                }
                else
                {
                    target.SetActive(act.type switch
                    {
                        Actor.ActorAnimType.EnableObject => true,
                        Actor.ActorAnimType.DisableObject => false,
                        _ => !target.ActiveSelf,
                    });
                }

                break;
            case Actor.ActorAnimType.FadeInn:
            case Actor.ActorAnimType.FadeOut:
                if (Needs<Drawable>(target, act) is { } drawable)
                {
                    var start = World.Clock.GameTime;
                    var end = start + act.length;
                    After(act.type == Actor.ActorAnimType.FadeInn ? Step.FadeIn : Step.FadeOut, 0, null, drawable, start, end);
                }

                break;
            case Actor.ActorAnimType.PushButton:
                if (target is not null)
                {
                    Push(target);
                }

                break;
        }
    }

    protected override void OnWake()
    {
        StopAllRoutines();
        Restart();
    }

    // Every wait of the last cycle ends; the next cycle begins after the wake delay.
    private void Restart()
    {
        pending.Clear();
        restarts++;
        After(Step.DelayWake, delayWake);
    }

    private void StopLater(Actor act)
    {
        if (act.length > 0)
        {
            After(Step.Stop, act.length, act);
        }
    }

    /// <summary>Waits as a routine yielding that many seconds would (0 or less: the next frame), then takes the step.</summary>
    private void After(Step step, double seconds, Actor? act = null, Drawable? drawable = null, double start = 0, double end = 0)
    {
        var clock = World.Clock;
        if (timeline.IsFinished)
        {
            // Ended with its object's deactivation: what it still waited for ends with it, as routines would.
            pending.Clear();
        }

        pending.Add(new Pending(step, act, drawable, start, end, seconds <= 0 ? long.MinValue : clock.GameTimeNanoseconds + Nanoseconds(seconds), clock.FrameCount));
        if (timeline.IsFinished)
        {
            timeline = StartRoutine(Timeline());
            if (timeline.IsFinished)
            {
                pending.Clear();
            }
        }
    }

    private IEnumerator<Wait> Timeline()
    {
        while (pending.Count > 0)
        {
            yield return Wait.NextFrame;
            var clock = World.Clock;
            var frame = clock.FrameCount;
            var now = clock.GameTimeNanoseconds;
            var i = 0;
            while (i < pending.Count)
            {
                var p = pending[i];
                if (frame <= p.frame || now < p.target)
                {
                    i++;
                    continue;
                }

                pending.RemoveAt(i);
                var restarted = restarts;
                Take(p);
                if (restarts != restarted)
                {
                    // A restart dropped the rest; what it made waits for a later frame.
                    i = 0;
                }
            }
        }
    }

    private void Take(in Pending p)
    {
        switch (p.step)
        {
            case Step.DelayWake:
                if (playOnWake)
                {
                    PlayAll();
                }

                if (loop)
                {
                    After(Step.Restart, restartAfter);
                }

                break;
            case Step.Restart:
                Restart();
                break;
            case Step.Play:
                DoThis(p.act!, ThingToDo.Play);
                break;
            case Step.Stop:
                DoThis(p.act!, ThingToDo.Stop);
                break;
            default:
                if (p.drawable.Exists())
                {
                    var fadeIn = p.step == Step.FadeIn;
                    var alpha = SetAlpha(p.drawable!, fadeIn ? Fraction(World.Clock.GameTime - p.start, p.start, p.end, 1) : Fraction(p.end - World.Clock.GameTime, p.start, p.end, 0));
                    if (fadeIn ? alpha <= 0.999f : alpha >= 0.001f)
                    {
                        After(p.step, 0, null, p.drawable, p.start, p.end);
                    }
                }

                break;
        }
    }

    // As the routine scheduler turns a wait's seconds into a target time.
    private static long Nanoseconds(double seconds)
    {
        if (double.IsNaN(seconds))
        {
            return 0;
        }

        var ns = seconds * 1e9;
        return ns >= long.MaxValue / 2 ? long.MaxValue / 2 : ns <= long.MinValue / 2 ? long.MinValue / 2 : (long)Math.Round(ns);
    }

    private Entity? Resolve(Actor act)
    {
        if (act.actor.Exists())
        {
            return act.actor;
        }

        var hint = act.actorHint ?? string.Empty;
        if (objectHintCache.TryGetValue(hint, out var cached) && cached.Exists())
        {
            return cached;
        }

        var found = hint.Length == 0 ? null : World.Find(hint);
        if (found is null)
        {
            World.Log.Warning("Couldn't find '" + hint + "'", Entity);
            return null;
        }

        objectHintCache[hint] = found;
        act.actor = found;
        return found;
    }

    // An object without what its entry needs is content to mend: the entry is skipped, naming both.
    private T? Needs<T>(Entity? target, Actor act)
        where T : Component
    {
        if (target is null)
        {
            return null;
        }

        var component = target.Get<T>();
        if (component is null)
        {
            World.Log.Warning("ActorManager on '" + Entity.Path + "': '" + target.Path + "' has no " + typeof(T).Name + " for its " + act.type + " entry", Entity);
        }

        return component;
    }

    private void Push(Entity target)
    {
        var receivers = spareReceivers.Count > 0 ? spareReceivers[^1] : new List<IPBListener>();
        if (spareReceivers.Count > 0)
        {
            spareReceivers.RemoveAt(spareReceivers.Count - 1);
        }

        PBPushGuard.Collect(target, receivers);
        PBPushGuard.Forward(this, receivers);
        receivers.Clear();
        spareReceivers.Add(receivers);
    }

    // A fade without length reaches its end value at once.
    private static float Fraction(double elapsed, double start, double end, float atOnce) =>
        end > start ? (float)Math.Clamp(elapsed / (end - start), 0, 1) : atOnce;

    private static float SetAlpha(Drawable drawable, float alpha)
    {
        var material = drawable.Material;
        material.Color = material.Color with { A = alpha };
        return material.Color.A;
    }

    private enum Step
    {
        DelayWake,
        Restart,
        Play,
        Stop,
        FadeIn,
        FadeOut,
    }

    private readonly record struct Pending(Step step, Actor? act, Drawable? drawable, double start, double end, long target, long frame);
}
