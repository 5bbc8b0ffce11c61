using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the drill.</summary>
public sealed class DrillSounds : SoundSet
{
    /// <summary>The belt.</summary>
    public SoundGroupMany? belt = new();

    /// <summary>The engine.</summary>
    public SoundGroupMany? engine = new();
}
