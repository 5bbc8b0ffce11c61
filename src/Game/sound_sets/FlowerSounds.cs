namespace Brassholm;

/// <summary>The sounds of the flower.</summary>
public sealed class FlowerSounds : SoundSet
{
}
