namespace Brassholm;

/// <summary>The sounds of the flower box platform.</summary>
public sealed class FlowerBoxPlatformSounds : SoundSet
{
}
