using Brassholm.Engine;

namespace Brassholm;

/// <summary>Zuva's footsteps in the bottom tower's animation, called by name from its clips.</summary>
public sealed class ZuvaBottomTowerAnimationEvents : Behavior
{
    /// <summary>Zuva's sound set.</summary>
    [NotSerialized]
    public ZuvaSounds? localSoundConfig;

    /// <summary>The object's source pool.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The clip store on the root of the hierarchy.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    protected override void OnWake()
    {
        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.zuva;
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    /// <summary>Plays the next footstep clip, its priority by the distance to the player now.</summary>
    public void footstepSound()
    {
        if (audioSources.Exists())
        {
            SoundConfig.play(audioSources!.GetIdle(), localSoundConfig?.footsteps, SoundPriority.NearbyObject(Entity.Position), sceneSounds);
        }
    }
}
