namespace Brassholm.SoundSets;

/// <summary>The sounds of the tower barrier.</summary>
public sealed class TowerBarrierSounds : SoundSet
{
}
