using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Triggers;

/// <summary>
/// A watch area with a little show: the first entry plays it at once; later the player replays it by starting to
/// watch, at most once per show length plus pause. The show pushes its listeners on a timetable and releases the
/// player from watching when it is over. Each time its scene turns on or off the area is ready again.
/// </summary>
public class TheaterArea : WatchArea, ISceneBehaviour, IWatchShow
{
    /// <summary>Seconds the show lasts beyond its main clip.</summary>
    public const float Tail = 0.5f;

    /// <summary>The clip player of the show; its default clip gives the show's length.</summary>
    public PropertyClipPlayer? mainAnimation;

    /// <summary>The receivers pushed, each after its delay.</summary>
    public List<TheaterAreaListener> listeners = [];

    /// <summary>Clip players put back to their first pose when the area is made ready.</summary>
    public PropertyClipPlayer[] resettableAnimations = [];

    /// <summary>The pool of the show's sounds, silenced when the area is made ready.</summary>
    public AudioSourcePool? soundFXPool;

    /// <summary>Seconds after a show before the next can start.</summary>
    public float customPauseAfterAnimation;

    /// <summary>Seconds the show lasts: the main clip's length plus <see cref="Tail"/>.</summary>
    [NotSerialized]
    public float duration;

    /// <summary>Game time after which the next show can start.</summary>
    [NotSerialized]
    public float readyTime;

    /// <summary>The show has played by itself on an entry.</summary>
    [NotSerialized]
    public bool autoSpent;

    private readonly List<IPBListener> single = new(1);

    /// <inheritdoc/>
    public override void OnFirstPlayerEnter()
    {
        if (Player.player is not { } player)
        {
            return;
        }

        if (autoSpent)
        {
            player.theaterArea = this;
        }
        else
        {
            autoSpent = true;
            Play();
        }

        base.OnFirstPlayerEnter();
    }

    /// <summary>Starts the show unless the last one is too recent; true when it started.</summary>
    public bool Play()
    {
        var now = (float)World.Clock.GameTime;
        if (!(now > readyTime))
        {
            return false;
        }

        readyTime = now + duration + customPauseAfterAnimation;
        PushButton();
        StartRoutine(ReleaseAfterShow());
        return true;
    }

    /// <summary>Pushes every listener that still exists, the delayed ones after their delays.</summary>
    public void PushButton()
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            var entry = listeners[i];
            if (entry is null || !entry.listener.Exists())
            {
                continue;
            }

            if (entry.platformDelay > 0)
            {
                StartRoutine(PushLater(entry.listener!, entry.platformDelay));
            }
            else
            {
                Push(entry.listener!);
            }
        }
    }

    /// <summary>Makes the area ready for a new first show: resets its clips, silences its sounds and releases the player.</summary>
    public void SetReady()
    {
        autoSpent = false;
        readyTime = 0;
        for (var i = 0; i < resettableAnimations.Length; i++)
        {
            var player = resettableAnimations[i];
            if (AnimationClips.DefaultState(player) is not { } state)
            {
                continue;
            }

            state.Enabled = true;
            state.NormalizedTime = 0;
            player!.Sample();
            player.Stop();
        }

        if (soundFXPool.Exists())
        {
            foreach (var source in soundFXPool!.EachPlaying())
            {
                source.Stop();
            }
        }

        Release();
    }

    /// <summary>Authoring: a newly added area lists every push-button receiver of its own object, each without delay.</summary>
    public void Reset()
    {
        var receivers = new List<IPBListener>();
        Entity.GetAll(receivers);
        listeners = new List<TheaterAreaListener>(receivers.Count);
        foreach (var receiver in receivers)
        {
            if (receiver is Behavior behaviour)
            {
                listeners.Add(new TheaterAreaListener { listener = behaviour, delay = 0f });
            }
        }
    }

    /// <inheritdoc/>
    public void OnSceneInit()
    {
    }

    /// <inheritdoc/>
    public void OnSceneEnter()
    {
        for (var i = 0; i < resettableAnimations.Length; i++)
        {
            var player = resettableAnimations[i];
            if (player.Exists() && player.DefaultClip is { } clip && player.Has(clip))
            {
                player.Play(clip);
            }
        }

        SetReady();
    }

    /// <inheritdoc/>
    public void OnSceneExit() => SetReady();

    // Replaces the parent lookup, as the area belongs to no compound unless scene data says so.
    protected override void OnWake()
    {
        var preset = areaCompound;
        base.OnWake();
        areaCompound = preset;
        var main = AnimationClips.DefaultState(mainAnimation);
        duration = (float)(main?.Length ?? 0) + Tail;
    }

    private IEnumerator<Wait> ReleaseAfterShow()
    {
        yield return Wait.Seconds(duration);
        Release();
    }

    // The watch area's own leaving: the player stops watching.
    private void Release() => base.OnLastPlayerEscaped();

    private IEnumerator<Wait> PushLater(Behavior listener, float delay)
    {
        yield return Wait.Seconds(delay);
        if (listener.Exists())
        {
            Push(listener);
        }
    }

    private void Push(Behavior listener)
    {
        if (listener is not IPBListener receiver)
        {
            World.Log.WarningOnce("theater " + Entity.Path, "TheaterArea on '" + Entity.Path + "' lists " + listener.GetType().Name + ", which is no push-button receiver", Entity);
            return;
        }

        single.Clear();
        single.Add(receiver);
        PBPushGuard.Forward(this, single);
        single.Clear();
    }
}
