using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the King.</summary>
[OneFadeAbleSounds(
    "crownBeamBlast",
    "crownBeamSwipe",
    "kingDeath",
    "kingFireCharge",
    "kingFireMainBurst",
    "kingEnergyAttackSpawn",
    "kingEnergyAttackLoop",
    "kingEnergyAttackDisperse",
    "kingTeleportIn",
    "kingTeleportOut",
    "swordHitGround",
    "runAttackLongEffect",
    "blockStaffFullSound",
    "spawnBubble",
    "playerCaughtInBubble",
    "doorClose",
    "dying",
    "crownLiftOff",
    "crownStopMoving",
    "crownStartMoving",
    "crownMovingToSwipe")]
[ManySounds("kingShout", "hitByStaffShout", "hitByStaffEffect")]
[OneSounds("gold")]
public sealed partial class KingSounds : SoundSet, ISoundGroup
{
}
