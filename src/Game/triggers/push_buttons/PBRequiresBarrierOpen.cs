using Brassholm.Persistence;

namespace Brassholm.Triggers;

/// <summary>A relay that passes a push to its target only while its barrier is open, or only while it is not.</summary>
public class PBRequiresBarrierOpen : PBSavedGameRelay
{
    /// <summary>The barrier flags asked about; with several, any one open counts as open.</summary>
    public Barrier barrier;

    /// <summary>Whether the barrier must be open or closed.</summary>
    public BarrierRequirementMode mode;

    protected override void Decide(SavedGameState state)
    {
        var open = (state.openBarriers & barrier) != 0;
        if ((mode == BarrierRequirementMode.RequireOpen && open) || (mode == BarrierRequirementMode.RequireNotOpen && !open))
        {
            PushReceivers();
        }
    }
}
