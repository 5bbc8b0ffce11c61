using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the chasing beasts, whose variants share this layout.</summary>
public class PredatorSounds : SoundSet
{
    /// <summary>Footsteps.</summary>
    public SoundGroupMany? footsteps = new();
}
