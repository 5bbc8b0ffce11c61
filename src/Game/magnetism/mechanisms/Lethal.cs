using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.Magnetism;

/// <summary>
/// Kills what touches it: a killable victim is asked to die with <see cref="customCauseOfDeath"/>, a pooled one goes back
/// to its spawner, anything else has its object destroyed; then the death sound plays and the listeners are told.
/// Finding victims by contact is the business of its kinds (kill zones and kill colliders), which hand each one to
/// <see cref="Kill"/>.
/// </summary>
public class Lethal : Behavior
{
    /// <summary>The shared frequent-object sounds, retained while the component lives.</summary>
    [NotSerialized]
    public ObjectFrequentSounds? localSoundConfig;

    /// <summary>The clip store of the component's scene; set by the kinds when they start.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>Backing store of <see cref="audioSources"/>.</summary>
    [NotSerialized]
    public AudioSourcePool? _audioSources;

    /// <summary>Told after every kill, in list order.</summary>
    public List<LethalListener> listeners = [];

    /// <summary>Class names of the components that count as victims.</summary>
    public List<string> triggingTypes = [];

    /// <summary>Which death sound is used.</summary>
    public LethalSound sound = LethalSound.Electricity;

    /// <summary>Whether the component makes any sound at all.</summary>
    public bool usesAudioSources = true;

    /// <summary>The cause handed to a killable victim.</summary>
    public CauseOfDeath customCauseOfDeath = CauseOfDeath.KillZone;

    /// <summary>
    /// <see cref="triggingTypes"/> resolved when the component wakes, in the same order; a name that names no component
    /// type leaves an empty entry, which matches nothing.
    /// </summary>
    [NotSerialized]
    public Type?[] _triggingTypes = [];

    /// <summary>The source pool on the component's object, added on first use when the object has none.</summary>
    public AudioSourcePool audioSources
    {
        get
        {
            if (!_audioSources.Exists())
            {
                _audioSources = AudioSourcePool.On(Entity);
            }

            return _audioSources!;
        }
    }

    /// <summary>The source the death sound plays on: the pool's next idle one.</summary>
    public virtual SoundSource? GetAudioSource() => audioSources.GetIdle();

    /// <summary>Calls <see cref="Kill"/> once for each resolved type, in list order, that <paramref name="other"/> carries.</summary>
    public void KillMatching(Entity other)
    {
        var types = _triggingTypes;
        for (var i = 0; i < types.Length; i++)
        {
            if (types[i] is { } type && other.IsAlive && other.Get(type) is { } victim)
            {
                Kill(victim);
            }
        }
    }

    /// <summary>True when <paramref name="type"/> is one of the resolved victim types.</summary>
    public bool Kills(Type type) => Array.IndexOf(_triggingTypes, type) >= 0;

    /// <summary>
    /// Kills <paramref name="victim"/>: a killable one unless it refuses (then nothing else happens), a pooled one by
    /// giving it back to its spawner, anything else by destroying its object at the end of the frame; then the death
    /// sound and the listeners.
    /// </summary>
    public void Kill(Component victim)
    {
        if (!victim.Exists())
        {
            return;
        }

        if (victim is IVulnerable vulnerable)
        {
            if (!vulnerable.Die(customCauseOfDeath))
            {
                return;
            }
        }
        else if (victim.Entity.Get<PooledObject>() is not { } pooled || !pooled.ReturnInsteadOfDestroy())
        {
            victim.Entity.Destroy();
        }

        if (usesAudioSources && localSoundConfig is { } sounds)
        {
            var group = sound == LethalSound.Fire ? sounds.fireKill : sounds.trapLaserZap;
            SoundConfig.play(GetAudioSource(), group, SoundPriority.PlayerPriority, sceneSounds);
        }

        var victimObject = victim.Entity;
        for (var i = 0; i < listeners.Count; i++)
        {
            if (listeners[i] is { IsAlive: true } listener && listener.Entity.ActiveInHierarchy &&
                listener.OnKill(victimObject) is { } routine)
            {
                listener.StartRoutine(routine);
            }
        }
    }

    /// <summary>The wake step: retains the sound set and resolves the victim types.</summary>
    [MustCallBase]
    protected override void OnWake()
    {
        localSoundConfig = SoundConfig.config?.otherFrequent;
        localSoundConfig?.Retain();
        // Unknown names stay empty without a word, as level data may name types of an absent feature.
        _triggingTypes = TrackedTypeNames.Resolve(triggingTypes, this);
    }

    /// <summary>Releases the sound set.</summary>
    [MustCallBase]
    protected override void OnDestroy() => localSoundConfig?.Release();
}
