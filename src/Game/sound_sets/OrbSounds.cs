using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the orb guardian.</summary>
[OneFadeAbleSounds(
    "WakeUp",
    "beam",
    "electricalExplosion",
    "floorKillfieldCharge",
    "floorKillfieldOff",
    "frameRotateLoop",
    "frameRotateStop",
    "armsMove",
    "superBeam",
    "superBeamChargeUp",
    "eyelidsOpen",
    "eyelidsClose",
    "irisRotate",
    "breakFloor",
    "finalSmashIntoTower",
    "spinningAttack",
    "spinningPiecesFallOff",
    "damagePssh",
    "smokeBottomZuvaSceneWoosh")]
[ManySounds("eyeTwitch", "gettingDamaged", "eyeShieldExplode", "magnetTurnOn", "orbFalllingCrash", "eyeShieldRumble")]
public sealed partial class OrbSounds : SoundSet, ISoundGroup
{
}
