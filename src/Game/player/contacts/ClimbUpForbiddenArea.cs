using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>An area inside which the player may climb walls down but not up.</summary>
public class ClimbUpForbiddenArea : BasicPlayerArea
{
    /// <inheritdoc />
    public override void OnFirstPlayerEnter() => SetForbidden(true);

    /// <inheritdoc />
    public override void OnLastPlayerEscaped() => SetForbidden(false);

    protected override void OnDestroy() => SetForbidden(false);

    private static void SetForbidden(bool forbidden)
    {
        if (Player.player is { } player)
        {
            player.climbUpForbidden = forbidden;
        }
    }
}
