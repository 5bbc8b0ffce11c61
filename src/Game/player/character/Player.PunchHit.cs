using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>What the player hears from the bodies its punches charge.</summary>
public partial class Player
{
    /// <summary>A delivering hand charged a body with <paramref name="charge"/>: the punch-hit sound of that charge.</summary>
    public void OnPunchHit(Charge charge) => PlayPunchHit(charge);

    /// <summary>Plays the punch-hit sound; the player's sound set supplies it.</summary>
    partial void PlayPunchHit(Charge charge);
}
