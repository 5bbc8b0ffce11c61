
namespace Brassholm.Framework;

/// <summary>What killed a vulnerable object; chooses the player's death clip and what the death reports.</summary>
public enum CauseOfDeath
{
    /// <summary>A blow, a crush or a bullet.</summary>
    Hit = 0,

    /// <summary>A kill zone or a kill collider.</summary>
    KillZone = 1,

    /// <summary>Swallowed by a creature.</summary>
    Eaten = 2,

    /// <summary>Fainted.</summary>
    Faint = 3,

    /// <summary>The orb guardian's beam.</summary>
    OrbBeam = 4,

    /// <summary>A return to the last checkpoint from the pause menu.</summary>
    Reset = 5,
}
