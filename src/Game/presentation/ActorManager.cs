using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Triggers;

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
                StartRoutine(PlayAnim(act));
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
                    StartRoutine(act.type == Actor.ActorAnimType.FadeInn ? FadeIn(drawable, start, end) : FadeOut(drawable, start, end));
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

    protected override void OnWake() => Restart();

    private void Restart()
    {
        StopAllRoutines();
        StartRoutine(DelayWake());
    }

    private IEnumerator<Wait> DelayWake()
    {
        yield return Wait.Seconds(delayWake);
        if (playOnWake)
        {
            PlayAll();
        }

        if (loop)
        {
            StartRoutine(RestartAfter(restartAfter));
        }
    }

    private IEnumerator<Wait> RestartAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Restart();
    }

    private IEnumerator<Wait> PlayAnim(Actor act)
    {
        yield return Wait.Seconds(act.delay);
        DoThis(act, ThingToDo.Play);
    }

    private IEnumerator<Wait> WaitAndStop(Actor act)
    {
        yield return Wait.Seconds(act.length);
        DoThis(act, ThingToDo.Stop);
    }

    private void StopLater(Actor act)
    {
        if (act.length > 0)
        {
            StartRoutine(WaitAndStop(act));
        }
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

    private IEnumerator<Wait> FadeIn(Drawable drawable, double start, double end)
    {
        yield return Wait.NextFrame;
        while (drawable.Exists())
        {
            var alpha = Fraction(World.Clock.GameTime - start, start, end, 1);
            if (SetAlpha(drawable, alpha) > 0.999f)
            {
                yield break;
            }

            yield return Wait.NextFrame;
        }
    }

    private IEnumerator<Wait> FadeOut(Drawable drawable, double start, double end)
    {
        yield return Wait.NextFrame;
        while (drawable.Exists())
        {
            var alpha = Fraction(end - World.Clock.GameTime, start, end, 0);
            if (SetAlpha(drawable, alpha) < 0.001f)
            {
                yield break;
            }

            yield return Wait.NextFrame;
        }
    }

    // A fade without length reaches its end value at once.
    private static float Fraction(double elapsed, double start, double end, float atOnce) =>
        end > start ? (float)System.Math.Clamp(elapsed / (end - start), 0, 1) : atOnce;

    private static float SetAlpha(Drawable drawable, float alpha)
    {
        var material = drawable.Material;
        material.Color = material.Color with { A = alpha };
        return material.Color.A;
    }
}
