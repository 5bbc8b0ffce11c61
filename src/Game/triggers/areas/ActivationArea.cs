using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>What the controlled objects of an activation area become while a player is inside.</summary>
public enum TargetObjectState
{
    /// <summary>Active inside, inactive outside.</summary>
    Active = 0,

    /// <summary>Inactive inside, active outside.</summary>
    InActive = 1,
}

/// <summary>
/// Switches objects on or off while a player is inside. Linked areas share the decision, so that walking from one into
/// the next leaves the objects as they are; a death inside lets them go back a second later.
/// </summary>
public class ActivationArea : BasicPlayerArea
{
    /// <summary>Seconds after the last player died inside until the objects go back.</summary>
    public const float DeathDelay = 1;

    /// <summary>Seconds the area's collider stays off at start, so that a player already inside enters anew.</summary>
    public const float ColliderCycle = 0.1f;

    /// <summary>The state the controlled objects take while a player is inside.</summary>
    public TargetObjectState setObjectsTo;

    /// <summary>Areas whose players count as inside this one for the decision.</summary>
    public ActivationArea[] linkedActivationAreas = [];

    /// <summary>The objects switched; unset entries are skipped.</summary>
    public Entity[] controlledObjects = [];

    private RoutineHandle delayedEscape;

    /// <inheritdoc/>
    public override void OnFirstPlayerEnter()
    {
        if (AnyLinkedHasPlayers())
        {
            return;
        }

        StopRoutine(delayedEscape);
        EnterAction();
    }

    /// <inheritdoc/>
    public override void OnLastPlayerEscaped()
    {
        if (AnyLinkedHasPlayers())
        {
            return;
        }

        StopRoutine(delayedEscape);
        EscapeAction();
    }

    /// <inheritdoc/>
    public override void OnLastPlayerDead()
    {
        StopRoutine(delayedEscape);
        delayedEscape = StartRoutine(DelayedEscape());
    }

    /// <summary>Puts the controlled objects in the state they have while a player is inside.</summary>
    public void EnterAction() => SetObjects(setObjectsTo == TargetObjectState.Active);

    /// <summary>Puts the controlled objects in the state they have while no player is inside.</summary>
    public void EscapeAction() => SetObjects(setObjectsTo != TargetObjectState.Active);

    protected override void OnStart()
    {
        EscapeAction();
        if (Entity.Get<Collider>() is { } collider)
        {
            StartRoutine(CycleCollider(collider));
        }
    }

    private IEnumerator<Wait> CycleCollider(Collider collider)
    {
        collider.Enabled = false;
        yield return Wait.Seconds(ColliderCycle);
        if (collider.Exists())
        {
            collider.Enabled = true;
        }
    }

    private IEnumerator<Wait> DelayedEscape()
    {
        yield return Wait.Seconds(DeathDelay);
        EscapeAction();
    }

    private bool AnyLinkedHasPlayers()
    {
        for (var i = 0; i < linkedActivationAreas.Length; i++)
        {
            var linked = linkedActivationAreas[i];
            if (linked.Exists() && linked.players.Count > 0)
            {
                return true;
            }
        }

        return false;
    }

    private void SetObjects(bool active)
    {
        for (var i = 0; i < controlledObjects.Length; i++)
        {
            var target = controlledObjects[i];
            if (target.Exists())
            {
                target.SetActive(active);
            }
        }
    }
}
