using System;

namespace Brassholm.Engine;

/// <summary>
/// The world-thread handle of one mixer voice. It keeps the state that commands imply, so a change shows at once, and
/// takes the mixer's progress (time, natural end) from the reports published after each buffer once the mixer has
/// applied every command this handle sent.
/// </summary>
internal sealed class MixerVoice
{
    private readonly Mixer mixer;
    private SoundClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private float doppler = 1f;
    private float flat = 1f;
    private float pannedLeft;
    private float pannedRight;
    private int priority = 128;
    private bool loop;
    private bool bypass;
    private bool configurationDirty;
    private long lastSent;
    private VoiceMode mode;
    private double positionFrames;
    private bool released;

    internal MixerVoice(Mixer mixer, int index)
    {
        this.mixer = mixer;
        Index = index;
    }

    public int Index { get; }

    public SoundClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }

            clip = value;
            mode = VoiceMode.Idle;
            positionFrames = 0;
            var command = new MixerCommand { Kind = MixerCommandKind.SetClip, Payload = value };
            Send(ref command);
        }
    }

    public float Volume
    {
        get => volume;
        set => SetConfiguration(ref volume, value);
    }

    public float Pitch
    {
        get => pitch;
        set => SetConfiguration(ref pitch, value);
    }

    public float Doppler
    {
        get => doppler;
        set => SetConfiguration(ref doppler, value);
    }

    public int Priority
    {
        get => priority;
        set
        {
            if (priority != value)
            {
                priority = value;
                configurationDirty = true;
            }
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            if (loop != value)
            {
                loop = value;
                configurationDirty = true;
            }
        }
    }

    public bool BypassEffects
    {
        get => bypass;
        set
        {
            if (bypass != value)
            {
                bypass = value;
                configurationDirty = true;
            }
        }
    }

    /// <summary>True from a play until a stop, natural end or pause; also while a start is pending.</summary>
    public bool IsPlaying
    {
        get
        {
            Refresh();
            return mode is VoiceMode.Playing or VoiceMode.Pending;
        }
    }

    public bool IsPaused
    {
        get
        {
            Refresh();
            return mode == VoiceMode.Paused;
        }
    }

    /// <summary>Playback position in seconds of the clip.</summary>
    public double Time
    {
        get
        {
            Refresh();
            return clip is null ? 0 : positionFrames / clip.Frequency;
        }
    }

    /// <summary>Playback position in clip frames.</summary>
    public double PositionFrames
    {
        get
        {
            Refresh();
            return positionFrames;
        }
    }

    /// <summary>Sets the output gains: flat (unpanned) and the panned left and right parts.</summary>
    public void SetOutputGains(float flatGain, float left, float right)
    {
        if (flat != flatGain || pannedLeft != left || pannedRight != right)
        {
            flat = flatGain;
            pannedLeft = left;
            pannedRight = right;
            configurationDirty = true;
        }
    }

    public void SetFilters(IAudioFilter[]? filters)
    {
        var command = new MixerCommand { Kind = MixerCommandKind.SetFilters, Payload = filters };
        Send(ref command);
    }

    /// <summary>Plays now, or at audio-clock frame <paramref name="startFrame"/> (the next sample if that is past).</summary>
    public void Play(long startFrame = 0)
    {
        Refresh();
        var playMode = mode switch
        {
            VoiceMode.Paused => PlayMode.Resume,
            VoiceMode.Playing or VoiceMode.Pending => PlayMode.Restart,
            _ => PlayMode.FromCurrent,
        };
        if (clip is null)
        {
            return;
        }

        if (playMode == PlayMode.Restart || (playMode == PlayMode.FromCurrent && positionFrames == 0))
        {
            positionFrames = pitch < 0f ? Math.Max(0, clip.SampleCount - 1) : 0;
        }

        mode = startFrame > mixer.ClockFrames ? VoiceMode.Pending : VoiceMode.Playing;
        var command = new MixerCommand { Kind = MixerCommandKind.Play, Mode = playMode, Frame = startFrame };
        Send(ref command);
    }

    public void Pause()
    {
        Refresh();
        if (mode is VoiceMode.Playing or VoiceMode.Pending)
        {
            mode = VoiceMode.Paused;
        }

        var command = new MixerCommand { Kind = MixerCommandKind.Pause };
        Send(ref command);
    }

    public void Stop()
    {
        mode = VoiceMode.Idle;
        positionFrames = 0;
        var command = new MixerCommand { Kind = MixerCommandKind.Stop };
        Send(ref command);
    }

    /// <summary>Moves the playback position (seconds), kept within the clip.</summary>
    public void Seek(double seconds)
    {
        if (clip is null)
        {
            return;
        }

        positionFrames = Math.Clamp(seconds * clip.Frequency, 0, Math.Max(0, clip.SampleCount - 1));
        var command = new MixerCommand { Kind = MixerCommandKind.Seek, Value = positionFrames };
        Send(ref command);
    }

    /// <summary>Sends the scalar settings if any changed since the last send.</summary>
    public void Flush()
    {
        if (!configurationDirty || released)
        {
            return;
        }

        configurationDirty = false;
        var command = new MixerCommand
        {
            Kind = MixerCommandKind.Configure,
            Volume = volume,
            Pitch = pitch,
            Doppler = doppler,
            Loop = loop,
            Bypass = bypass,
            Priority = priority,
            Flat = flat,
            PannedLeft = pannedLeft,
            PannedRight = pannedRight,
        };
        command.Voice = Index;
        mixer.Send(ref command);
    }

    public void Release()
    {
        if (released)
        {
            return;
        }

        released = true;
        mode = VoiceMode.Idle;
        mixer.ReleaseVoice(Index);
    }

    internal void NoteSent(long sequence) => lastSent = sequence;

    private void SetConfiguration(ref float field, float value)
    {
        if (field != value)
        {
            field = value;
            configurationDirty = true;
        }
    }

    // Settings go first so that the command after them sees them (a play with negative pitch starts from the end).
    private void Send(ref MixerCommand command)
    {
        if (released)
        {
            return;
        }

        Flush();
        SendRaw(ref command);
    }

    // Only commands that change the mode or position gate the reports; settings alone do not.
    private void SendRaw(ref MixerCommand command)
    {
        command.Voice = Index;
        lastSent = mixer.Send(ref command);
    }

    private void Refresh()
    {
        if (released || !mixer.TryReadReport(Index, lastSent, out var reported, out var position))
        {
            return;
        }

        mode = reported;
        positionFrames = position;
    }
}
