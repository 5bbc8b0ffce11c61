namespace Brassholm.SoundSets;

/// <summary>The sounds of the wheel.</summary>
public sealed class WheelSounds : SoundSet
{
}
