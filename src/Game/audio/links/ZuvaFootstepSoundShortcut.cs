using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.Audio;

/// <summary>Zuva walker's footsteps, called by name from its animation clips; the push-button source base never fires here.</summary>
public sealed class ZuvaFootstepSoundShortcut : PBTrigger
{
    /// <summary>The walker's sound set.</summary>
    [NotSerialized]
    public ZuvaWalker? localSoundConfig;

    /// <summary>The object's source pool.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The clip store on the root of the hierarchy.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The walker's placement.</summary>
    [NotSerialized]
    public Entity? localTransform;

    protected override void OnWake()
    {
        base.OnWake();
        localTransform = Entity;
        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.zuva2;
        localSoundConfig?.Retain();
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnDestroy() => localSoundConfig?.Release();

    /// <summary>Plays the next footstep clip, its priority by the distance to the player now.</summary>
    public void footstepSound()
    {
        if (audioSources.Exists())
        {
            SoundConfig.play(audioSources!.GetIdle(), localSoundConfig?.footsteps, SoundPriority.NearbyObject((localTransform ?? Entity).Position), sceneSounds);
        }
    }
}
