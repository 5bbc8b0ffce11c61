using System;
using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Audio;

/// <summary>
/// Moves one source's level (linearly on the 0 to 96 scale) and pitch to a target over a duration on the game clock,
/// and stops the source when the fade ends at level 0. One fader drives a source at a time: a newer fade of the same
/// source ends the older one.
/// </summary>
public sealed class SoundFader : Behavior
{
    /// <summary>The source to fade.</summary>
    public SoundSource? source;

    /// <summary>Seconds.</summary>
    public float duration = 1f;

    /// <summary>Target level on the 0 to 96 scale.</summary>
    public float targetVolume = 1f;

    /// <summary>Target pitch of the source (its own pitch value, not a group pitch).</summary>
    public float targetPitch = 1f;

    /// <summary>Game-clock seconds when the fade started.</summary>
    [NotSerialized]
    public float startTime;

    /// <summary>Game-clock seconds when the fade ends.</summary>
    [NotSerialized]
    public float targetTime;

    /// <summary>The source's level when the fade started.</summary>
    [NotSerialized]
    public float startVolume;

    /// <summary>The source's pitch when the fade started.</summary>
    [NotSerialized]
    public float startPitch;

    /// <summary>The fader registered for each source; at most one entry a source.</summary>
    public static Dictionary<SoundSource, SoundFader> currentFaders => WorldSlot<WorldStatics>.Value.currentFaders;

    /// <summary>Sets the source, duration, target level and target pitch in one call.</summary>
    public void Init(SoundSource? src, float d, float vol, float p)
    {
        source = src;
        duration = d;
        targetVolume = vol;
        targetPitch = p;
    }

    /// <summary>Starts the fade, ending any other fade of the source; the first step runs at once.</summary>
    public void Fade()
    {
        var now = Now();
        if (source is not null && currentFaders.TryGetValue(source, out var other) && !ReferenceEquals(other, this))
        {
            // A repeated identical fade ends no later than the running one would, and within a second.
            if (other.targetVolume == targetVolume && other.targetPitch == targetPitch)
            {
                duration = Math.Min(duration, Math.Clamp(other.targetTime - now, 0f, 1f));
            }

            other.StopFading();
        }

        startTime = now;
        startVolume = source.Exists() ? SoundTool.LinearToDecibel(source!.Volume) : 0f;
        startPitch = source.Exists() ? source!.Pitch : 1f;
        targetTime = startTime + duration;
        if (source is not null)
        {
            currentFaders[source] = this;
        }

        StartRoutine(FadeLoop(), nameof(FadeLoop));
    }

    /// <summary>The stepping routine of a fade.</summary>
    public IEnumerator<Wait> FadeLoop()
    {
        while (true)
        {
            var now = Now();
            if (source.Exists() && now <= targetTime)
            {
                var span = targetTime - startTime;
                var p = span == 0f ? 0f : Math.Clamp((now - startTime) / span, 0f, 1f);
                source!.Volume = SoundTool.DecibelToLinear(startVolume + ((targetVolume - startVolume) * p));
                source.Pitch = startPitch + ((targetPitch - startPitch) * p);
                yield return Wait.NextFrame;
                continue;
            }

            if (source.Exists() && now > targetTime)
            {
                source!.Volume = SoundTool.DecibelToLinear(targetVolume);
                source.Pitch = targetPitch;
                if (source.Volume == 0f)
                {
                    source.Stop();
                }
            }

            Destroy();
            yield break;
        }
    }

    protected override void OnDestroy()
    {
        if (source is not null && currentFaders.TryGetValue(source, out var registered) && ReferenceEquals(registered, this))
        {
            currentFaders.Remove(source);
        }
    }

    private void StopFading()
    {
        StopAllRoutines();
        Destroy();
    }

    private float Now() => (float)World.Clock.GameTime;

    private sealed class WorldStatics
    {
        public readonly Dictionary<SoundSource, SoundFader> currentFaders = [];
    }
}
