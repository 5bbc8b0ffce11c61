namespace Brassholm.SoundSets;

/// <summary>The sounds of the magnet fly.</summary>
public sealed class MagnetFlySounds : SoundSet
{
}
