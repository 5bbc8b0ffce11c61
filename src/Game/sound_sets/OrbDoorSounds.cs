using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the scroll door.</summary>
public sealed class OrbDoorSounds : SoundSet
{
    /// <summary>The count's ticks.</summary>
    public SoundGroupMany? tick = new();

    /// <summary>The failing count's ticks.</summary>
    public SoundGroupMany? fail_tick = new();

    /// <summary>The door opening.</summary>
    public SoundGroupOne? door_open = new();

    /// <summary>The count starting.</summary>
    public SoundGroupOne? count_start = new();

    /// <summary>The failure starting.</summary>
    public SoundGroupOne? fail_start = new();

    /// <summary>The failure ending.</summary>
    public SoundGroupOne? fail_end = new();
}
