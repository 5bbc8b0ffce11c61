namespace Brassholm;

/// <summary>The sounds of the ingot.</summary>
public sealed class IngotSounds : SoundSet
{
}
