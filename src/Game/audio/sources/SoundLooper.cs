using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.Audio;

/// <summary>
/// Plays a sound group named by scene data, on a push-button signal or as soon as it starts: either one clip looping
/// on one source, or a sequence of clips scheduled back to back on the audio clock, alternating two sources so that
/// each clip meets the next at the sample.
/// </summary>
public sealed class SoundLooper : Behavior, IPBListener
{
    /// <summary>Seconds of audio clock by which each clip of a sequence is scheduled ahead.</summary>
    public const double HeadStart = 0.2;

    /// <summary>Squared distance from the player within which a sequence schedules its clips (20 units).</summary>
    public const float NearbyDistanceSquared = 400f;

    /// <summary>The object's pool, found at wake-up.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSourcePool;

    /// <summary>Name of the sound configuration's field that holds the sound set.</summary>
    public string register = string.Empty;

    /// <summary>Name of the set's field that holds the group.</summary>
    public string soundName = string.Empty;

    /// <summary>Starts only on a push-button signal; otherwise it starts by itself.</summary>
    public bool waitsForPushButton;

    /// <summary>A sequence of clips, a new one scheduled after each; otherwise one clip loops.</summary>
    public bool newSoundsEveryLoop;

    /// <summary>Upper bound in seconds of a random pause added between sequence clips.</summary>
    public float randomDelay;

    /// <summary>Seconds of fixed pause added between sequence clips.</summary>
    public float fixedDelay;

    /// <summary>Starts again each time the component is enabled.</summary>
    public bool playWhenEnabled;

    /// <summary>The group, when it is exactly a single-clip group.</summary>
    [NotSerialized]
    public SoundGroupOne? soundGroupOne;

    /// <summary>The group, when it is exactly a many-clip group.</summary>
    [NotSerialized]
    public SoundGroupMany? soundGroupMany;

    /// <summary>The sound set named by <see cref="register"/>.</summary>
    [NotSerialized]
    public ISoundGroup? registerValue;

    /// <summary>The clip store on the root of the hierarchy, found on first use.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>Set when the looper starts; cleared when the component is disabled.</summary>
    [NotSerialized]
    public bool started;

    /// <summary>The group cannot be played.</summary>
    [NotSerialized]
    public bool disabled;

    /// <summary>The source (0 or 1) of the next sequence clip.</summary>
    [NotSerialized]
    public int audioSourceIndex;

    /// <summary>The looper's exclusive sources; the second only in the sequence mode.</summary>
    [NotSerialized]
    public SoundSource?[] audioSources = new SoundSource?[2];

    private PlayForm playForm;
    private RoutineHandle sequence;

    private enum PlayForm
    {
        None,
        One,
        OneFadeAble,
        Many,
        ManyFadeAble,
    }

    /// <summary>True without a player or while the player is within 20 units (all three coordinates).</summary>
    public bool PlayerAtNearbyDistance =>
        Port<IPlayerPort>.Of(World) is not { } player || System.Numerics.Vector3.DistanceSquared(player.Entity.Position, Entity.Position) < NearbyDistanceSquared;

    protected override void OnWake()
    {
        audioSourcePool = AudioSourcePool.On(Entity);
        audioSources = new SoundSource?[2];
        audioSources[0] = audioSourcePool.GetUnshared();
        if (newSoundsEveryLoop)
        {
            audioSources[1] = audioSourcePool.GetUnshared();
        }
        else
        {
            audioSources[0]!.Loop = true;
        }

        audioSourceIndex = 0;
        if (string.IsNullOrEmpty(register))
        {
            World.Log.Warning("PBSound does not have a register configured.", Entity);
            return;
        }

        registerValue = SoundConfig.config?.GetSetByFieldName(register);
        var group = (registerValue as SoundSet)?.GetGroupByName(soundName ?? string.Empty);
        playForm = FormOf(group);
        soundGroupOne = group as SoundGroupOne;
        soundGroupMany = group as SoundGroupMany;
        if (playForm == PlayForm.None)
        {
            World.Log.Warning("Sound is not available: '" + register + "/" + soundName + "'", Entity);
            disabled = true;
            return;
        }

        registerValue?.Retain();
    }

    protected override void OnEnable()
    {
        if (playWhenEnabled)
        {
            Play();
        }
    }

    protected override void OnStart() => Play();

    protected override void OnDisable()
    {
        started = false;
        StopRoutine(sequence);
    }

    protected override void OnDestroy()
    {
        if (!disabled && playForm != PlayForm.None)
        {
            registerValue?.Release();
        }
    }

    /// <summary>Starts the looper unless it waits for a push button or has started already.</summary>
    public void Play()
    {
        if (waitsForPushButton || started)
        {
            return;
        }

        Begin();
    }

