using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the walker that hands out charges.</summary>
[ChargeSounds("maintain", "deliver")]
[OneSounds("fold", "unfold")]
[ManySounds("footsteps", "impactGround")]
public sealed partial class VoltWalkerSounds : SoundSet, ISoundGroup
{
}
