using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Persistence;

namespace Brassholm.Triggers;

/// <summary>A relay that passes a push to <see cref="target"/> only while its barrier is open, or only while it is not.</summary>
public class PBRequiresBarrierOpen : Behavior, IPBListener
{
    /// <summary>The barrier flags asked about; with several, any one open counts as open.</summary>
    public Barrier barrier;

    /// <summary>Whether the barrier must be open or closed.</summary>
    public BarrierRequirementMode mode;

    /// <summary>The object whose receivers are pushed.</summary>
    public Entity? target;

    /// <summary>The receivers of <see cref="target"/>, collected at wake-up.</summary>
    [NotSerialized]
    public List<IPBListener> listeners = [];

    private Action<SavedGameState>? decide;

    /// <inheritdoc />
    public void OnPushButton() => SavedGame.Load(decide ??= Decide);

    protected override void OnWake() => PBPushGuard.Collect(target, listeners, this);

    private void Decide(SavedGameState state)
    {
        var open = (state.openBarriers & barrier) != 0;
        if ((mode == BarrierRequirementMode.RequireOpen && open) || (mode == BarrierRequirementMode.RequireNotOpen && !open))
        {
            PBPushGuard.Forward(this, listeners);
        }
    }
}
