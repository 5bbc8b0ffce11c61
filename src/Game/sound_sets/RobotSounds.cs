using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the robot.</summary>
[ManySounds("footsteps", "init", "stop")]
public sealed partial class RobotSounds : SoundSet, ISoundGroup
{
}
