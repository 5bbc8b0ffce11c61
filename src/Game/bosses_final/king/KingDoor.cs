using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.SoundSets;

namespace Brassholm.BossesFinal;

/// <summary>The arena door's dust and sound when it lands (an event of the door's clip).</summary>
public class KingDoor : Behavior
{
    /// <summary>Dust thrown up when the door lands.</summary>
    public ParticleSpawner? hitFloorParticles;

    /// <summary>The King-fight sounds.</summary>
    [NotSerialized]
    public KingSounds? localSoundConfig;

    /// <summary>The scene's clip store, taken at start.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The pool on the door's object.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The door has landed.</summary>
    public void OnDoorHitFloor()
    {
        if (hitFloorParticles.Exists())
        {
            hitFloorParticles!.Play();
        }

        PlayDoorClose();
    }

    protected override void OnWake()
    {
        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.king;
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    private void PlayDoorClose() => PlayKing(localSoundConfig?.doorClose);

    private void PlayKing(SoundGroupOneFadeAble? group)
    {
        if (audioSources.Exists())
        {
            SoundConfig.play(audioSources!.GetIdle(), group, SoundPriority.NearbyObject(Entity.Position), sceneSounds);
        }
    }
}
