using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Audio;

/// <summary>
/// The play forms: each resolves its clip by id in the persistent bank or the caller's clip store, draws the group's
/// level and pitch and ends in <see cref="play_internal"/>. The source's pitch is 1 / the group's pitch.
/// </summary>
public sealed partial class SoundConfig
{
    /// <summary>Plays the group's clip with a random level and pitch after the group's delay.</summary>
    public static void play(SoundSource? source, SoundGroupOne? sound, int priority, SceneSounds? sceneSounds)
    {
        if (!source.Exists() || sound?.sound_ref is null)
        {
            return;
        }

        var clip = Resolve(sound.sound_ref, sceneSounds);
        if (clip is null)
        {
            return;
        }

        var volume = volumeRandom(sound);
        var pitch = pitchRandom(sound);
        play_internal(source!, clip, volume, pitch, sound.config.delay, priority, sound.sound_ref.bypassSpacialProcessing);
    }

    /// <summary>Records the group's fade-out time for the source (also when no clip follows), then plays like a one-clip group.</summary>
    public static void play(SoundSource? source, SoundGroupOneFadeAble? sound, int priority, SceneSounds? sceneSounds)
    {
        if (!source.Exists() || sound is null)
        {
            return;
        }

        RecordFadeOut(source!, sound.config.fadeOutTime);
        if (sound.sound_ref is null || Resolve(sound.sound_ref, sceneSounds) is not { } clip)
        {
            return;
        }

        var volume = volumeRandom(sound);
        var pitch = pitchRandom(sound);
        play_internal(source!, clip, volume, pitch, sound.config.delay, priority, sound.sound_ref.bypassSpacialProcessing);
    }

    /// <summary>Plays the group's next clip at its own level; see the scaled form.</summary>
    public static void play(SoundSource? source, SoundGroupMany? sound, int priority, SceneSounds? sceneSounds) =>
        play(source, sound, 1f, priority, sceneSounds);

    /// <summary>
    /// Only on an idle source: the group's next clip in round robin, at a random level times the scale (a scale of the
    /// level, not of the gain), a random pitch and the group's delay. A reference that gives no clip leaves the source
    /// clipless and silent, with the round robin moved on.
    /// </summary>
    public static void play(SoundSource? source, SoundGroupMany? sound, float volumeScale, int priority, SceneSounds? sceneSounds)
    {
        if (!source.Exists() || sound is null || source!.IsPlaying || sound.Next() is not { } reference)
        {
            return;
        }

        var volume = volumeRandom(sound) * volumeScale;
        var pitch = pitchRandom(sound);
        play_internal(source, Resolve(reference, sceneSounds), volume, pitch, sound.config.delay, priority, reference.bypassSpacialProcessing);
    }

    /// <summary>Plays the group's next clip at its own level; see the scaled form.</summary>
    public static void play(SoundSource? source, SoundGroupManyFadeAble? sound, int priority, SceneSounds? sceneSounds) =>
        play(source, sound, 1f, priority, sceneSounds);

    /// <summary>As the plain many-clip scaled form; records no fade-out time.</summary>
    public static void play(SoundSource? source, SoundGroupManyFadeAble? sound, float volumeScale, int priority, SceneSounds? sceneSounds)
    {
        if (!source.Exists() || sound is null || source!.IsPlaying || sound.Next() is not { } reference)
        {
            return;
        }

        var volume = volumeRandom(sound) * volumeScale;
        var pitch = pitchRandom(sound);
        play_internal(source, Resolve(reference, sceneSounds), volume, pitch, sound.config.delay, priority, reference.bypassSpacialProcessing);
    }

    /// <summary>Plays the clip of the charge (none for neutral) with a random level and pitch after the group's delay.</summary>
    public static void play(SoundSource? source, SoundGroupPolarized? sound, Charge charge, int priority, SceneSounds? sceneSounds)
    {
        if (!source.Exists() || sound?.For(charge) is not { } reference || Resolve(reference, sceneSounds) is not { } clip)
        {
            return;
        }

        var volume = volumeRandom(sound);
        var pitch = pitchRandom(sound);
        play_internal(source!, clip, volume, pitch, sound.config.delay, priority, sound.positive_ref?.bypassSpacialProcessing ?? false);
    }

    /// <summary>
    /// Plays the clip of the charge at the group's level times the scale and the group's pitch times the factor, with
    /// no random draw and no delay.
    /// </summary>
    public static void play(SoundSource? source, SoundGroupPolarized? sound, Charge charge, float volumeScale, float pitch, int priority, SceneSounds? sceneSounds)
    {
        if (!source.Exists() || sound?.For(charge) is not { } reference || Resolve(reference, sceneSounds) is not { } clip)
        {
            return;
        }

        play_internal(source!, clip, sound.config.volume * volumeScale, sound.config.pitch * pitch, 0f, priority, sound.positive_ref?.bypassSpacialProcessing ?? false);
    }

