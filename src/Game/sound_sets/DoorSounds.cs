using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the doors.</summary>
public sealed class DoorSounds : SoundSet
{
    /// <summary>A door opens.</summary>
    public SoundGroupOne? open = new();
}
