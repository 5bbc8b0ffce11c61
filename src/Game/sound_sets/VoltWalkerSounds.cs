namespace Brassholm.SoundSets;

/// <summary>The sounds of the walker that hands out charges.</summary>
public sealed class VoltWalkerSounds : SoundSet
{
}
