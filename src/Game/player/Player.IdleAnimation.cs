namespace Brassholm;

/// <summary>The idle restart of the player's animation; the animation table is a further part of this class.</summary>
public partial class Player
{
    /// <summary>The pose must be chosen again at the next animation step.</summary>
    public bool dirtyAnimation;

    /// <summary>The entry played next.</summary>
    public string nextAnimation = string.Empty;

    /// <summary>Starts the idle entry afresh (after a respawn, with the abilities' clip sets).</summary>
    public void RestartIdleAnimation()
    {
        dirtyAnimation = true;
        nextAnimation = "idle";
    }
}
