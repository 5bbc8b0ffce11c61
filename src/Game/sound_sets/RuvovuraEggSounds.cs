namespace Brassholm.SoundSets;

/// <summary>The sounds of the winged boss's eggs.</summary>
public sealed class RuvovuraEggSounds : SoundSet
{
}
