using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Triggers;

/// <summary>
/// A source that decides once per load of its scene, when the scene initialises: it pushes the receivers on its own
/// object when its scroll is found (or, by its mode, not found). Later pickups while the scene stays loaded change nothing.
/// </summary>
public class PBRequiresOrb : SceneBehaviour
{
    /// <summary>The scroll asked about.</summary>
    public Orb orb;

    /// <summary>Whether the scroll must be found or not.</summary>
    public OrbRequirementMode mode;

    /// <summary>The receivers on the source's object, in component order, collected at wake-up.</summary>
    [NotSerialized]
    public List<IPBListener> listeners = [];

    private Action<SavedGameState>? decide;

    /// <summary>Reads the saved game and pushes when the condition holds.</summary>
    public override void OnSceneInit() => SavedGame.Load(decide ??= Decide);

    protected override void OnWake() => PBPushGuard.Collect(Entity, listeners);

    private void Decide(SavedGameState state)
    {
        var taken = state.orbsFound[(int)orb];
        if ((mode == OrbRequirementMode.RequireTaken && taken) || (mode == OrbRequirementMode.RequireNotTaken && !taken))
        {
            PBPushGuard.Forward(this, listeners);
        }
    }
}