    /// <summary>Applies the explicit polarized form's priority, pitch and level to a source without touching its clip.</summary>
    public static void set_pitch_and_volume(SoundSource? source, SoundGroupPolarized? sound, float volumeScale, float pitch, int priority)
    {
        if (!source.Exists() || sound is null)
        {
            return;
        }

        var groupPitch = sound.config.pitch * pitch;
        if (groupPitch == 0f)
        {
            return;
        }

        source!.Priority = priority;
        source.Pitch = 1f / groupPitch;
        source.Volume = SoundTool.DecibelToLinear(sound.config.volume * volumeScale);
    }

    /// <summary>As the random polarized form, with the neutral clip for the neutral charge.</summary>
    public static void play(SoundSource? source, SoundGroupTriPolarized? sound, Charge charge, int priority, SceneSounds? sceneSounds) =>
        play(source, (SoundGroupPolarized?)sound, charge, priority, sceneSounds);

    /// <summary>One random level within the group's range around its level.</summary>
    public static float volumeRandom(SoundGroup sound) => Spread(sound.config.volume, sound.config.volumeRange);

    /// <summary>One random level within the group's range around its level.</summary>
    public static float volumeRandom(SoundGroupFadeAble sound) => Spread(sound.config.volume, sound.config.volumeRange);

    /// <summary>One random pitch within the group's range around its pitch.</summary>
    public static float pitchRandom(SoundGroup sound) => Spread(sound.config.pitch, sound.config.pitchRange);

    /// <summary>One random pitch within the group's range around its pitch.</summary>
    public static float pitchRandom(SoundGroupFadeAble sound) => Spread(sound.config.pitch, sound.config.pitchRange);

    /// <summary>The persistent bank's clip of the id; nothing for id 0 or without a bank, which is logged.</summary>
    public static SoundClip? getClipFromPersistentBank(int clipLinkPathId)
    {
        if (clipLinkPathId == 0)
        {
            return null;
        }

        if (PersistentSoundBank.instance is not { } bank)
        {
            GameLog.Info("No PersistentSoundBank detected! Ignore if in editor");
            return null;
        }

        return bank.GetClip(clipLinkPathId);
    }

    /// <summary>The clip store's clip of the id; nothing for id 0 or without a store.</summary>
    public static SoundClip? getClipFromScene(SceneSounds? sceneSounds, int clipLinkPathId) =>
        clipLinkPathId == 0 || !sceneSounds.Exists() ? null : sceneSounds!.GetClip(clipLinkPathId);

    /// <summary>
    /// The last step of every play form: pitch 1 / pitch, the level's gain, the priority and, for <paramref name="no3D"/>,
    /// a plain unpositioned sound. A source already playing this clip turns looping and goes on; otherwise the clip is
    /// set and, when there is one and the source is enabled, started after the delay. A pitch of 0 plays nothing.
    /// </summary>
    public static void play_internal(SoundSource source, SoundClip? sound, float volume, float pitch, float delay, int priority, bool no3D)
    {
        if (!source.Exists() || pitch == 0f)
        {
            return;
        }

        source.Pitch = 1f / pitch;
        source.Volume = SoundTool.DecibelToLinear(volume);
        source.Priority = priority;
        if (no3D)
        {
            source.SpatialBlend = 0f;
        }

        if (sound is not null && ReferenceEquals(source.Clip, sound) && source.IsPlaying)
        {
            source.Loop = true;
            return;
        }

        source.Clip = sound;
        if (sound is null || !source.IsActiveAndEnabled)
        {
            return;
        }

        if (delay > 0f)
        {
            source.PlayDelayed(delay);
        }
        else
        {
            source.Play();
        }
    }

    /// <summary>The clip of a reference: from the persistent bank or the clip store, by the reference's flag.</summary>
    internal static SoundClip? Resolve(AudioClipLinkRef reference, SceneSounds? sceneSounds) =>
        reference.persistentInMemory
            ? getClipFromPersistentBank(reference.clipLinkPathId)
            : getClipFromScene(sceneSounds, reference.clipLinkPathId);

    private static float Spread(float value, float range)
    {
        var r = World.RequireCurrent().Random.Value();
        return value + (range * 2f * (r - 0.5f));
    }

    /// <summary>Records a fade-out time, forgetting sources that no longer exist so the table stays small.</summary>
    private static void RecordFadeOut(SoundSource source, float seconds)
    {
        var statics = Statics;
        var table = statics.fadeOutDurations;
        var deadSources = statics.deadSources;
        foreach (var known in table.Keys)
        {
            if (!known.Exists())
            {
                deadSources.Add(known);
            }
        }

        foreach (var dead in deadSources)
        {
            table.Remove(dead);
        }

        deadSources.Clear();
        table[source] = seconds;
    }
}
