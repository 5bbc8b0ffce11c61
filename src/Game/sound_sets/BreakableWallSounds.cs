namespace Brassholm.SoundSets;

/// <summary>The sounds of the breakable wall.</summary>
public sealed class BreakableWallSounds : SoundSet
{
}
