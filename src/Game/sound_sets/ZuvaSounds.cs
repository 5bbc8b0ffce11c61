namespace Brassholm.SoundSets;

/// <summary>The sounds of Zuva.</summary>
public sealed class ZuvaSounds : PredatorSounds
{
}
