using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Presentation;

/// <summary>Drives the dimmable lights of its own list; scenes leave those lights to it.</summary>
public partial class LightManager : Behavior
{
    /// <summary>The lights this manager drives.</summary>
    public List<DimmableLight> lights = [];

    /// <summary>The manager on an area's object; logs an error naming the object when there is none.</summary>
    public static LightManager? Find(Component area)
    {
        var manager = area.Entity.Get<LightManager>();
        if (manager is null)
        {
            area.World.Log.Error(area.Entity.Path + ": a light area needs a LightManager on its object", area.Entity);
        }

        return manager;
    }

    /// <summary>Turns on every light of the manager's list, in order.</summary>
    public static void LightsOn(LightManager? manager)
    {
        if (!manager.Exists())
        {
            return;
        }

        foreach (var light in manager!.lights)
        {
            if (light.Exists())
            {
                light.TurnOn();
            }
        }
    }

    /// <summary>Turns off every light of the manager's list, in order.</summary>
    public static void LightsOff(LightManager? manager)
    {
        if (!manager.Exists())
        {
            return;
        }

        foreach (var light in manager!.lights)
        {
            if (light.Exists())
            {
                light.TurnOff();
            }
        }
    }
}
