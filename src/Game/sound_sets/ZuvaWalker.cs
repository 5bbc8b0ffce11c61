using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The sounds of Zuva walking.</summary>
public sealed class ZuvaWalker : SoundSet
{
    /// <summary>Footsteps.</summary>
    public SoundGroupMany? footsteps = new();
}
