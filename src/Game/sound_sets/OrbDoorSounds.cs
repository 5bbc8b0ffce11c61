using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the scroll door.</summary>
[ManySounds("tick", "fail_tick")]
[OneSounds("door_open", "count_start", "fail_start", "fail_end")]
public sealed partial class OrbDoorSounds : SoundSet, ISoundGroup
{
}
