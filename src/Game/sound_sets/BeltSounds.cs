using Brassholm.Audio;
using Brassholm.Engine;

namespace Brassholm.SoundSets;

/// <summary>
/// A belt's clatter: each <see cref="BeltSound"/> call, from the belt's animation or the scene's wiring, plays the
/// drill set's next belt clip on an idle source of the belt's own pool.
/// </summary>
public sealed class BeltSounds : Behavior
{
    /// <summary>The configuration's drill set, shared with every other holder.</summary>
    [NotSerialized]
    public DrillSounds? localSoundConfig;

    /// <summary>The source pool on the belt's object.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The belt's own object, whose position at each call grades the priority.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>The clip store on the root of the belt's scene.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>Plays one belt sound; nothing while the belt lacks its pool or its scene's clip store.</summary>
    public void BeltSound()
    {
        if (audioSources is not { IsAlive: true } pool || !sceneSounds.Exists() || localTransform is null)
        {
            return;
        }

        var source = pool.GetIdle();
        SoundConfig.play(source, localSoundConfig?.belt, SoundPriority.NearbyObject(localTransform.Position), sceneSounds);
    }

    protected override void OnWake()
    {
        localSoundConfig = SoundConfig.config?.drill;
        localSoundConfig?.Retain();
        audioSources = Entity.Get<AudioSourcePool>();
        localTransform = Entity;
    }

    protected override void OnStart()
    {
        sceneSounds = Entity.Root.Get<SceneSounds>();
        if (!audioSources.Exists() || !sceneSounds.Exists())
        {
            World.Log.Warning(
                "BeltSounds on " + Entity.Path + " has " + (audioSources.Exists() ? "no SceneSounds on its scene's root" : "no AudioSourcePool on its object") + "; the belt stays silent",
                Entity);
        }
    }

    protected override void OnDestroy() => localSoundConfig?.Release();
}
