using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Persistence;

namespace Brassholm.Triggers;

/// <summary>A relay that passes a push to <see cref="target"/> only in a finished game (new game plus), or only in a first run.</summary>
public class PBRequiresGameCompleted : Behavior, IPBListener
{
    /// <summary>The object whose receivers are pushed.</summary>
    public Entity? target;

    /// <summary>Whether the game must have been finished once or not.</summary>
    public GameCompletedRequirementMode mode;

    /// <summary>The receivers of <see cref="target"/>, collected at wake-up.</summary>
    [NotSerialized]
    public List<IPBListener> listeners = [];

    private Action<SavedGameState>? decide;

    /// <inheritdoc />
    public void OnPushButton() => SavedGame.Load(decide ??= Decide);

    protected override void OnWake() => PBPushGuard.Collect(target, listeners, this);

    private void Decide(SavedGameState state)
    {
        var complete = state.gameComplete;
        if ((mode == GameCompletedRequirementMode.RequireCompleted && complete) || (mode == GameCompletedRequirementMode.RequireNotCompleted && !complete))
        {
            PBPushGuard.Forward(this, listeners);
        }
    }
}
