using Brassholm.Engine;

namespace Brassholm;

/// <summary>The sound of a light coming on in the gun fight, called by name from its animation clips.</summary>
public sealed class NicoLightSoundLink : Behavior
{
    /// <summary>The gun fight's sound set.</summary>
    [NotSerialized]
    public VererozSounds? localSoundConfig;

    /// <summary>The object's source pool.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The clip store on the root of the hierarchy.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    protected override void OnWake()
    {
        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.vereroz;
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    /// <summary>Plays the light's sound.</summary>
    public void PlaySound()
    {
        if (audioSources.Exists())
        {
            SoundConfig.play(audioSources!.GetIdle(), localSoundConfig?.lightOn, SoundPriority.Default, sceneSounds);
        }
    }
}
