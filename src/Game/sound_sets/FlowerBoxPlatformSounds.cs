using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the flower box platform.</summary>
[ManySounds("break_loose", "impact")]
public sealed partial class FlowerBoxPlatformSounds : SoundSet, ISoundGroup
{
}
