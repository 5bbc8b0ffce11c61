using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>Switches a teleporter's tunnel object on for one second at a time.</summary>
public sealed class TunnelActivator : Behavior
{
    /// <summary>The object holding the tunnel trigger, normally inactive.</summary>
    public Entity? tunnel;

    /// <summary>Activates the tunnel and deactivates it again one second later.</summary>
    public void Teleport()
    {
        if (!tunnel.Exists())
        {
            World.Log.WarningOnce("activator " + Entity.Path, "TunnelActivator on '" + Entity.Path + "' has no tunnel", Entity);
            return;
        }

        tunnel!.SetActive(true);
        if (Entity.ActiveInHierarchy)
        {
            StartRoutine(SwitchOff(tunnel));
        }
    }

    private static IEnumerator<Wait> SwitchOff(Entity target)
    {
        yield return Wait.Seconds(1);
        if (target.Exists())
        {
            target.SetActive(false);
        }
    }
}
