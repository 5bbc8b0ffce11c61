using Brassholm.Persistence;

namespace Brassholm.Triggers;

/// <summary>A relay that passes a push to its target only in a finished game (new game plus), or only in a first run.</summary>
public class PBRequiresGameCompleted : PBSavedGameRelay
{
    /// <summary>Whether the game must have been finished once or not.</summary>
    public GameCompletedRequirementMode mode;

    protected override void Decide(SavedGameState state)
    {
        var complete = state.gameComplete;
        if ((mode == GameCompletedRequirementMode.RequireCompleted && complete) || (mode == GameCompletedRequirementMode.RequireNotCompleted && !complete))
        {
            PushReceivers();
        }
    }
}
