using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the ingot.</summary>
[ManySounds("impactGround")]
public sealed partial class IngotSounds : SoundSet, ISoundGroup
{
}
