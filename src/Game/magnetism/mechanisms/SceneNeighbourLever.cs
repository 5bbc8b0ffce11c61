using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.Magnetism;

/// <summary>
/// A lift or door whose far side is a set of scenes outside the ordinary streaming: touching it brings the set in
/// while the engine sound runs and the wait animation plays, and the ready animations play once every scene of the
/// set is present. Rewinds by itself once the set is gone or off.
/// </summary>
public sealed class SceneNeighbourLever : Behavior, ISceneNeighbourLever
{
    private const double RewindSpeed = -1.5;
    private const double AutoCloseInterval = 0.5;
    private const double EngineLoopDelay = 0.2;
    private const double HoldInterval = 0.05;
    private const double FadeKeep = 0.85;

    /// <summary>Kept with the scene data; no operation reads it.</summary>
    public string scene = string.Empty;

    /// <summary>The scenes behind the lever, in load order.</summary>
    public string[] scenes = [];

    /// <summary>Plays while the set loads.</summary>
    public PropertyClipPlayer? waitAnimation;

    /// <summary>Play when the set is present: the lift arrives, the door opens.</summary>
    public PropertyClipPlayer[] readyAnimations = [];

    /// <summary>The fraction of the ready animations' length (normalised time, 0 to 1) at which they are held.</summary>
    public float readyAnimationsLimit = 1;

    /// <summary>The lever's own transform, taken when it wakes.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>The tower door sound set of the sound configuration.</summary>
    [NotSerialized]
    public TowerDoorSounds? localSoundConfig;

    /// <summary>The clip store on the root of the lever's hierarchy, taken when it starts.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The lever's own source pool.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>One token per engine loop running; a loop's token leaves the list when the loop ends.</summary>
    [NotSerialized]
    public List<ChargeSoundEmitterToken> loopTokens = [];

    /// <summary>The roots of the set, taken when it became ready.</summary>
    [NotSerialized]
    public Entity?[] loadedNeighbours = [];

    /// <summary>True from the moment the set was ready until a rewind starts.</summary>
    [NotSerialized]
    public bool open;


    string[]? ISceneNeighbourLever.Scenes => scenes;

    protected override void OnWake()
    {
        localTransform = Entity;
        localSoundConfig = SoundConfig.config?.towerDoor;
        localSoundConfig?.Retain();
        audioSources = AudioSourcePool.On(Entity);
        if (!(readyAnimationsLimit >= 0f && readyAnimationsLimit <= 1f))
        {
            // A clip never passes its end, so a limit above 1 would never be reached and the lift would never report its arrival.
            World.Log.Warning("Ready animation limit " + readyAnimationsLimit.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is outside 0 to 1 and is kept within it", Entity);
            readyAnimationsLimit = float.IsNaN(readyAnimationsLimit) ? 1f : Math.Clamp(readyAnimationsLimit, 0f, 1f);
        }
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnEnable() => StartRoutine(AutoClose(), nameof(AutoClose));

    protected override void OnDisable() => StopAllRoutines();

    protected override void OnDestroy() => localSoundConfig?.Release();

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<IPlayerPort>() is not null)
        {
            SceneNeighbourController.Load(this);
        }
    }

    /// <summary>The set starts loading: the engine starts and the wait animation plays; nothing while open.</summary>
    public void Loading()
    {
        if (open)
        {
            return;
        }

        StartRoutine(StartEngine(), nameof(StartEngine));
        PlayClip(waitAnimation, 1);
    }

    /// <summary>The set is present: the lift sets off and the ready animations play; nothing while open.</summary>
    public void Ready()
    {
        if (open)
        {
            return;
        }

        Play(localSoundConfig?.liftStart);
        foreach (var animation in readyAnimations ?? [])
        {
            PlayClip(animation, 1);
        }

        StartRoutine(LimitReadyAnimations(), nameof(LimitReadyAnimations));
        var names = scenes ?? [];
        loadedNeighbours = new Entity?[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            loadedNeighbours[i] = SceneNeighbourController.FindRoot(World, names[i]);
        }

        open = true;
    }

    /// <summary>Ends every engine loop and plays the engine's stop.</summary>
    public void StopEngine()
    {
        ShutDownLoops();
        Play(localSoundConfig?.engineStop);
    }

    /// <summary>A new loop token, held in <see cref="loopTokens"/> until its loop ends.</summary>
    public ChargeSoundEmitterToken GetLoopToken()
    {
        var token = new ChargeSoundEmitterToken();
        loopTokens.Add(token);
        return token;
    }

    /// <summary>Tells every running engine loop to fade out.</summary>
    public void ShutDownLoops()
    {
        foreach (var token in loopTokens)
        {
            token.disabled = true;
        }
    }

    /// <summary>Plays the engine's start and begins its loop 0.2 s later.</summary>
    public IEnumerator<Wait> StartEngine()
    {
        Play(localSoundConfig?.engineStart);
        yield return Wait.Seconds(EngineLoopDelay);
        StartRoutine(LoopEngine(), nameof(LoopEngine));
    }

