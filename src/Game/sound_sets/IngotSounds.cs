using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the ingot.</summary>
public sealed class IngotSounds : SoundSet
{
    /// <summary>The ingot hits something.</summary>
    public SoundGroupMany? impactGround = new();
}
