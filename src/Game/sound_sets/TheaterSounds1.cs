namespace Brassholm.SoundSets;

/// <summary>The sounds of the first theatre stage.</summary>
public sealed class TheaterSounds1 : SoundSet
{
}
