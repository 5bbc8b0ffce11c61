namespace Brassholm.SoundSets;

/// <summary>The sounds of the orb guardian.</summary>
public sealed class OrbSounds : SoundSet
{
}
