using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Persistence;

namespace Brassholm.Triggers;

/// <summary>A relay that passes a push to <see cref="target"/> only while its boss is defeated, or only while it lives.</summary>
public class PBRequiresBoss : Behavior, IPBListener
{
    /// <summary>The boss flags asked about; with several, any one defeated counts as defeated.</summary>
    public Boss boss;

    /// <summary>Whether the boss must be defeated or alive.</summary>
    public BossRequirementMode mode;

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
        var defeated = (state.defeatedBosses & boss) != 0;
        if ((mode == BossRequirementMode.RequireDefeated && defeated) || (mode == BossRequirementMode.RequireAlive && !defeated))
        {
            PBPushGuard.Forward(this, listeners);
        }
    }
}
