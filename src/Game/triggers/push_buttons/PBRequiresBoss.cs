using Brassholm.Persistence;

namespace Brassholm.Triggers;

/// <summary>A relay that passes a push to its target only while its boss is defeated, or only while it lives.</summary>
public class PBRequiresBoss : PBSavedGameRelay
{
    /// <summary>The boss flags asked about; with several, any one defeated counts as defeated.</summary>
    public Boss boss;

    /// <summary>Whether the boss must be defeated or alive.</summary>
    public BossRequirementMode mode;

    protected override void Decide(SavedGameState state)
    {
        var defeated = (state.defeatedBosses & boss) != 0;
        if ((mode == BossRequirementMode.RequireDefeated && defeated) || (mode == BossRequirementMode.RequireAlive && !defeated))
        {
            PushReceivers();
        }
    }
}
