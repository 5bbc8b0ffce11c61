namespace Brassholm.SoundSets;

/// <summary>The sounds of the raven.</summary>
public sealed class RavenSounds : SoundSet
{
}
