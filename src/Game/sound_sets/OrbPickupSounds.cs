using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the scroll pickup.</summary>
public sealed class OrbPickupSounds : SoundSet
{
    /// <summary>A scroll picked up.</summary>
    public SoundGroupOne? orbPickup = new();
}
