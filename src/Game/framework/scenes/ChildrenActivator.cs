using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Switches a list of objects on or off together, from animation events or push-button relays.</summary>
public sealed class ChildrenActivator : Behavior
{
    /// <summary>The objects switched, in list order.</summary>
    public List<Entity?> children = [];

    /// <summary>Activates every listed object.</summary>
    public void Activate() => SetAll(true);

    /// <summary>Deactivates every listed object.</summary>
    public void Deactivate() => SetAll(false);

    private void SetAll(bool active)
    {
        foreach (var child in children)
        {
            if (child.Exists())
            {
                child!.SetActive(active);
            }
        }
    }
}
