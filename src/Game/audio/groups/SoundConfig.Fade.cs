using Brassholm.Engine;

namespace Brassholm.Audio;

/// <summary>The fade forms: a fader on the caller's object moves the source to its target level and pitch.</summary>
public sealed partial class SoundConfig
{
    /// <summary>
    /// Fades the group in over its fade-in time: a playing source is faded to a random level and pitch as it is; an
    /// idle one starts the clip silent and rises. An idle source whose clip cannot be resolved gets no fader.
    /// </summary>
    public static void fade_in(Entity? go, SoundSource? source, SoundGroupOneFadeAble? sound, int priority, SceneSounds? sceneSounds)
    {
        if (!go.Exists() || !source.Exists() || sound is null)
        {
            return;
        }

        var pitch = pitchRandom(sound);
        var level = volumeRandom(sound);
        if (source!.IsPlaying)
        {
            StartFader(go!, source, sound.config.fadeInTime, level, pitch);
            return;
        }

        if (sound.sound_ref is null || Resolve(sound.sound_ref, sceneSounds) is not { } clip)
        {
            return;
        }

        var fader = AddFader(go!, source, sound.config.fadeInTime, level, pitch);
        RecordFadeOut(source, sound.config.fadeOutTime);
        play_internal(source, clip, 0f, pitch, sound.config.delay, priority, sound.sound_ref.bypassSpacialProcessing);
        fader?.Fade();
    }

    /// <summary>
    /// Fades the group in over its fade-in time with its next clip in round robin; an idle source starts that clip
    /// silent, even when it gives no clip, and the fader runs regardless.
    /// </summary>
    public static void fade_in(Entity? go, SoundSource? source, SoundGroupManyFadeAble? sound, int priority, SceneSounds? sceneSounds)
    {
        if (!go.Exists() || !source.Exists() || sound is null || sound.sound_Length == 0)
        {
            return;
        }

        var pitch = pitchRandom(sound);
        var level = volumeRandom(sound);
        var fader = AddFader(go!, source!, sound.config.fadeInTime, level, pitch);
        if (!source!.IsPlaying && sound.Next() is { } reference)
        {
            RecordFadeOut(source, sound.config.fadeOutTime);
            play_internal(source, Resolve(reference, sceneSounds), 0f, pitch, sound.config.delay, priority, reference.bypassSpacialProcessing);
        }

        fader?.Fade();
    }

    /// <summary>Fades a playing source to silence over the fade-out time recorded for it (0 when none), then stops it.</summary>
    public static void fade_out(Entity? go, SoundSource? source)
    {
        if (!go.Exists() || !source.Exists() || !source!.IsPlaying)
        {
            return;
        }

        var duration = fadeOutDurations.TryGetValue(source, out var recorded) ? recorded : 0f;
        var fader = go!.Add<SoundFader>();
        fader.Init(source, duration, 0f, source.Pitch);
        fader.Fade();
    }

    private static void StartFader(Entity go, SoundSource source, float duration, float level, float groupPitch) =>
        AddFader(go, source, duration, level, groupPitch)?.Fade();

    // A group pitch of 0 has no playback rate, so such a fade is not started.
    private static SoundFader? AddFader(Entity go, SoundSource source, float duration, float level, float groupPitch)
    {
        if (groupPitch == 0f)
        {
            return null;
        }

        var fader = go.Add<SoundFader>();
        fader.Init(source, duration, level, 1f / groupPitch);
        return fader;
    }
}
