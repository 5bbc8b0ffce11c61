using Brassholm.Engine;

namespace Brassholm.Audio;

/// <summary>The eight channels: five ambience channels, then three music channels.</summary>
public enum AmbienceControllerIndex
{
    /// <summary>Ambience channel 1.</summary>
    A1 = 0,

    /// <summary>Ambience channel 2.</summary>
    A2 = 1,

    /// <summary>Ambience channel 3.</summary>
    A3 = 2,

    /// <summary>Ambience channel 4.</summary>
    A4 = 3,

    /// <summary>Ambience channel 5.</summary>
    A5 = 4,

    /// <summary>Music channel 1.</summary>
    M1 = 5,

    /// <summary>Music channel 2.</summary>
    M2 = 6,

    /// <summary>Music channel 3.</summary>
    M3 = 7,
}

/// <summary>The two layers of a channel.</summary>
public enum AmbiencePriority
{
    /// <summary>The looping background sound.</summary>
    Secondary = 0,

    /// <summary>A one-shot played over the loop.</summary>
    Primary = 1,
}

/// <summary>How a layer turns a requested level into the level it plays.</summary>
public enum AmbienceControllerVolumeMode
{
    /// <summary>The layer's target level, whatever was requested.</summary>
    None = 0,

    /// <summary>The requested level plus the layer's target.</summary>
    Additive = 1,
}

/// <summary>Whether a database entry is ambience or music.</summary>
public enum AmbienceClassification
{
    /// <summary>Background ambience.</summary>
    Ambience = 0,

    /// <summary>Music.</summary>
    Music = 1,
}

/// <summary>A request to start or stop sound on one channel; a <see cref="volume"/> of 0 makes it a stop.</summary>
public struct AmbienceTriggerCommand
{
    /// <summary>The target channel.</summary>
    public AmbienceControllerIndex controllerIndex;

    /// <summary>Start from the beginning instead of where the sound last stopped.</summary>
    public bool restart;

    /// <summary>The ambience's database key; empty in a stop.</summary>
    public string? name;

    /// <summary>The clip to play.</summary>
    public SoundClip? clip;

    /// <summary>Level on the 0 to 96 scale; 0 makes the command a stop.</summary>
    public float volume;

    /// <summary>For a start the layer to play on; for a stop, Secondary ends both layers and Primary only the one-shot.</summary>
    public AmbiencePriority priority;

    /// <summary>The playback priority of the source (<see cref="SoundPriority.Music"/> or <see cref="SoundPriority.Ambience"/>).</summary>
    public int audioPriority;

    /// <summary>Fade time of the new sound and fade-out time of the sounds it replaces.</summary>
    public float fadeInTime;

    /// <summary>Fade-out time of a stop.</summary>
    public float cancelFadeOutTime;

    /// <summary>Cap on the play time of a one-shot; 0 means the clip's length.</summary>
    public float duration;

    /// <summary>Once the sound starts its name is blocked in the saved game.</summary>
    public bool onlyOnce;

    /// <summary>Start without consulting the saved game's blocked names.</summary>
    public bool skipSaveCheck;
}

/// <summary>A request to set the level of one layer of one channel.</summary>
public struct AmbienceVolumeCommand
{
    /// <summary>The target channel.</summary>
    public AmbienceControllerIndex controllerIndex;

    /// <summary>The level, on the 0 to 96 scale.</summary>
    public float value;

    /// <summary>The layer whose level is set.</summary>
    public AmbiencePriority channel;
}
