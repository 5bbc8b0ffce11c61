namespace Brassholm.SoundSets;

/// <summary>The sounds of the soldier.</summary>
public sealed class SoldierSounds : PredatorSounds
{
}
