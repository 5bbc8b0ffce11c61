using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the player.</summary>
[ChargeSounds(
    "punchHit",
    "suitStart",
    "suitMaintain",
    "suitLoose",
    "forcedStart",
    "forcedMaintain",
    "forcedLoose",
    "staffStart",
    "staffMaintain",
    "staffLoose")]
[TriChargeSounds("punchUp", "punchForward", "punchDown")]
[ManySounds(
    "blink",
    "footstepsGround",
    "footstepsRainy",
    "footstepsWallStone",
    "footstepsWallIvy",
    "handsteps",
    "jumpGround",
    "jumpLedge",
    "jumpWall",
    "landGround",
    "landWall",
    "landCeiling",
    "landLedgeAir",
    "landLedgeWall")]
[OneSounds(
    "climbLedge",
    "suitOn",
    "suitOff",
    "woosh",
    "endscene_wear_crown",
    "endscene_victory_fist",
    "endscene_teleport",
    "endscene_crown_toss",
    "teleportation")]
public sealed partial class PlayerSounds : SoundSet, ISoundGroup
{
}
