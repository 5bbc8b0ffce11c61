using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.Audio;

/// <summary>One-shot machine sounds at each phase of an animation, each on a fresh shared source.</summary>
public sealed class EndAnimationSound : Behavior, IAnimationAreaListener
{
    /// <summary>The machines' sound set.</summary>
    [NotSerialized]
    public MachineSounds? localSoundConfig;

    /// <summary>The clip store on the root of the hierarchy.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The object's source pool.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    protected override void OnWake()
    {
        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.machine;
        localSoundConfig?.Retain();
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnDestroy() => localSoundConfig?.Release();

    /// <inheritdoc/>
    public void StartAnimation() => Play(localSoundConfig?.start);

    /// <inheritdoc/>
    public void ForwardAnimation() => Play(localSoundConfig?.turnForward);

    /// <inheritdoc/>
    public void BackwardAnimation() => Play(localSoundConfig?.turnBackward);

    /// <inheritdoc/>
    public void EndAnimation() => Play(localSoundConfig?.end);

    /// <inheritdoc/>
    public void EndBackwardAnimation() => Play(localSoundConfig?._return);

    private void Play(SoundGroupOne? sound)
    {
        if (audioSources.Exists())
        {
            SoundConfig.play(audioSources!.GetIdle(), sound, SoundPriority.Default, sceneSounds);
        }
    }
}
