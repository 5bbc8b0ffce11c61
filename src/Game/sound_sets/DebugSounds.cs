using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the audio test tool.</summary>
public sealed class DebugSounds : SoundSet
{
    /// <summary>The test sound.</summary>
    public SoundGroupOne? test = new();
}
