using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.Triggers;

/// <summary>
/// Switches behaviours by the player's distance: within <see cref="playerDistanceMax"/> they take the opposite of
/// <see cref="stateWhenPlayerOutsideDistance"/>. Nothing is applied until the state first has to change.
/// </summary>
public class ToggleTargetBasedOnPlayerDistance : Behavior
{
    /// <summary>The largest distance that counts as near.</summary>
    public float playerDistanceMax = 2;

    /// <summary>The targets' enabled state while the player is farther away.</summary>
    public bool stateWhenPlayerOutsideDistance;

    /// <summary>The behaviours switched; unset entries are skipped.</summary>
    public Behavior[] targets = [];

    /// <summary>Its own transform, taken at wake-up.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>The state last applied.</summary>
    [NotSerialized]
    public bool currentState;

    protected override void OnWake() => localTransform = Entity;

    protected override void OnStep()
    {
        var d = Vector3.Distance((localTransform ?? Entity).Position, Player.position);
        if (currentState == stateWhenPlayerOutsideDistance)
        {
            if (d <= playerDistanceMax)
            {
                Apply(!stateWhenPlayerOutsideDistance);
            }
        }
        else if (d > playerDistanceMax)
        {
            Apply(stateWhenPlayerOutsideDistance);
        }
    }

    private void Apply(bool state)
    {
        for (var i = 0; i < targets.Length; i++)
        {
            if (targets[i].Exists())
            {
                targets[i].Enabled = state;
            }
        }

        currentState = state;
    }
}
