namespace Brassholm;

/// <summary>The sounds of the player.</summary>
public sealed class PlayerSounds : SoundSet
{
}
