using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the soldier's outline.</summary>
[OneSounds("running_first", "running_second", "running_third")]
public sealed partial class SoldierOutlineSounds : SoundSet, ISoundGroup
{
}
