using Brassholm.Engine;
using Brassholm.SoundSets;

namespace Brassholm.Audio;

/// <summary>The clang of the machine in the gun fight, called by name from its animation clips.</summary>
public sealed class NicoMachineSoundLink : AnimationSoundLink
{
    /// <summary>The gun fight's sound set.</summary>
    [NotSerialized]
    public VererozSounds? localSoundConfig;

    protected override void OnWake()
    {
        base.OnWake();
        localSoundConfig = SoundConfig.config?.vereroz;
    }

    /// <summary>Plays the clang.</summary>
    public void PlaySound() => SoundConfig.play(IdleSource(), localSoundConfig?.zuvaMachineClang, SoundPriority.Default, sceneSounds);
}
