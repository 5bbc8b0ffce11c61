using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the magnet ball.</summary>
public sealed class MagnetBallSounds : SoundSet
{
    /// <summary>The ball's impacts.</summary>
    public SoundGroupMany? impact = new();
}
