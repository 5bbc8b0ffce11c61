using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>
/// Sounds a body's charge from groups of three: a receive sound when a charge arrives, a loop held while it lasts and
/// a loose sound when it goes. Groups driven by the attractor follow its charge changes, and the magnetic pressure sets
/// their loop's volume and pitch; the others answer only to charge changes made by hand (the staff beam).
/// </summary>
public partial class ChargeSoundEmitter : Behavior, IAttractorListener
{
    /// <summary>Physics steps in one loop tick.</summary>
    public const int StepsPerTick = 5;

    /// <summary>A fading loop ends once its volume scale falls to this or below.</summary>
    public const float SilentVolume = 0.0001f;

    /// <summary>Volume scale of each fade tick relative to the last.</summary>
    public const float FadeFactor = 0.6f;

    /// <summary>Share of their volume scale the loops keep while muted.</summary>
    public const float MutedShare = 0.01f;

    /// <summary>Squared distance from the player at which loops are switched off (25 units).</summary>
    public const float FarDistanceSquared = 625f;

    /// <summary>The groups; a group's index is its place here.</summary>
    [NotSerialized]
    public List<ChargeMaintainGroup> groups = [];

    /// <summary>The emitter's placement.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>The object's magnetic buffer, looked up on first use.</summary>
    [NotSerialized]
    public MagneticBuffer? magneticBuffer;

    /// <summary>The object's attractor, found at wake-up.</summary>
    [NotSerialized]
    public Attractor? attractor;

    /// <summary>The object's source pool, found at wake-up.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The clip store on the root of the hierarchy, found at the start.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>One token per running loop; a token leaves once its loop has ended.</summary>
    [NotSerialized]
    public List<ChargeSoundEmitterToken> loopTokens = [];

    /// <summary>The loops now sounding or fading.</summary>
    [NotSerialized]
    public List<LoopingAudioSource> playingSources = [];

    /// <summary>The loops play at a hundredth of their volume scale (the game is paused).</summary>
    [NotSerialized]
    public bool playingSourcesMuted;

    private bool bufferLooked;

    /// <summary>Game seconds of one loop tick: five physics steps.</summary>
    public double chargeSoundDeltaTime => StepsPerTick * World.Clock.FixedStep;

    /// <summary>Adds a group of the receive, maintain and loose sounds, inactive, and returns its index.</summary>
    public int AddChargeSoundTripple(SoundGroupPolarized? receive, SoundGroupPolarized? maintain, SoundGroupPolarized? loose, bool useAttractor = true)
    {
        groups.Add(new ChargeMaintainGroup { receive = receive, maintain = maintain, loose = loose, affectedByAttractor = useAttractor });
        return groups.Count - 1;
    }

    /// <summary>Lets a group react to charges and sets its volume and pitch at once.</summary>
    public void ActivateGroup(int i)
    {
        if (Group(i) is { } group)
        {
            group.active = true;
            AdjustVolumeAndPitch(group);
        }
    }

    /// <summary>Stops a group from starting loops and loose sounds; running loops go on until a charge change ends them.</summary>
    public void DeactivateGroup(int i)
    {
        if (Group(i) is { } group)
        {
            group.active = false;
        }
    }

    /// <summary>Mutes the loops at once (the game pauses).</summary>
    public void PauseLoopingSounds()
    {
        playingSourcesMuted = true;
        MaintainPlayingSources();
    }

    /// <summary>Brings the loops back to their volume (the game resumes).</summary>
    public void UnPauseLoopingSounds()
    {
        playingSourcesMuted = false;
        MaintainPlayingSources();
    }

    /// <inheritdoc/>
    public void OnChargeChange(Charge oldCharge, Charge newCharge) => ChargeChange(oldCharge, newCharge, true);

    /// <summary>Restarts the loops of every active group with the charge, without receive sounds.</summary>
    public void OnChargeReset(Charge charge)
    {
        for (var i = 0; i < groups.Count; i++)
        {
            ShutDownLoops(i);
            if (groups[i].active)
            {
                Loop(charge, i);
            }
        }
    }

    /// <inheritdoc/>
    public void OnChargeableChange(bool chargeable)
    {
    }

    /// <summary>A charge change made by hand; the receive sound plays only when the charge starts from neutral.</summary>
    public void ManualChargeChange(Charge oldCharge, Charge newCharge) => ManualChargeChange(oldCharge, newCharge, oldCharge == Charge.Neutral);

    /// <summary>A charge change made by hand, for the groups not driven by the attractor.</summary>
    public void ManualChargeChange(Charge oldCharge, Charge newCharge, bool playReceiveSound)
    {
        if (!playReceiveSound)
        {
            foreach (var group in groups)
            {
                if (!group.affectedByAttractor)
                {
                    group.ignoreNextReceive = true;
                }
            }
        }

        ChargeChange(oldCharge, newCharge, false);
    }

