namespace Brassholm.SoundSets;

/// <summary>The sounds of the grue.</summary>
public sealed class GrueSounds : PredatorSounds
{
}
