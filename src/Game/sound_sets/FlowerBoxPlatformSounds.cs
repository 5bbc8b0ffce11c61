using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the flower box platform.</summary>
public sealed class FlowerBoxPlatformSounds : SoundSet
{
    /// <summary>The platform's joint breaks.</summary>
    public SoundGroupMany? break_loose = new();

    /// <summary>The platform hits something.</summary>
    public SoundGroupMany? impact = new();
}