    /// <summary>
    /// For the groups of the given kind: ends their loops, then for an active group plays the loose sound with the old
    /// charge (a change to neutral) or starts a loop with the new one.
    /// </summary>
    public void ChargeChange(Charge oldCharge, Charge newCharge, bool affectedAttractors)
    {
        for (var i = 0; i < groups.Count; i++)
        {
            var group = groups[i];
            if (group.affectedByAttractor != affectedAttractors)
            {
                continue;
            }

            ShutDownLoops(i);
            if (!group.active)
            {
                continue;
            }

            if (newCharge == Charge.Neutral)
            {
                PlayOneShot(group.loose, oldCharge);
            }
            else
            {
                StartLoop(newCharge, i);
            }
        }
    }

    /// <summary>Tells every running loop of the group to fade out.</summary>
    public void ShutDownLoops(int group)
    {
        foreach (var token in loopTokens)
        {
            if (token.group == group)
            {
                token.disabled = true;
            }
        }
    }

    /// <summary>Restarts the group's loop with the charge, skipping its receive sound.</summary>
    public void Loop(Charge initial, int group)
    {
        if (Group(group) is not { } record)
        {
            return;
        }

        record.ignoreNextReceive = true;
        ShutDownLoops(group);
        StartLoop(initial, group);
    }

    /// <summary>A new token for a loop of the group, held until the loop ends.</summary>
    public ChargeSoundEmitterToken GetLoopToken(int group)
    {
        var token = new ChargeSoundEmitterToken { group = group };
        loopTokens.Add(token);
        return token;
    }

    /// <summary>Volume and pitch from the magnetic pressure for a group driven by the attractor; 1 and 1 otherwise.</summary>
    public void AdjustVolumeAndPitch(ChargeMaintainGroup g)
    {
        if (!g.affectedByAttractor)
        {
            g.volume = 1f;
            g.pitch = 1f;
            return;
        }

        var s = Strength();
        g.volume = 0.66f + (0.33f * Math.Clamp(s, 0f, 1f));
        g.pitch = (float)Math.Clamp(Math.Pow(2.0, 1.0 - (2.0 * s)), 0.00000001, 9999.0);
    }

    /// <summary>Applies every loop's own last volume scale again, with the mute as it stands.</summary>
    public void MaintainPlayingSources()
    {
        foreach (var loop in playingSources)
        {
            MaintainPlayingSource(loop, loop.targetVolume);
        }
    }

    /// <summary>Sets the loop's priority, pitch and volume scale (a hundredth of it while muted).</summary>
    public void MaintainPlayingSource(LoopingAudioSource loop, float t)
    {
        loop.targetVolume = t;
        if (Group((int)loop.fromGroup) is not { } group)
        {
            return;
        }

        SoundConfig.set_pitch_and_volume(loop.audioSource, group.maintain, playingSourcesMuted ? t * MutedShare : t, group.pitch, SoundPriority.Loop(Position));
    }

    protected override void OnWake()
    {
        localTransform = Entity;
        attractor = Entity.Get<Attractor>();
        audioSources = Entity.Get<AudioSourcePool>();
    }

    protected override void OnStart()
    {
        sceneSounds = Entity.Root.Get<SceneSounds>();
        attractor?.AddListener(this);
    }

    protected override void OnDisable()
    {
        if (Entity.ActiveInHierarchy)
        {
            return;
        }

        // The loop routines end with the object; their leases go back to the pool silent.
        foreach (var loop in playingSources)
        {
            if (loop.audioSource.Exists())
            {
                loop.audioSource.Loop = false;
                loop.audioSource.Stop();
                loop.audioSource.Enabled = true;
            }

            loop.lease?.spent = true;
        }

        playingSources.Clear();
        loopTokens.Clear();
    }

    protected override void OnFixedStep()
    {
        foreach (var group in groups)
        {
            if (group.active)
            {
                AdjustVolumeAndPitch(group);
            }
        }
    }

    protected override void OnStep()
    {
        if (playingSources.Count == 0 || Port<IPlayerPort>.Of(World) is not { } player)
        {
            return;
        }

        var near = System.Numerics.Vector3.DistanceSquared(player.Entity.Position, Position) < FarDistanceSquared;
        if (!playingSources[0].audioSource.Exists() || near == playingSources[0].audioSource.Enabled)
        {
            return;
        }

        foreach (var loop in playingSources)
        {
            if (loop.audioSource.Exists())
            {
                loop.audioSource.Enabled = near;
            }
        }
    }

