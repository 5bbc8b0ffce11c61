using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>An area inside which the player grabs no ledges; a player hanging on one when it enters lets go.</summary>
public class LedgeLandForbiddenArea : BasicGenericTriggerArea<Player>
{
    /// <inheritdoc />
    public override void OnEnter(Player component) => component.SetLedgeLandForbidden(true);

    /// <inheritdoc />
    public override void OnEscape(Player component) => component.SetLedgeLandForbidden(false);
}
