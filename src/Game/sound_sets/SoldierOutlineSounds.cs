namespace Brassholm.SoundSets;

/// <summary>The sounds of the soldier's outline.</summary>
public sealed class SoldierOutlineSounds : SoundSet
{
}
