using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.SoundSets;

namespace Brassholm.Magnetism;

/// <summary>Plays a door's opening sound from a scene event; the door's motion is its own animation.</summary>
public class Door : Behavior
{
    /// <summary>The pool on the door's object.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The door sounds, retained while the door lives.</summary>
    [NotSerialized]
    public DoorSounds? localSoundConfig;

    /// <summary>The scene's clip store, taken at start.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>Plays the opening sound on an idle source, ranked by the door's distance to the player.</summary>
    public void open()
    {
        if (audioSources.Exists())
        {
            SoundConfig.play(audioSources!.GetIdle(), localSoundConfig?.open, SoundPriority.NearbyObject(Entity.Position), sceneSounds);
        }
    }

    protected override void OnWake()
    {
        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.door;
        localSoundConfig?.Retain();
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnDestroy() => localSoundConfig?.Release();
}
