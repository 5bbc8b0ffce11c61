namespace Brassholm.SoundSets;

/// <summary>The sounds of the furnace boss.</summary>
public sealed class FernusSounds : SoundSet
{
}
