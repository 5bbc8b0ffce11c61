namespace Brassholm.Engine;

/// <summary>What a queued mixer command does.</summary>
internal enum MixerCommandKind : byte
{
    ResetVoice,
    ReleaseVoice,
    Configure,
    SetClip,
    SetFilters,
    Play,
    Pause,
    Stop,
    Seek,
    SetReverbEnabled,
    SetReverbSettings,
    SetListenerFilters,
    SetRealVoiceLimit,
}

/// <summary>How a play command picks its start position.</summary>
internal enum PlayMode : byte
{
    /// <summary>From the voice's current position (0 after a stop or a natural end); from the end at time 0 with negative pitch.</summary>
    FromCurrent,

    /// <summary>From the start (or the end, with negative pitch).</summary>
    Restart,

    /// <summary>From where a pause held it; as <see cref="FromCurrent"/> on a voice that is not paused.</summary>
    Resume,
}

/// <summary>
/// One change made on the world thread, applied by the mixer at the start of its next buffer in queue order. A value
/// type so that queueing allocates nothing; references (clip, filters, settings) travel in <see cref="Payload"/>.
/// </summary>
internal struct MixerCommand
{
    public MixerCommandKind Kind;
    public PlayMode Mode;
    public bool Loop;
    public bool Bypass;
    public int Voice;
    public int Priority;
    public long Sequence;
    public long Frame;
    public double Value;
    public float Volume;
    public float Pitch;
    public float Doppler;
    public float Flat;
    public float PannedLeft;
    public float PannedRight;
    public object? Payload;
}
