using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the player.</summary>
public sealed class PlayerSounds : SoundSet
{
    /// <summary>The punchHitCharge sound, by charge.</summary>
    public SoundGroupPolarized? punchHitCharge = new();

    /// <summary>The suitStartCharge sound, by charge.</summary>
    public SoundGroupPolarized? suitStartCharge = new();

    /// <summary>The suitMaintainCharge sound, by charge.</summary>
    public SoundGroupPolarized? suitMaintainCharge = new();

    /// <summary>The suitLooseCharge sound, by charge.</summary>
    public SoundGroupPolarized? suitLooseCharge = new();

    /// <summary>The forcedStartCharge sound, by charge.</summary>
    public SoundGroupPolarized? forcedStartCharge = new();

    /// <summary>The forcedMaintainCharge sound, by charge.</summary>
    public SoundGroupPolarized? forcedMaintainCharge = new();

    /// <summary>The forcedLooseCharge sound, by charge.</summary>
    public SoundGroupPolarized? forcedLooseCharge = new();

    /// <summary>The staffStartCharge sound, by charge.</summary>
    public SoundGroupPolarized? staffStartCharge = new();

    /// <summary>The staffMaintainCharge sound, by charge.</summary>
    public SoundGroupPolarized? staffMaintainCharge = new();

    /// <summary>The staffLooseCharge sound, by charge.</summary>
    public SoundGroupPolarized? staffLooseCharge = new();

    /// <summary>The punchUp sound, by charge.</summary>
    public SoundGroupTriPolarized? punchUp = new();

    /// <summary>The punchForward sound, by charge.</summary>
    public SoundGroupTriPolarized? punchForward = new();

    /// <summary>The punchDown sound, by charge.</summary>
    public SoundGroupTriPolarized? punchDown = new();

    /// <summary>The blink sounds.</summary>
    public SoundGroupMany? blink = new();

    /// <summary>The footstepsGround sounds.</summary>
    public SoundGroupMany? footstepsGround = new();

    /// <summary>The footstepsRainy sounds.</summary>
    public SoundGroupMany? footstepsRainy = new();

    /// <summary>The footstepsWallStone sounds.</summary>
    public SoundGroupMany? footstepsWallStone = new();

    /// <summary>The footstepsWallIvy sounds.</summary>
    public SoundGroupMany? footstepsWallIvy = new();

    /// <summary>The handsteps sounds.</summary>
    public SoundGroupMany? handsteps = new();

    /// <summary>The jumpGround sounds.</summary>
    public SoundGroupMany? jumpGround = new();

    /// <summary>The jumpLedge sounds.</summary>
    public SoundGroupMany? jumpLedge = new();

    /// <summary>The jumpWall sounds.</summary>
    public SoundGroupMany? jumpWall = new();

    /// <summary>The landGround sounds.</summary>
    public SoundGroupMany? landGround = new();

    /// <summary>The landWall sounds.</summary>
    public SoundGroupMany? landWall = new();

    /// <summary>The landCeiling sounds.</summary>
    public SoundGroupMany? landCeiling = new();

    /// <summary>The landLedgeAir sounds.</summary>
    public SoundGroupMany? landLedgeAir = new();

    /// <summary>The landLedgeWall sounds.</summary>
    public SoundGroupMany? landLedgeWall = new();

    /// <summary>The climbLedge sound.</summary>
    public SoundGroupOne? climbLedge = new();

    /// <summary>The suitOn sound.</summary>
    public SoundGroupOne? suitOn = new();

    /// <summary>The suitOff sound.</summary>
    public SoundGroupOne? suitOff = new();

    /// <summary>The woosh sound.</summary>
    public SoundGroupOne? woosh = new();

    /// <summary>The endscene_wear_crown sound.</summary>
    public SoundGroupOne? endscene_wear_crown = new();

    /// <summary>The endscene_victory_fist sound.</summary>
    public SoundGroupOne? endscene_victory_fist = new();

    /// <summary>The endscene_teleport sound.</summary>
    public SoundGroupOne? endscene_teleport = new();

    /// <summary>The endscene_crown_toss sound.</summary>
    public SoundGroupOne? endscene_crown_toss = new();

    /// <summary>The teleportation sound.</summary>
    public SoundGroupOne? teleportation = new();
}
