namespace Brassholm.SoundSets;

/// <summary>The sounds of the statue.</summary>
public sealed class StatueSounds : SoundSet
{
}
