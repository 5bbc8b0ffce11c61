namespace Brassholm.SoundSets;

/// <summary>The sounds of the King's security system.</summary>
public sealed class KingSecuritySounds : SoundSet
{
}
