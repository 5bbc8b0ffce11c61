using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>Placed on a screen: creates a <see cref="TouchController"/> and registers the listeners of the named objects.</summary>
public sealed class TouchControllerListenerCache : Behavior
{
    /// <summary>Objects whose <see cref="TouchEventListener"/> components are registered.</summary>
    public Entity[] listenerObjects = [];

    protected override void OnWake()
    {
        Entity.Add<TouchController>();
        Search();
    }

    /// <summary>Told by its controller as it goes: looks for the next one.</summary>
    public void OnControllerDestroyed()
    {
        if (IsAlive && Entity.ActiveInHierarchy)
        {
            Search();
        }
    }

    private void Search()
    {
        StopRoutine(nameof(FindController));
        StartRoutine(FindController(), nameof(FindController));
    }

    private IEnumerator<Wait> FindController()
    {
        while (TouchController.controller is not { IsAlive: true })
        {
            yield return Wait.RealSeconds(TouchButton.SearchInterval);
        }

        TouchController.controller.AddListenersFromCache(this, listenerObjects);
    }
}
