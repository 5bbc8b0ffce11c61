using Brassholm.Engine;
using Brassholm.Magnetism;

namespace Brassholm.Players;

/// <summary>
/// The state the physics step reads from the player's other moves and abilities: jumps and wall launches, ledges and
/// walls, punches, the staff, the crown, the blink and death. Their operations are filled in with those moves.
/// </summary>
public partial class Player
{
    /// <summary>The phases of the staff animation.</summary>
    public enum ShootPhase
    {
        /// <summary>No shot.</summary>
        None = 0,

        /// <summary>The staff is pulled out.</summary>
        Pullout = 1,

        /// <summary>The staff is put back.</summary>
        Putback = 2,

        /// <summary>The beam is out.</summary>
        Active = 3,
    }

    /// <summary>The player is dying.</summary>
    [NotSerialized]
    public bool dying;

    /// <summary>A jump's launch is under way.</summary>
    [NotSerialized]
    public bool launching;

    /// <summary>A launch off a wall is under way.</summary>
    [NotSerialized]
    public bool wallLaunching;

    /// <summary>Climbing up a wall is not allowed.</summary>
    [NotSerialized]
    public bool climbUpForbidden;

    /// <summary>The player is on a climbable wall this physics step.</summary>
    [NotSerialized]
    public bool wallClimbing;

    /// <summary>Wall poses: back to the wall, turning, turning away, a launch pressed during the turn away, resting.</summary>
    [NotSerialized]
    public bool wallHangingOut, wallHangingTween, wallHangingOutTween, wallOutTweenLaunching, wallResting;

    /// <summary>Ledge poses: grabbing, climbing over next, hanging in any pose, facing the wall, back to it, turning away.</summary>
    [NotSerialized]
    public bool ledgeLanding, ledgeLandClimbing, ledgeHangingAny, ledgeHanging, ledgeHangingOut, ledgeHangingOutTween;

    /// <summary>A jump was pressed during the ledge out-turn; launch when it ends.</summary>
    [NotSerialized]
    public bool ledgeOutTweenLaunching;

    /// <summary>A punch of that direction is under way.</summary>
    [NotSerialized]
    public bool punchingUp, punchingDown, punchingForward;

    /// <summary>A shot is wanted.</summary>
    [NotSerialized]
    public bool shooting;

    /// <summary>Held movement controls do not end the shot while set.</summary>
    [NotSerialized]
    public bool shootingCancelsRun;

    /// <summary>Phase of the staff animation.</summary>
    [NotSerialized]
    public ShootPhase shootingPhase;

    /// <summary>The player carries the crown.</summary>
    [NotSerialized]
    public bool carryingCrown;

    /// <summary>Blinking is allowed at all.</summary>
    [NotSerialized]
    public bool canBlink = true;

    /// <summary>The player's magnetic body; disabled when the player wakes.</summary>
    [NotSerialized]
    public Attractor? attractor;

    /// <summary>Index of the forced-charge sounds on the charge sound emitter.</summary>
    [NotSerialized]
    public int forcedChargeSoundIndex = -1;

    /// <summary>Index of the suit-charge sounds on the charge sound emitter.</summary>
    [NotSerialized]
    public int suitChargeSoundIndex = -1;

    /// <summary>Index of the staff-charge sounds on the charge sound emitter.</summary>
    [NotSerialized]
    public int staffChargeSoundIndex = -1;

    /// <summary>The player is dying.</summary>
    public bool isDying => dying;

    /// <summary>A punch is under way.</summary>
    public bool PunchUnderWay => punchingUp || punchingForward || punchingDown;

    /// <summary>The player is dying.</summary>
    public bool IsDying() => dying;

    /// <summary>The player hangs on a ledge with its back to the wall.</summary>
    public bool getLedgeHangingOut() => ledgeHangingOut;

    /// <summary>The player hangs on a wall with its back to it.</summary>
    public bool getWallHangingOut() => wallHangingOut;

    /// <summary>A jump's launch is under way.</summary>
    public bool getLaunching() => launching;

    /// <summary>A wall launch is under way.</summary>
    public bool getWallLaunching() => wallLaunching;

    /// <summary>The player hangs on a ledge in any pose.</summary>
    public bool IsLedgeHanging() => ledgeHangingAny;

    /// <summary>Carries the glove overlay on under the new facing; part of the glove.</summary>
    partial void continueGloveOverlay();
}
