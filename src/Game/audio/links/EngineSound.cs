using Brassholm.Engine;
using Brassholm.SoundSets;

namespace Brassholm.Audio;

/// <summary>A drill engine's loop on an exclusive source, running for the object's life.</summary>
public sealed class EngineSound : Behavior
{
    /// <summary>The drill's sound set.</summary>
    [NotSerialized]
    public DrillSounds? localSoundConfig;

    /// <summary>The clip store on the root of the hierarchy.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    protected override void OnWake()
    {
        localSoundConfig = SoundConfig.config?.drill;
        localSoundConfig?.Retain();
    }

    protected override void OnStart()
    {
        if (!sceneSounds.Exists())
        {
            sceneSounds = Entity.Root.Get<SceneSounds>();
        }

        var source = AudioSourcePool.On(Entity).GetUnshared();
        source.Loop = true;
        SoundConfig.play(source, localSoundConfig?.engine, SoundPriority.Default, sceneSounds);
    }

    protected override void OnDestroy() => localSoundConfig?.Release();
}
