using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.SoundSets;

namespace Brassholm.Magnetism;

/// <summary>The flower box platform: sounds its impacts by speed and its joint breaking loose.</summary>
public class FlowerBoxPlatform : Behavior
{
    /// <summary>The platform's sounds.</summary>
    [NotSerialized]
    public FlowerBoxPlatformSounds? localSoundConfig;

    /// <summary>The clip store of the root.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The source pool.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    private static readonly GlobalBoxSoundConfig DefaultImpacts = new();

    protected override void OnWake()
    {
        localSoundConfig = SoundConfig.config?.flowerBoxPlatform;
        localSoundConfig?.Retain();
        audioSources = AudioSourcePool.On(Entity);
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnDestroy() => localSoundConfig?.Release();

    protected override void OnContactBegin(ContactReport report) => Impact(report.RelativeVelocity.Length());

    /// <summary>Sounds an impact at the relative speed, its level by the box thresholds.</summary>
    internal void Impact(float speed)
    {
        if (audioSources is not { IsAlive: true } pool || pool.Busy)
        {
            return;
        }

        var global = SoundConfig.config?.globalConfig.box ?? DefaultImpacts;
        if (global.TryGetImpactScale(speed, out var volumeScale))
        {
            SoundConfig.play(pool.GetIdle(), localSoundConfig?.impact, volumeScale, SoundPriority.Impact(Entity.Position), sceneSounds);
        }
    }

    protected override void OnJointBreak(float force)
    {
        if (audioSources is { IsAlive: true } pool)
        {
            SoundConfig.play(pool.GetIdle(), localSoundConfig?.break_loose, SoundPriority.Default, sceneSounds);
        }
    }
}
