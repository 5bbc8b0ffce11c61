using Brassholm.Engine;

namespace Brassholm.Audio;

/// <summary>Base of the receivers of animation clip events that play a sound on an idle source of their object's pool.</summary>
public abstract class AnimationSoundLink : Behavior
{
    /// <summary>The object's source pool.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The clip store on the root of the hierarchy.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The wake-up step: finds the pool. A subclass that adds to it runs it first.</summary>
    [MustCallBase]
    protected override void OnWake() => audioSources = AudioSourcePool.On(Entity);

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    /// <summary>The next idle source of the pool, or nothing once the pool is gone.</summary>
    protected SoundSource? IdleSource() => audioSources.Exists() ? audioSources!.GetIdle() : null;
}