    private System.Numerics.Vector3 Position => (localTransform ?? Entity).Position;

    private ChargeMaintainGroup? Group(int i) => (uint)i < (uint)groups.Count ? groups[i] : null;

    private float Strength()
    {
        if (!bufferLooked)
        {
            magneticBuffer = Entity.Get<MagneticBuffer>();
            bufferLooked = true;
        }

        // Without a buffer the pressure reads as idle: the loop keeps its own pitch.
        return magneticBuffer.Exists() ? magneticBuffer!.Strength : 0.5f;
    }

    private void PlayOneShot(SoundGroupPolarized? sound, Charge charge)
    {
        if (sound is not null && audioSources.Exists())
        {
            SoundConfig.play(audioSources!.GetIdle(), sound, charge, SoundPriority.NearbyObject(Position), sceneSounds);
        }
    }

    private void StartLoop(Charge charge, int group)
    {
        if (Entity.ActiveInHierarchy)
        {
            StartRoutine(loopChargeEffect(charge, group), "ChargeSoundEmitter.Loop");
        }
    }

    /// <summary>One loop: receive sound, the maintain clip looping on a lease until the token is disabled, a fade, the lease given back.</summary>
    public IEnumerator<Wait> loopChargeEffect(Charge charge, int group)
    {
        var token = GetLoopToken(group);
        if (Group(group) is not { } record || !audioSources.Exists() || audioSources!.ManagedBusy)
        {
            loopTokens.Remove(token);
            yield break;
        }

        var lease = audioSources.GetManagedIdle();
        playingSourcesMuted = false;
        var loop = new LoopingAudioSource { audioSource = lease.audioSource, fromGroup = group, lease = lease };
        playingSources.Add(loop);

        if (record.ignoreNextReceive)
        {
            record.ignoreNextReceive = false;
        }
        else
        {
            PlayOneShot(record.receive, charge);
        }

        var maintain = record.maintain;
        if (maintain is not null && MaintainClipsPresent(maintain))
        {
            var source = lease.audioSource;
            source.Loop = true;
            SoundConfig.play(source, maintain, charge, record.volume, record.pitch, SoundPriority.Loop(Position), sceneSounds);
            loop.targetVolume = record.volume;
            var tick = chargeSoundDeltaTime;
            yield return Wait.Seconds(tick);
            while (!token.disabled)
            {
                MaintainPlayingSource(loop, record.volume);
                yield return Wait.Seconds(tick);
            }

            for (var v = record.volume; v > SilentVolume; v *= FadeFactor)
            {
                MaintainPlayingSource(loop, v);
                yield return Wait.Seconds(tick);
            }
        }

        loopTokens.Remove(token);
        if (lease.audioSource.Exists())
        {
            lease.audioSource.Loop = false;
            lease.audioSource.Stop();
        }

        playingSources.Remove(loop);

        // The distance gate may have switched the source off; it goes back to the pool switched on.
        yield return Wait.NextFrame;
        if (lease.audioSource.Exists())
        {
            lease.audioSource.Enabled = true;
        }

        lease.spent = true;
    }

    private bool MaintainClipsPresent(SoundGroupPolarized maintain) =>
        maintain.positive_ref is { } positive && SoundConfig.Resolve(positive, sceneSounds) is not null
        && maintain.negative_ref is { } negative && SoundConfig.Resolve(negative, sceneSounds) is not null;

    /// <summary>One running loop of the emitter.</summary>
    public sealed class LoopingAudioSource
    {
        /// <summary>The leased source that plays the loop.</summary>
        public SoundSource audioSource = null!;

        /// <summary>The index of the group the loop belongs to.</summary>
        public float fromGroup;

        /// <summary>The volume scale last applied.</summary>
        public float targetVolume;

        internal ManagedAudioSource? lease;
    }
}

/// <summary>One charge-sound group of a <see cref="ChargeSoundEmitter"/>.</summary>
public sealed class ChargeMaintainGroup
{
    /// <summary>Played when a charge arrives.</summary>
    public SoundGroupPolarized? receive;

    /// <summary>Looped while the charge lasts.</summary>
    public SoundGroupPolarized? maintain;

    /// <summary>Played when the charge is lost.</summary>
    public SoundGroupPolarized? loose;

    /// <summary>The attractor's charge changes drive the group and the magnetic pressure sets its volume and pitch.</summary>
    public bool affectedByAttractor;

    /// <summary>Volume scale of the loop.</summary>
    public float volume;

    /// <summary>Pitch factor of the loop.</summary>
    public float pitch;

    /// <summary>The next loop start skips its receive sound once.</summary>
    public bool ignoreNextReceive;

    /// <summary>The group reacts to charges.</summary>
    public bool active;
}
