namespace Brassholm.Engine;

/// <summary>
/// The one listener: sources are heard from its entity's position, panned along its right axis. It carries the room
/// reverb (off until switched on) and the global listener volume; filters on its entity process the whole mix.
/// </summary>
public sealed class SoundListener : Component
{
    private bool reverbEnabled;
    private RoomReverbSettings reverb = RoomReverbSettings.Default;

    /// <summary>The global listener volume, 0..1 (shared with <see cref="AudioSystem.ListenerVolume"/>).</summary>
    public float Volume
    {
        get => World.Audio.ListenerVolume;
        set => World.Audio.ListenerVolume = value;
    }

    /// <summary>Whether the room reverb runs; sources that bypass effects are never reverberated.</summary>
    public bool ReverbEnabled
    {
        get => reverbEnabled;
        set
        {
            World.CheckThread();
            if (reverbEnabled == value)
            {
                return;
            }

            reverbEnabled = value;
            if (IsCurrent)
            {
                World.Audio.Mixer.SetReverbEnabled(value);
            }
        }
    }

    /// <summary>The room reverb's parameters; values outside their ranges are brought into them.</summary>
    public RoomReverbSettings Reverb
    {
        get => reverb;
        set
        {
            World.CheckThread();
            reverb = value.Clamped();
            if (IsCurrent)
            {
                World.Audio.Mixer.SetReverbSettings(reverb);
            }
        }
    }

    private bool IsCurrent => World.Audio.Listener == this;

    /// <inheritdoc />
    protected internal override void OnEnable() => World.Audio.ListenerEnabled(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => World.Audio.ListenerDisabled(this);
}
