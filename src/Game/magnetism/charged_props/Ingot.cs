using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.SoundSets;

namespace Brassholm.Magnetism;

/// <summary>An ingot: sounds every impact, from the clip store a spawner gave it or else its root's.</summary>
public class Ingot : Behavior, ISceneSoundsHolder
{
    /// <summary>The ingot's sounds.</summary>
    [NotSerialized]
    public IngotSounds? localSoundConfig;

    /// <summary>The clip store sounds play from.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The source pool.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The ingot's transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <inheritdoc/>
    public void SetSceneSounds(SceneSounds sceneSounds) => this.sceneSounds = sceneSounds;

    protected override void OnWake()
    {
        localSoundConfig = SoundConfig.config?.ingot;
        localSoundConfig?.Retain();
        audioSources = AudioSourcePool.On(Entity);
        localTransform = Entity;
    }

    protected override void OnStart()
    {
        if (!sceneSounds.Exists())
        {
            sceneSounds = Entity.Root.Get<SceneSounds>();
        }
    }

    protected override void OnDestroy() => localSoundConfig?.Release();

    protected override void OnContactBegin(ContactReport report) => Impact();

    /// <summary>Sounds an impact, whatever its speed, unless the pool is busy.</summary>
    internal void Impact()
    {
        if (audioSources is { IsAlive: true } pool && !pool.Busy)
        {
            SoundConfig.play(pool.GetIdle(), localSoundConfig?.impactGround, SoundPriority.Impact(Entity.Position), sceneSounds);
        }
    }
}
