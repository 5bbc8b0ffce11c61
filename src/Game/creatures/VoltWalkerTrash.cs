using System;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.SoundSets;

namespace Brassholm.Creatures;

/// <summary>A rolling debris piece of a volt walker: it knocks when it hits something and rumbles as loud as it spins.</summary>
public class VoltWalkerTrash : Behavior
{
    /// <summary>Roll volume by absolute angular speed (radians per second).</summary>
    public HermiteCurve? linearVolumeForAngleSpeed;

    /// <summary>The trash's sounds.</summary>
    [NotSerialized]
    public VoltWalkerTrashSounds? localSoundConfig;

    /// <summary>Its sound sources.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>Its own transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>The clip store of its root.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>Its body.</summary>
    [NotSerialized]
    public PhysicsBody? localBody;

    /// <summary>The dedicated source of the roll.</summary>
    [NotSerialized]
    public SoundSource? rollSound;

    private SoundGroupOne? rollGroup;
    private ResourceSoundGroup? impactGroup;

    protected override void OnWake()
    {
        localSoundConfig = SoundConfig.config?.voltWalkerTrash;
        localSoundConfig?.Retain();
        audioSources = AudioSourcePool.On(Entity);
        localTransform = Entity;
        localBody = Entity.Get<PhysicsBody>();
        rollSound = audioSources.GetUnshared();
        rollGroup = CreatureSounds.Group<SoundGroupOne>(localSoundConfig, "roll");
        impactGroup = CreatureSounds.Group<ResourceSoundGroup>(localSoundConfig, "impact");
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnDestroy() => localSoundConfig?.Release();

    protected override void OnContactBegin(ContactReport report)
    {
        CreatureSounds.PlayAny(audioSources, impactGroup, SoundPriority.Impact(Entity.Position), sceneSounds);
        if (rollGroup is not null && rollSound.Exists())
        {
            rollSound!.Loop = true;
            SoundConfig.play(rollSound, rollGroup, SoundPriority.Default, sceneSounds);
        }
    }

    protected override void OnFixedStep()
    {
        if (rollSound.Exists() && localBody.Exists() && linearVolumeForAngleSpeed is { } curve)
        {
            rollSound!.Volume = curve.Evaluate(MathF.Abs(localBody!.AngularVelocity));
        }
    }
}
