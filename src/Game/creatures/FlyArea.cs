using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Creatures;

/// <summary>Flying country: while the player is inside one, a negative player draws the fliers.</summary>
public class FlyArea : BasicPlayerArea
{
    /// <inheritdoc/>
    public override void OnFirstPlayerEnter()
    {
        if (Player.player is { } player)
        {
            player.inFlyZone = true;
        }
    }

    /// <inheritdoc/>
    public override void OnLastPlayerEscaped()
    {
        if (Player.player is { } player)
        {
            player.inFlyZone = false;
        }
    }
}
