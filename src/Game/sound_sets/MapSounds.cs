namespace Brassholm.SoundSets;

/// <summary>The sounds of the map screen.</summary>
public sealed class MapSounds : SoundSet
{
}
