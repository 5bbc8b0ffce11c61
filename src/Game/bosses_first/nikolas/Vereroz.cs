using Brassholm.Audio;
using Brassholm.Creatures;

namespace Brassholm.BossesFirst;

/// <summary>The gun fight's chasing companion: a beast whose one extraordinary standing animation pulls the lever.</summary>
public class Vereroz : Predator
{
    /// <inheritdoc/>
    public override Animation? ExtraOridnaryAnimation(int index) => VererozAnimations.pull_lever;

    /// <summary>Stands still and pulls the lever until the clip's end event.</summary>
    public void PullLever() => extraordinaryAnimation(0);

    protected override void OnWake()
    {
        base.OnWake();
        localSoundConfig = SoundConfig.config?.zuva;
        localSoundConfig?.Retain();
    }

    protected override void OnDestroy() => localSoundConfig?.Release();

    /// <summary>The companion's own clips.</summary>
    public static class VererozAnimations
    {
        /// <summary>Pulling the lever, on the ground.</summary>
        public static readonly Animation pull_lever = new("pull_lever", AnimationSpace.Grounded);
    }
}
