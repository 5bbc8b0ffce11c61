using System;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>
/// A sound source on an entity: plays one clip through the mixer, positioned relative to the listener. Commands
/// (play, stop, pause, settings) show at once; the mixer's progress (time, natural end) shows after the buffer that
/// made it. Disabling the source or deactivating its entity pauses it, and enabling resumes what was playing then.
/// </summary>
public sealed class SoundSource : Component
{
    private MixerVoice? voice;
    private SoundClip? clip;
    private IAudioFilter[]? filters;
    private float volume = 1f;
    private float pitch = 1f;
    private int priority = 128;
    private bool loop;
    private bool bypassEffects;
    private float spatialBlend;
    private float minDistance = 1f;
    private float maxDistance = 500f;
    private float spread;
    private float dopplerLevel = 1f;
    private bool pausedByDisable;
    private bool hasLastDistance;
    private float lastDistance;

    /// <summary>The clip to play; changing it stops the source.</summary>
    public SoundClip? Clip
    {
        get => clip;
        set
        {
            World.CheckThread();
            if (ReferenceEquals(clip, value))
            {
                return;
            }

            clip = value;
            pausedByDisable = false;
            if (voice is not null)
            {
                voice.Clip = value;
            }
        }
    }

    /// <summary>Linear volume, at least 0 (above 1 amplifies).</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (Accept(value >= 0f && float.IsFinite(value), "volume", value))
            {
                volume = value;
                voice?.Volume = value;
            }
        }
    }

    /// <summary>Playback rate: |pitch| times the clip's speed, backwards when negative, holding silently at 0.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (Accept(float.IsFinite(value), "pitch", value))
            {
                pitch = value;
                voice?.Pitch = value;
            }
        }
    }

    /// <summary>0..256, lower is more important: past the real-voice limit the highest numbers fall silent first.</summary>
    public int Priority
    {
        get => priority;
        set
        {
            if (Accept(value is >= 0 and <= 256, "priority", value))
            {
                priority = value;
                voice?.Priority = value;
            }
        }
    }

    /// <summary>Whether the clip wraps at its end (or its start, backwards).</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            World.CheckThread();
            loop = value;
            voice?.Loop = value;
        }
    }

    /// <summary>Skips the filters on this entity and the listener's reverb.</summary>
    public bool BypassEffects
    {
        get => bypassEffects;
        set
        {
            World.CheckThread();
            bypassEffects = value;
            voice?.BypassEffects = value;
        }
    }

    /// <summary>Whether the listener's global volume leaves this source alone.</summary>
    public bool IgnoreListenerVolume { get; set; }

    /// <summary>0 = plain stereo (2D), 1 = fully positional (3D), blended linearly between.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set
        {
            if (Accept(value is >= 0f and <= 1f, "spatial blend", value))
            {
                spatialBlend = value;
            }
        }
    }

    /// <summary>Distance up to which the positional gain is 1 (default 1).</summary>
    public float MinDistance
    {
        get => minDistance;
        set
        {
            if (Accept(value >= 0f && float.IsFinite(value), "minimum distance", value))
            {
                minDistance = value;
            }
        }
    }

    /// <summary>Distance at which the positional gain has fallen linearly to 0 (default 500).</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set
        {
            if (Accept(value > 0f && float.IsFinite(value), "maximum distance", value))
            {
                maxDistance = value;
            }
        }
    }

    /// <summary>Stereo spread in degrees, 0..360: 0 pans fully by direction, 360 not at all.</summary>
    public float Spread
    {
        get => spread;
        set
        {
            if (Accept(value is >= 0f and <= 360f, "spread", value))
            {
                spread = value;
            }
        }
    }

    /// <summary>Scales the Doppler shift from the approach speed (0 = none, default 1).</summary>
    public float DopplerLevel
    {
        get => dopplerLevel;
        set
        {
            if (Accept(value >= 0f && float.IsFinite(value), "Doppler level", value))
            {
                dopplerLevel = value;
            }
        }
    }

    /// <summary>Plays when the component starts (default off).</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>True from a play until a stop, natural end or pause; also while a start is pending or at pitch 0.</summary>
    public bool IsPlaying => voice?.IsPlaying ?? false;

    /// <summary>True while paused by a call (not by disabling).</summary>
    public bool IsPaused => (voice?.IsPaused ?? false) && !pausedByDisable;

    /// <summary>Playback position in seconds; setting it moves the play position (kept within the clip).</summary>
    public double Time
    {
        get => voice?.Time ?? 0;
        set
        {
            if (Accept(value >= 0 && double.IsFinite(value), "time", value))
            {
                voice?.Seek(value);
            }
        }
    }

    /// <summary>
    /// Plays from the current time (0 after a stop or natural end; from the end with negative pitch at 0), restarts a
    /// playing source from the start and resumes a paused one. Refused on a disabled or inactive source.
    /// </summary>
    public void Play() => Start(0);

    /// <summary>Plays after <paramref name="seconds"/> of audio-clock time, sample-accurately.</summary>
    public void PlayDelayed(double seconds)
    {
        if (Accept(double.IsFinite(seconds), "delay", seconds))
        {
            Start(seconds <= 0 ? 0 : World.Audio.Mixer.ClockFrames + FramesOf(seconds));
        }
    }

    /// <summary>Plays at audio-clock time <paramref name="clockTime"/> exactly, or at the next sample if that is past.</summary>
    public void PlayScheduled(double clockTime)
    {
        if (Accept(double.IsFinite(clockTime), "scheduled time", clockTime))
        {
            Start(Math.Max(0, FramesOf(clockTime)));
        }
    }

    /// <summary>Stops: time 0, a pending start cancelled.</summary>
    public void Stop()
    {
        World.CheckThread();
        pausedByDisable = false;
        voice?.Stop();
    }

    /// <summary>Holds the position until the next play.</summary>
    public void Pause()
    {
        World.CheckThread();
        pausedByDisable = false;
        voice?.Pause();
    }

    /// <inheritdoc />
    protected internal override void OnWake()
    {
        voice = World.Audio.Mixer.CreateVoice();
        if (voice is null)
        {
            World.Log.WarningOnce("audio-voices-full", "Every mixer voice is taken; new sound sources stay silent", Entity);
            return;
        }

        voice.Volume = volume;
        voice.Pitch = pitch;
        voice.Priority = priority;
        voice.Loop = loop;
        voice.BypassEffects = bypassEffects;
        voice.Clip = clip;
        World.Audio.Register(this);
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (pausedByDisable && voice is not null)
        {
            pausedByDisable = false;
            Prepare();
            voice.Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnStart()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (voice is not null && voice.IsPlaying)
        {
            voice.Pause();
            pausedByDisable = true;
        }
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        if (voice is not null)
        {
            World.Audio.Unregister(this);
            voice.Release();
            voice = null;
        }
    }

    /// <summary>Phase 8 (and before a play): filters, gains, pan and Doppler from the current positions.</summary>
    internal void Publish(Vector3 listenerPosition, Vector3 listenerRight, float listenerVolume, double frameSeconds)
    {
        if (voice is null)
        {
            return;
        }

        if (!IsActiveAndEnabled)
        {
            voice.Flush();
            return;
        }

        if (World.Audio.RefreshFilters(Entity, ref filters))
        {
            voice.SetFilters(filters);
        }

        var offset = Entity.Position - listenerPosition;
        SpatialMath.Gains(
            offset,
            listenerRight,
            spatialBlend,
            minDistance,
            maxDistance,
            spread,
            IgnoreListenerVolume ? 1f : listenerVolume,
            out var flat,
            out var left,
            out var right);
        voice.SetOutputGains(flat, left, right);

        var distance = offset.Length();
        var approach = hasLastDistance && frameSeconds > 0 ? (float)((lastDistance - distance) / frameSeconds) : 0f;
        lastDistance = distance;
        hasLastDistance = true;
        voice.Doppler = spatialBlend > 0f ? SpatialMath.Doppler(dopplerLevel, approach) : 1f;
        voice.Flush();
    }

    private static long FramesOf(double seconds) => (long)Math.Round(seconds * Mixer.SampleRate);

    private void Start(long startFrame)
    {
        if (!IsAlive)
        {
            if (entity is not null)
            {
                World.RefuseOnDead("play", this);
            }

            return;
        }

        World.CheckThread();
        if (!IsActiveAndEnabled)
        {
            World.Log.Warning("Refused to play a disabled or inactive sound source", Entity);
            return;
        }

        if (voice is null)
        {
            return;
        }

        pausedByDisable = false;
        Prepare();
        voice.Play(startFrame);
    }

    // Gains for the first buffer, so a device mixing on its own thread never starts with stale ones.
    private void Prepare()
    {
        hasLastDistance = false;
        World.Audio.PublishOne(this);
    }

    private bool Accept(bool valid, string what, double value)
    {
        World.CheckThread();
        if (!valid)
        {
            World.Log.Warning(
                string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Refused sound source {what} {value}"),
                Entity);
        }

        return valid;
    }
}
