using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.Audio;

/// <summary>Ticks a machine's clock sound at irregular intervals from the start of an animation to its end.</summary>
public sealed class TickLooper : Behavior, IAnimationAreaListener
{
    /// <summary>Fixed seconds between ticks.</summary>
    public float staticDelta = 1f;

    /// <summary>Upper bound of random seconds added to each interval.</summary>
    public float randomDelta;

    /// <summary>The machines' sound set.</summary>
    [NotSerialized]
    public MachineSounds? localSoundConfig;

    /// <summary>The clip store on the root of the hierarchy.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The object's source pool.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The ticks are running.</summary>
    [NotSerialized]
    public bool looping;

    protected override void OnWake()
    {
        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.machine;
        localSoundConfig?.Retain();
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnDestroy() => localSoundConfig?.Release();

    /// <summary>Starts ticking unless it ticks already.</summary>
    public void StartAnimation()
    {
        if (looping || !Entity.ActiveInHierarchy)
        {
            return;
        }

        looping = true;
        StartRoutine(Ticks(), "TickLooper.Ticks");
    }

    /// <inheritdoc/>
    public void ForwardAnimation()
    {
    }

    /// <inheritdoc/>
    public void BackwardAnimation()
    {
    }

    /// <inheritdoc/>
    public void EndAnimation() => Stop();

    /// <inheritdoc/>
    public void EndBackwardAnimation() => Stop();

    /// <summary>Stops ticking.</summary>
    public void Stop()
    {
        looping = false;
        StopAllRoutines();
    }

    private IEnumerator<Wait> Ticks()
    {
        while (true)
        {
            if (audioSources.Exists())
            {
                SoundConfig.play(audioSources!.GetIdle(), localSoundConfig?.tick, SoundPriority.Default, sceneSounds);
            }

            yield return Wait.Seconds(staticDelta + (World.Random.Value() * randomDelta));
        }
    }
}
