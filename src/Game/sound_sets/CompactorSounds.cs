namespace Brassholm;

/// <summary>The sounds of the compactor.</summary>
public sealed class CompactorSounds : SoundSet
{
}
