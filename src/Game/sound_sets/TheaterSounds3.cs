namespace Brassholm.SoundSets;

/// <summary>The sounds of the third theatre stage.</summary>
public sealed class TheaterSounds3 : SoundSet
{
}
