using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The sounds of debris.</summary>
public sealed class DebriSounds : SoundSet
{
    /// <summary>Debris bursting.</summary>
    public SoundGroupMany? debriExplode = new();
}
