using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the cogs: one click group per cog size.</summary>
public sealed class CogSounds : SoundSet
{
    /// <summary>Clicks of small cogs.</summary>
    public SoundGroupMany? small = new();

    /// <summary>Clicks of medium cogs.</summary>
    public SoundGroupMany? medium = new();

    /// <summary>Clicks of large cogs.</summary>
    public SoundGroupMany? large = new();
}
