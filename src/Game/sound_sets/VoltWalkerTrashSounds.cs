namespace Brassholm.SoundSets;

/// <summary>The sounds of the walker's thrown-off parts.</summary>
public sealed class VoltWalkerTrashSounds : SoundSet
{
}
