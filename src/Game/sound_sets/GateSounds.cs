namespace Brassholm.SoundSets;

/// <summary>The sounds of the gates.</summary>
public sealed class GateSounds : SoundSet
{
}
