namespace Brassholm.SoundSets;

/// <summary>The sounds of the cat.</summary>
public sealed class CatSounds : SoundSet
{
}
