using Brassholm.Engine;
using Brassholm.SoundSets;

namespace Brassholm.Audio;

/// <summary>The sound of a light coming on in the gun fight, called by name from its animation clips.</summary>
public sealed class NicoLightSoundLink : AnimationSoundLink
{
    /// <summary>The gun fight's sound set.</summary>
    [NotSerialized]
    public VererozSounds? localSoundConfig;

    protected override void OnWake()
    {
        base.OnWake();
        localSoundConfig = SoundConfig.config?.vereroz;
    }

    /// <summary>Plays the light's sound.</summary>
    public void PlaySound() => SoundConfig.play(IdleSource(), localSoundConfig?.lightOn, SoundPriority.Default, sceneSounds);
}
