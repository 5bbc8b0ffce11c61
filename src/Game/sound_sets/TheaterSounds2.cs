namespace Brassholm.SoundSets;

/// <summary>The sounds of the second theatre stage.</summary>
public sealed class TheaterSounds2 : SoundSet
{
}
