namespace Brassholm.SoundSets;

/// <summary>The sounds of Zuva's other sounds.</summary>
public sealed class ZuvaOtherSounds : SoundSet
{
}
