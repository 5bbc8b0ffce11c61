using Brassholm.Engine;
using Brassholm.SoundSets;

namespace Brassholm.Audio;

/// <summary>Zuva's footsteps in the bottom tower's animation, called by name from its clips.</summary>
public sealed class ZuvaBottomTowerAnimationEvents : AnimationSoundLink
{
    /// <summary>Zuva's sound set.</summary>
    [NotSerialized]
    public ZuvaSounds? localSoundConfig;

    protected override void OnWake()
    {
        base.OnWake();
        localSoundConfig = SoundConfig.config?.zuva;
    }

    /// <summary>Plays the next footstep clip, its priority by the distance to the player now.</summary>
    public void footstepSound() =>
        SoundConfig.play(IdleSource(), localSoundConfig?.footsteps, SoundPriority.NearbyObject(Entity.Position), sceneSounds);
}
