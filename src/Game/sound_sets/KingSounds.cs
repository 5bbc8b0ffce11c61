namespace Brassholm.SoundSets;

/// <summary>The sounds of the King.</summary>
public sealed class KingSounds : SoundSet
{
}
