using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.SoundSets;

namespace Brassholm.BossesFinal;

/// <summary>A kill zone switched on and off by animation events.</summary>
public class BeamExplosion : Behavior
{
    /// <summary>The kill zone.</summary>
    public Collider? killZone;

    /// <summary>The King-fight sounds (the explosion plays none of its own).</summary>
    [NotSerialized]
    public KingSounds? localSoundConfig;

    /// <summary>Arms the kill zone.</summary>
    public void Explode() => SetKillZone(true);

    /// <summary>Disarms the kill zone.</summary>
    public void TurnOffKillzone() => SetKillZone(false);

    protected override void OnWake() => localSoundConfig = SoundConfig.config?.king;

    private void SetKillZone(bool on)
    {
        if (killZone.Exists())
        {
            killZone!.Enabled = on;
        }
    }
}
