using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the winged boss.</summary>
[OneFadeAbleSounds(
    "beamSound",
    "lightningSound",
    "hitGroundSound",
    "eggLaySound",
    "flyDownSound",
    "heartHitSound",
    "heartChargeSound",
    "peckCageSound",
    "clawSound",
    "painAfterLightningSound",
    "startScreamSound",
    "startClankSound",
    "beamTravelSound",
    "barriersOpen",
    "finalHitGround")]
[ManySounds("wingBeat")]
public sealed partial class RuvovuraSounds : SoundSet, ISoundGroup
{
}
