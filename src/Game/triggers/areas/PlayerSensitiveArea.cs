using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Triggers;

/// <summary>A generic area on the player that knows whether the player is inside.</summary>
public class PlayerSensitiveArea : BasicGenericTriggerArea<Player>, IPlayerSensitive
{
    private Player? inside;

    /// <summary>The player inside, or nothing; also nothing once that player's object has been destroyed.</summary>
    [NotSerialized]
    public Player? player
    {
        get => inside.Exists() ? inside : null;
        set => inside = value;
    }

    bool IPlayerSensitive.HoldsPlayer => player is not null;

    /// <inheritdoc />
    public override void OnEnter(Player component) => player = component;

    /// <inheritdoc />
    public override void OnEscape(Player component) => player = null;
}
