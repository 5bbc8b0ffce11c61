using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the iron louse.</summary>
[ChargeSounds("receive", "maintain", "loose")]
[OneSounds("fold", "unfold", "turn")]
[ManySounds("footsteps", "impactGround")]
public sealed partial class IronlouseSounds : SoundSet, ISoundGroup
{
}
