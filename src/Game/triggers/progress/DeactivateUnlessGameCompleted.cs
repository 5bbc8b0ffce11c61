using System;
using Brassholm.Engine;
using Brassholm.Persistence;

namespace Brassholm.Triggers;

/// <summary>Switches its own object off when it wakes, unless the game has been finished once.</summary>
public class DeactivateUnlessGameCompleted : Behavior
{
    private Action<SavedGameState>? decide;

    protected override void OnWake() => SavedGame.Load(decide ??= Decide);

    private void Decide(SavedGameState state)
    {
        if (!state.gameComplete)
        {
            Entity.SetActive(false);
        }
    }
}
