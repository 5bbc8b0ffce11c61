using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>Relays the animation events of the player's clips, on its sprite's object, to the player.</summary>
public sealed class AnimationHandler : Behavior
{
    /// <summary>The player on the parent object.</summary>
    [NotSerialized]
    public Player? player;

    /// <summary>The jump leaves the ground.</summary>
    public void launch() => player?.endLaunch();

    /// <summary>The wall launch leaves the wall.</summary>
    public void wallLaunch() => player?.endWallLaunch();

    /// <summary>The up punch hits.</summary>
    public void punchUp() => player?.endPunchUp();

    /// <summary>The forward punch hits.</summary>
    public void punchForward() => player?.endPunchForward();

    /// <summary>The down punch hits.</summary>
    public void punchDown() => player?.endPunchDown();

    /// <summary>A footstep on the ground.</summary>
    public void footstepSound() => player?.footstepSound();

    /// <summary>A footstep on a wall.</summary>
    public void footstepWallSound() => player?.footstepWallSound();

    /// <summary>A handstep under a ceiling.</summary>
    public void handstepSound() => player?.handstepSound();

    /// <summary>The grab clip removes the picked-up object.</summary>
    public void removePickupObject() => player?.OnRemovePickupObject();

    /// <summary>The crown leaves the hand.</summary>
    public void throwCrown() => player?.ThrowCrown();

    protected override void OnWake() => player = Entity.GetInParents<Player>();
}
