namespace Brassholm.Audio;

/// <summary>How a sound group plays: level and pitch with their random ranges, and a start delay.</summary>
public class SoundGroupConfig
{
    /// <summary>Level on the 0 to 96 scale; 90 is gain 0.5.</summary>
    public float volume = 90f;

    /// <summary>Plus or minus range of the random level.</summary>
    public float volumeRange;

    /// <summary>Divisor of the playback speed: the source plays at 1 / pitch.</summary>
    public float pitch = 1f;

    /// <summary>Plus or minus range of the random pitch.</summary>
    public float pitchRange;

    /// <summary>Seconds between the play request and the start of the clip.</summary>
    public float delay;
}

/// <summary>The settings of a fade-able group: those of every group, and its fade times.</summary>
public sealed class SoundGroupFadeAbleConfig : SoundGroupConfig
{
    /// <summary>Duration of a fade-in.</summary>
    public float fadeInTime;

    /// <summary>Duration of a later fade-out of the source.</summary>
    public float fadeOutTime;
}