    /// <summary>Starts a looper that waits for a push button, once until it is disabled.</summary>
    public void OnPushButton()
    {
        if (!waitsForPushButton || started)
        {
            return;
        }

        Begin();
    }

    /// <summary>Plays the group once on the current source.</summary>
    public void PlaySound()
    {
        LookUpStore();
        if (playForm == PlayForm.None || disabled)
        {
            return;
        }

        var source = audioSources[audioSourceIndex];
        var group = (registerValue as SoundSet)?.GetGroupByName(soundName);
        switch (playForm)
        {
            case PlayForm.One:
                SoundConfig.play(source, group as SoundGroupOne, SoundPriority.Default, sceneSounds);
                break;
            case PlayForm.OneFadeAble:
                SoundConfig.play(source, group as SoundGroupOneFadeAble, SoundPriority.Default, sceneSounds);
                break;
            case PlayForm.Many:
                SoundConfig.play(source, group as SoundGroupMany, SoundPriority.Default, sceneSounds);
                break;
            case PlayForm.ManyFadeAble:
                SoundConfig.play(source, group as SoundGroupManyFadeAble, SoundPriority.Default, sceneSounds);
                break;
        }
    }

    /// <summary>
    /// The sequence: each clip is scheduled at its exact audio-clock time, 0.2 s ahead, on the source the last one did
    /// not use. The wait runs on the audio clock, so the head start never shrinks; far from the player the clips are
    /// skipped while their time still passes.
    /// </summary>
    public IEnumerator<Wait> PlaySoundLoop()
    {
        LookUpStore();
        var next = World.Audio.Clock + HeadStart;
        while (true)
        {
            SoundGroup group;
            AudioClipLinkRef? reference;
            if (soundGroupOne is { } one)
            {
                group = one;
                reference = one.sound_ref;
            }
            else if (soundGroupMany is { } many)
            {
                if (many.sound_Length == 0)
                {
                    yield break;
                }

                group = many;
                reference = many.Next();
            }
            else
            {
                World.Log.Warning("Sound Looper only has proper support for SoundGroupOne(one_sounds) and SoundGroupMany(many_sounds)", Entity);
                yield break;
            }

            if (reference is null || SoundConfig.Resolve(reference, sceneSounds) is not { } clip)
            {
                yield break;
            }

            var pitch = SoundConfig.pitchRandom(group);
            var volume = SoundConfig.volumeRandom(group);
            var delay = group.config.delay;
            var source = audioSources[audioSourceIndex];
            audioSourceIndex = 1 - audioSourceIndex;
            var r = randomDelay != 0f ? World.Random.Range(0f, randomDelay) : 0f;

            // The clip's own length: a clip at another rate than the output's lasts its frames over its own rate.
            var duration = fixedDelay + r + delay + (clip.Length * pitch);
            if (PlayerAtNearbyDistance && source.Exists())
            {
                PlayScheduled(next, source!, clip, volume, pitch, delay, SoundPriority.Default);
            }

            next += duration;
            if (!(duration > 0))
            {
                yield return Wait.NextFrame;
            }

            while (World.Audio.Clock < next - HeadStart)
            {
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>Sets the source up for the clip and schedules it at audio-clock time <paramref name="time"/>; a pitch of 0 schedules nothing.</summary>
    public static void PlayScheduled(double time, SoundSource source, SoundClip? clip, float volume, float pitch, float delay, int priority)
    {
        if (!source.Exists() || pitch == 0f)
        {
            return;
        }

        source.Pitch = 1f / pitch;
        source.Volume = SoundTool.DecibelToLinear(volume);
        source.Priority = priority;
        source.Clip = clip;
        if (clip is not null && source.IsActiveAndEnabled)
        {
            source.PlayScheduled(time);
        }
    }

    private void Begin()
    {
        started = true;
        if (newSoundsEveryLoop)
        {
            if (Entity.ActiveInHierarchy)
            {
                sequence = StartRoutine(PlaySoundLoop(), "SoundLooper.Sequence");
            }
        }
        else
        {
            PlaySound();
        }
    }

    private void LookUpStore()
    {
        if (!sceneSounds.Exists())
        {
            sceneSounds = Entity.Root.Get<SceneSounds>();
        }
    }

    private static PlayForm FormOf(ResourceSoundGroup? group) => group switch
    {
        SoundGroupOne => PlayForm.One,
        SoundGroupOneFadeAble => PlayForm.OneFadeAble,
        SoundGroupMany => PlayForm.Many,
        SoundGroupManyFadeAble => PlayForm.ManyFadeAble,
        _ => PlayForm.None,
    };
}
