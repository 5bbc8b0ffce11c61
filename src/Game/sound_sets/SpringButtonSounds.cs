using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the spring button.</summary>
public sealed class SpringButtonSounds : SoundSet
{
    /// <summary>A locking button goes down.</summary>
    public SoundGroupOne? activateButton = new();
}
