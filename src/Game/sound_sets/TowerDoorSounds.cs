using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the tower lift and door engine.</summary>
[ManySounds("engineStart", "engineRun", "engineStop", "liftStart", "liftEnd", "dropStart", "dropEnd")]
public sealed partial class TowerDoorSounds : SoundSet, ISoundGroup
{
}
