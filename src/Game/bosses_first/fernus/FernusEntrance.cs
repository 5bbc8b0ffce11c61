using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.BossesFirst;

/// <summary>The one-shot trigger that wakes the furnace when the player first walks in.</summary>
public class FernusEntrance : Behavior
{
    /// <summary>The furnace it wakes.</summary>
    public Fernus? fernus;

    /// <summary>The player walked in since the last restart.</summary>
    public bool entered;

    protected override void OnTriggerEnter(TriggerReport report)
    {
        // A disabled entrance still hears its trigger: the dead furnace's entrance must do nothing.
        if (!Enabled || entered || (report.OtherBodyEntity ?? report.OtherEntity).Get<Player>() is null)
        {
            return;
        }

        entered = true;
        if (fernus.Exists())
        {
            fernus!.FernusBegin();
        }
        else
        {
            GameLog.Error("The furnace entrance " + Entity.Path + " has no furnace to wake", Entity);
        }
    }
}
