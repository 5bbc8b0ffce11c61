namespace Brassholm.SoundSets;

/// <summary>The sounds of the robot.</summary>
public sealed class RobotSounds : SoundSet
{
}
