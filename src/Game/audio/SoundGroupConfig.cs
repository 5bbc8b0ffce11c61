namespace Brassholm;

/// <summary>How a sound group plays: volume on the 0 to 96 scale and pitch, each with a random spread, and a delay.</summary>
public sealed class SoundGroupConfig
{
    /// <summary>Volume on the game's 0 to 96 scale.</summary>
    public float volume = 96f;

    /// <summary>Each play adds a random amount within plus or minus this to the volume (kept within 0 to 96).</summary>
    public float volumeRandom;

    /// <summary>Playback pitch.</summary>
    public float pitch = 1f;

    /// <summary>Each play adds a random amount within plus or minus this to the pitch.</summary>
    public float pitchRandom;

    /// <summary>Seconds of audio-clock time between the play call and the sound.</summary>
    public float delay;
}
