using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.SoundSets;
using Math = Brassholm.Framework.FastMath.Math;

namespace Brassholm.Audio;

/// <summary>The impact sound of a magnet ball, louder the harder the hit, from the slowest hit that sounds to full volume.</summary>
public sealed class MagnetBallImpactSound : PBTrigger
{
    /// <summary>The slowest impact that sounds.</summary>
    public float limitSpeed;

    /// <summary>The impact speed of full volume.</summary>
    public float maxVolSpeed;

    /// <summary>The magnet ball's sound set.</summary>
    [NotSerialized]
    public MagnetBallSounds? localSoundConfig;

    /// <summary>The clip store on the root of the hierarchy.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The object's source pool.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The ball's placement.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>The volume scale of a hit at the given planar speed: 0.85 at the limit rising to 1 at full-volume speed.</summary>
    public float VolumeScale(float speed)
    {
        var span = maxVolSpeed - limitSpeed;
        var t = span > 0f ? float.Clamp((speed - limitSpeed) / span, 0f, 1f) : 1f;
        return 0.85f + (0.15f * t);
    }

    // The ball never pushes receivers, so the base's collection of them is replaced.
    protected override void OnWake()
    {
        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.magnetBall;
        localSoundConfig?.Retain();
        localTransform = Entity;
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnDestroy() => localSoundConfig?.Release();

    protected override void OnContactBegin(ContactReport report)
    {
        var velocity = report.RelativeVelocity;
        var v = Math.Frsqrte((velocity.X * velocity.X) + (velocity.Y * velocity.Y));
        if (v < limitSpeed || audioSources is not { IsAlive: true } pool || pool.Busy)
        {
            return;
        }

        SoundConfig.play(pool.GetIdle(), localSoundConfig?.impact, VolumeScale(v), SoundPriority.NearbyObject(Entity.Position), sceneSounds);
    }
}
