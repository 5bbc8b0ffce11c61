using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the drill.</summary>
[ManySounds("belt", "engine")]
public sealed partial class DrillSounds : SoundSet, ISoundGroup
{
}