    /// <summary>The engine's loop: fades in, holds until its token is disabled, fades out and gives its source back.</summary>
    public IEnumerator<Wait> LoopEngine()
    {
        var run = localSoundConfig?.engineRun;
        if (run is null || !audioSources.Exists())
        {
            yield break;
        }

        var pool = audioSources!;
        var token = GetLoopToken();
        ManagedAudioSource? managed = null;
        try
        {
            if (pool.ManagedBusy)
            {
                yield break;
            }

            managed = pool.GetManagedIdle();
            var source = managed.audioSource;
            source.Loop = true;
            SoundConfig.play(source, run, Priority(), sceneSounds);

            var step = 3 * World.Clock.FixedStep;
            var target = SoundTool.DecibelToLinear(run.config?.volume ?? 0f);
            var t = 0.0;
            while (t < 0.9999)
            {
                if (token.disabled)
                {
                    break;
                }

                t = (FadeKeep * t) + (1 - FadeKeep);
                Apply(source, target, t);
                yield return Wait.Seconds(step);
            }

            // A loop told to stop during its fade-in fades out from where it got to, not from full volume.
            if (!token.disabled)
            {
                t = 1;
                source.Volume = target;
            }

            while (!token.disabled)
            {
                source.Priority = Priority();
                yield return Wait.Seconds(HoldInterval);
            }

            while (t > 0.0001)
            {
                t *= FadeKeep;
                Apply(source, target, t);
                yield return Wait.Seconds(step);
            }

            source.Loop = false;
            source.Stop();
            yield return Wait.NextFrame;
        }
        finally
        {
            // Also when the loop is cut off (the lever disabled or destroyed): no sound keeps looping without an owner.
            loopTokens.Remove(token);
            if (managed is not null)
            {
                if (managed.audioSource.Exists())
                {
                    managed.audioSource.Loop = false;
                    managed.audioSource.Stop();
                }

                managed.spent = true;
            }
        }
    }

    /// <summary>Holds the ready animations at the limit once they reach it, then plays the lift's arrival.</summary>
    public IEnumerator<Wait> LimitReadyAnimations()
    {
        var animations = readyAnimations ?? [];
        var first = animations.Length > 0 ? ClipOf(animations[0]) : null;
        yield return Wait.Seconds((first?.Length ?? 0) * readyAnimationsLimit);

        foreach (var animation in animations)
        {
            if (ClipOf(animation) is { } clip && clip.NormalizedTime < 0)
            {
                clip.NormalizedTime = 0;
            }
        }

        while (true)
        {
            var allHeld = true;
            foreach (var animation in animations)
            {
                if (ClipOf(animation) is not { } clip)
                {
                    continue;
                }

                if (clip.NormalizedTime >= readyAnimationsLimit)
                {
                    clip.NormalizedTime = readyAnimationsLimit;
                    clip.Speed = 0;
                }
                else
                {
                    allHeld = false;
                }
            }

            if (allHeld)
            {
                break;
            }

            yield return Wait.NextFrame;
        }

        yield return Wait.NextFrame;
        Play(localSoundConfig?.liftEnd);
    }

    void ISceneNeighbourLever.StartRewind() => StartRoutine(Rewind(), nameof(Rewind));

    /// <summary>Runs the ready animations back from where they are, stops the engine and closes the lever.</summary>
    public IEnumerator<Wait> Rewind()
    {
        Play(localSoundConfig?.dropStart);
        var animations = readyAnimations ?? [];
        var lastStart = 0.0;
        foreach (var animation in animations)
        {
            if (ClipOf(animation) is not { } clip)
            {
                continue;
            }

            var start = clip.Enabled ? clip.Time : clip.Length;
            animation.Play(clip.Name);
            clip.Speed = RewindSpeed;
            clip.Time = start;
            lastStart = start;
        }

        StopEngine();
        PlayClip(waitAnimation, 0);
        open = false;

        // Waits the start time itself, not start time / 1.5: the drop's end sounds a little after the animation ends.
        yield return Wait.Seconds(lastStart);

        while (true)
        {
            var allBack = true;
            foreach (var animation in animations)
            {
                if (ClipOf(animation) is { } clip && clip.NormalizedTime > 0)
                {
                    allBack = false;
                }
            }

            if (allBack)
            {
                break;
            }

            yield return Wait.NextFrame;
        }

        yield return Wait.NextFrame;
        Play(localSoundConfig?.dropEnd);
    }

    /// <summary>Every 0.5 s of game time while enabled: rewinds an open lever none of whose scenes is live and active.</summary>
    public IEnumerator<Wait> AutoClose()
    {
        while (true)
        {
            yield return Wait.Seconds(AutoCloseInterval);
            if (open && !AnyNeighbourActive())
            {
                StartRoutine(Rewind(), nameof(Rewind));
            }
        }
    }

    /// <summary>The clip a clip player plays for the lever: its default clip, else its first.</summary>
    internal static PropertyClipState? ClipOf(PropertyClipPlayer? player)
    {
        if (player is null || !player.IsAlive)
        {
            return null;
        }

        var name = player.DefaultClip;
        if (!string.IsNullOrEmpty(name) && player.Has(name))
        {
            return player[name];
        }

        return player.States.Count > 0 ? player.States[0] : null;
    }

    private static void PlayClip(PropertyClipPlayer? player, double speed)
    {
        if (ClipOf(player) is { } clip)
        {
            player!.Play(clip.Name);
            clip.Speed = speed;
        }
    }

    private bool AnyNeighbourActive()
    {
        foreach (var root in loadedNeighbours)
        {
            if (root is not null && root.IsAlive && root.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    private int Priority() => SoundPriority.NearbyObject(Entity.Position);

    private void Apply(SoundSource source, float target, double t)
    {
        source.Volume = (float)(target * t);
        source.Priority = Priority();
    }

    private void Play(SoundGroupMany? group)
    {
        if (group is not null && audioSources.Exists())
        {
            SoundConfig.play(audioSources!.GetIdle(), group, Priority(), sceneSounds);
        }
    }
}
