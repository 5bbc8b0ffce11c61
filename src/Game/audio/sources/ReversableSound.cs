using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.Audio;

/// <summary>A machine's plateau sound on one source leased for the component's life: it runs forward or backward with the animation.</summary>
public sealed class ReversableSound : Behavior, IAnimationAreaListener
{
    /// <summary>The machines' sound set.</summary>
    [NotSerialized]
    public MachineSounds? localSoundConfig;

    /// <summary>The clip store on the root of the hierarchy.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The lease, held for the component's life and never given back.</summary>
    [NotSerialized]
    public ManagedAudioSource? mAudioSource;

    private SoundSource? Source => mAudioSource?.audioSource is { IsAlive: true } source ? source : null;

    protected override void OnWake()
    {
        mAudioSource = AudioSourcePool.On(Entity).GetManagedIdle();
        localSoundConfig = SoundConfig.config?.machine;
        localSoundConfig?.Retain();
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnDestroy() => localSoundConfig?.Release();

    /// <summary>Starts the looping plateau sound unless it already plays.</summary>
    public void StartAnimation()
    {
        if (Source is { IsPlaying: false } source)
        {
            source.Loop = true;
            SoundConfig.play(source, localSoundConfig?.raisePlateau, SoundPriority.Default, sceneSounds);
        }
    }

    /// <summary>Plays the sound forward.</summary>
    public void ForwardAnimation() => SetPitch(1f);

    /// <summary>Plays the sound backward.</summary>
    public void BackwardAnimation() => SetPitch(-1f);

    /// <inheritdoc/>
    public void EndAnimation() => Stop();

    /// <inheritdoc/>
    public void EndBackwardAnimation() => Stop();

    /// <summary>Stops the sound when it plays.</summary>
    public void Stop()
    {
        if (Source is { IsPlaying: true } source)
        {
            source.Stop();
        }
    }

    private void SetPitch(float pitch)
    {
        if (Source is { } source)
        {
            source.Pitch = pitch;
        }
    }
}
