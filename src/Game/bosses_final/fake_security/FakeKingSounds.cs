using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.SoundSets;

namespace Brassholm.BossesFinal;

/// <summary>Plays the fake security figure's sounds from the King's sound set.</summary>
public class FakeKingSounds : Behavior
{
    /// <summary>The King-fight sounds.</summary>
    [NotSerialized]
    public KingSounds? localSoundConfig;

    /// <summary>The clip store on the root of its hierarchy, taken at start.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>Its own pool.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The source of the running staff-block sound.</summary>
    [NotSerialized]
    public SoundSource? blockSoundSource;

    /// <summary>The staff-block sound, kept to stop it.</summary>
    public void BlockStaffSound() => blockSoundSource = Play(localSoundConfig?.blockStaffFullSound);

    /// <summary>Stops the staff-block sound.</summary>
    public void StopBlockStaffSound()
    {
        if (blockSoundSource.Exists())
        {
            blockSoundSource!.Stop();
        }
    }

    /// <summary>Stops the staff-block sound.</summary>
    public void ResetSounds() => StopBlockStaffSound();

    /// <summary>The teleport-in sound.</summary>
    public void TeleportInSound() => Play(localSoundConfig?.kingTeleportIn);

    /// <summary>The teleport-out sound.</summary>
    public void TeleportOutSound() => Play(localSoundConfig?.kingTeleportOut);

    protected override void OnWake()
    {
        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.king;
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    private SoundSource? Play(SoundGroupOneFadeAble? group)
    {
        if (!audioSources.Exists())
        {
            return null;
        }

        var source = audioSources!.GetIdle();
        SoundConfig.play(source, group, SoundPriority.NearbyObject(Entity.Position), sceneSounds);
        return source;
    }
}
