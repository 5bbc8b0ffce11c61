using System;
using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Audio;

/// <summary>The stepped fades of a channel's sources.</summary>
public partial class AmbienceController
{
    /// <summary>Seconds between two steps of a fade.</summary>
    public const double FadeStep = 0.05;

    /// <summary>Fades shorter than this are immediate.</summary>
    public const float ImmediateFadeTime = 0.015f;

    /// <summary>The shortest fade that is not immediate.</summary>
    public const float ShortestFadeTime = 0.1f;

    /// <summary>A fade-out of a source quieter than this gain takes this long, whatever was asked.</summary>
    public const float QuietFadeOutTime = 0.2f;

    /// <summary>Fades every playing source out.</summary>
    public void StopAll(float fadeTime) => FadeOutPlaying(fadeTime, null);

    /// <summary>Fades every playing source but the loop out.</summary>
    public void StopAllExceptSecondary(float fadeTime) => FadeOutPlaying(fadeTime, secondaryAudioSource);

    /// <summary>Starts the source when it is to sound and does not play yet, then fades it to the level.</summary>
    public void FadeToVolume(SoundSource source, float time, float volume)
    {
        if (volume != 0f && !source.IsPlaying)
        {
            source.Play();
        }

        StartRoutine(Fade(source, time, volume));
    }

    /// <summary>The number of 0.05 s steps of a fade of the given time: 0 when it is immediate.</summary>
    public static int FadeSteps(float time)
    {
        if (time < ImmediateFadeTime)
        {
            return 0;
        }

        // The small allowance keeps whole multiples of the step (2 s: 40 steps) from rounding up one step too many.
        var raised = Math.Max(time, ShortestFadeTime);
        return (int)Math.Ceiling((raised / FadeStep) - 1e-4);
    }

    /// <summary>The time a fade really takes: quiet sources fade out sooner.</summary>
    public static float FadeTime(float requested, float volume, float currentGain)
    {
        if (volume != 0f)
        {
            return requested;
        }

        return currentGain < 0.005f ? QuietFadeOutTime
            : currentGain < 0.05f ? requested / 3f
            : currentGain < 0.1f ? requested / 2f
            : requested;
    }

    /// <summary>
    /// Moves the source's gain to the level in steps timed from the fade's start. A fade to silence ends in silence
    /// whatever the layer's volume mode, records where the sound stopped and pauses it there.
    /// </summary>
    public IEnumerator<Wait> Fade(SoundSource source, float time, float volume)
    {
        time = FadeTime(time, volume, source.Volume);
        if (!fadingSources.Contains(source))
        {
            fadingSources.Add(source);
        }

        targetVolumes[source] = volume;
        var start = World.Clock.GameTime;
        var steps = FadeSteps(time);
        var product = mutingAndVolumeProduct;
        var startLevel = product != 0f ? SoundTool.LinearToDecibel(source.Volume / product) : 0f;
        var primary = primarySources.Contains(source);
        for (var i = 0; i < steps; i++)
        {
            if (!source.Exists())
            {
                yield break;
            }

            var targeted = volume == 0f ? 0f : primary ? TargetedPrimaryVolume(volume) : TargetedSecondaryVolume(volume);
            source.Volume = SoundTool.DecibelToLinearLerp(i / (float)steps, startLevel, targeted) * mutingAndVolumeProduct;
            yield return Wait.Until(start + ((i + 1) * FadeStep));
        }

        if (!source.Exists())
        {
            yield break;
        }

        if (volume == 0f)
        {
            source.Volume = 0f;
            if (ambienceNames.TryGetValue(source, out var name))
            {
                stopTimes[name] = source.Time;
            }

            source.Pause();

            // Only the one-shot in charge hands the channel back; an older one fading out under a new one does not.
            if (primary && !OtherPrimaryPlays(source))
            {
                currentPriority = AmbiencePriority.Secondary;
            }
        }
        else
        {
            AdjustSourceVolume(source, volume);
        }

        fadingSources.Remove(source);
    }

    private void FadeOutPlaying(float fadeTime, SoundSource? except)
    {
        if (audioSources is not null)
        {
            var pool = audioSources.pool;
            for (var i = 0; i < pool.Count; i++)
            {
                var source = pool[i];
                if (source.Exists() && source.IsPlaying && !ReferenceEquals(source, except))
                {
                    StartRoutine(Fade(source, fadeTime, 0f));
                }
            }
        }

        fadingSources.Clear();
    }

    private bool OtherPrimaryPlays(SoundSource source)
    {
        for (var i = 0; i < primarySources.Count; i++)
        {
            var other = primarySources[i];
            if (!ReferenceEquals(other, source) && other.Exists() && other.IsPlaying && targetVolumes.TryGetValue(other, out var v) && v != 0f)
            {
                return true;
            }
        }

        return false;
    }
}
