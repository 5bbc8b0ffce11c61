using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the chasing beasts, whose variants share this layout.</summary>
[ManySounds(
    "footsteps",
    "footstepsRainy",
    "idle",
    "jump",
    "landGround",
    "landWall",
    "landLedge",
    "charge",
    "attack",
    "chaseGiveUp",
    "chaseGiveUp2",
    "chaseGiveUp3",
    "climbLedge",
    "faint",
    "death",
    "startRun")]
public partial class PredatorSounds : SoundSet, ISoundGroup
{
}
