using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>A receiver that activates its remote target, or its own object when none is set.</summary>
public class PBActivator : Behavior, IPBListener
{
    /// <summary>The object activated instead of its own.</summary>
    public Entity? remoteTarget;

    /// <inheritdoc/>
    public void OnPushButton()
    {
        var target = remoteTarget ?? Entity;
        if (target.Exists())
        {
            target.SetActive(true);
        }
    }
}

/// <summary>A receiver that deactivates its own object, at once or at the end of the next physics step.</summary>
public class PBDeactivator : Behavior, IPBListener
{
    /// <summary>Wait for the end of the next physics step first.</summary>
    public bool skipFirstFrame;

    /// <inheritdoc/>
    public void OnPushButton()
    {
        if (skipFirstFrame && Entity.ActiveInHierarchy)
        {
            StartRoutine(DeactivateAfterStep());
        }
        else
        {
            Entity.SetActive(false);
        }
    }

    // A destruction in between ends the routine with its object, so nothing is touched then.
    private IEnumerator<Wait> DeactivateAfterStep()
    {
        yield return Wait.EndOfPhysicsStep;
        Entity.SetActive(false);
    }
}

/// <summary>A receiver that deactivates every object of a list, in order.</summary>
public class PBDeactivateArray : Behavior, IPBListener
{
    /// <summary>The objects deactivated; unset entries are skipped.</summary>
    public Entity[] targets = [];

    /// <inheritdoc/>
    public void OnPushButton()
    {
        for (var i = 0; i < targets.Length; i++)
        {
            if (targets[i].Exists())
            {
                targets[i].SetActive(false);
            }
        }
    }
}

/// <summary>A receiver that switches a component of its own object, named by its class, on or off.</summary>
public class PBBehaviourOnOff : Behavior, IPBListener
{
    /// <summary>The warning for a name that finds nothing to switch.</summary>
    public const string Missing = "Tried to Enable/Disable a component that doesn't exist, or the component is not a behaviour";

    /// <summary>The class name of the component (bare, or full with '.').</summary>
    public string targetComponent = string.Empty;

    /// <summary>Which way it is switched.</summary>
    public OnOff turnComponent;

    /// <summary>The two ways.</summary>
    public enum OnOff
    {
        /// <summary>Enable it.</summary>
        On = 0,

        /// <summary>Disable it.</summary>
        Off = 1,
    }

    /// <inheritdoc/>
    public void OnPushButton()
    {
        var type = string.IsNullOrEmpty(targetComponent) ? null : ContentTypes.Current.FindComponent(targetComponent, out _);
        if (type is null || Entity.Get(type) is not { } component)
        {
            World.Log.Warning(Missing, Entity);
            return;
        }

        component.Enabled = turnComponent == OnOff.On;
    }
}
