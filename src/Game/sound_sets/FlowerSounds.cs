using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the charge flower.</summary>
public sealed class FlowerSounds : SoundSet
{
    /// <summary>The flower's hum while it waits.</summary>
    public SoundGroupPolarized? idleCharge = new();

    /// <summary>The flower gives its charge.</summary>
    public SoundGroupPolarized? deliverCharge = new();
}
