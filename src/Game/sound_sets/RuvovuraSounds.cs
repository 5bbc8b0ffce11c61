namespace Brassholm.SoundSets;

/// <summary>The sounds of the winged boss.</summary>
public sealed class RuvovuraSounds : SoundSet
{
}
