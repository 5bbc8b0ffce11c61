using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;

namespace Brassholm.Triggers;

/// <summary>Forwards the events of a teleporter's animation clip to its tunnel, its animation area and its load guarantee.</summary>
public sealed class TeleporterProxy : Behavior
{
    /// <summary>Switches the teleporter's tunnel on.</summary>
    public TunnelActivator? tunnelActivator;

    /// <summary>Ends the sequence of the teleporter's animation area.</summary>
    public AnimationAreaEnder? animationAreaEnder;

    /// <summary>The load guarantee of the scene beyond the teleporter.</summary>
    public SceneLoadedGuarantee? sceneLoadedGuarantee;

    /// <summary>Switches the tunnel on for a moment.</summary>
    public void Teleport()
    {
        if (Has(tunnelActivator, nameof(tunnelActivator)))
        {
            tunnelActivator!.Teleport();
        }
    }

    /// <summary>Marks the animation area's sequence as finished.</summary>
    public void End()
    {
        if (Has(animationAreaEnder, nameof(animationAreaEnder)))
        {
            animationAreaEnder!.End();
        }
    }

    /// <summary>Marks the animation area's sequence as finished and stopped.</summary>
    public void EndStop()
    {
        if (Has(animationAreaEnder, nameof(animationAreaEnder)))
        {
            animationAreaEnder!.EndStop();
        }
    }

    /// <summary>While the scene beyond still loads, shows the loading screen and pauses until it has loaded.</summary>
    public void WaitAndGuarantee()
    {
        if (Has(sceneLoadedGuarantee, nameof(sceneLoadedGuarantee)) && sceneLoadedGuarantee!.Entity.ActiveInHierarchy)
        {
            sceneLoadedGuarantee.StartRoutine(sceneLoadedGuarantee.WaitAndGuarantee());
        }
    }

    private bool Has(Component? part, string field)
    {
        if (part.Exists())
        {
            return true;
        }

        World.Log.WarningOnce("teleporter " + Entity.Path + " " + field, "TeleporterProxy on '" + Entity.Path + "' has no " + field, Entity);
        return false;
    }
}
