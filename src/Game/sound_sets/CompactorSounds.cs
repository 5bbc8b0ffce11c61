using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the compactor.</summary>
public sealed class CompactorSounds : SoundSet
{
    /// <summary>The crusher crushes.</summary>
    public SoundGroupOne? compactor = new();
}
