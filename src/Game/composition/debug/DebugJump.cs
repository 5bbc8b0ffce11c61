using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.Composition;

/// <summary>Jump probe: once a player has entered its trigger volume, writes a line to the log every frame.</summary>
public sealed class DebugJump : Behavior
{
    /// <summary>A light placed with the probe; not read.</summary>
    public Light? thisLight;

    /// <summary>The player that entered, until it is destroyed.</summary>
    [NotSerialized]
    public Player? currentPlayer;

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.GetInParents<Player>() is { } player)
        {
            currentPlayer = player;
        }
    }

    protected override void OnStep()
    {
        if (currentPlayer.Exists())
        {
            World.Log.Info("holdingJumpButtonAfterJump is private", Entity);
        }
    }
}
