using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>
/// The listener side both touch controllers carry: the registered listeners and the caches that registered them, the
/// swipe and listener locks, the cooldown that gestures start, and the operations that tell listeners of gestures.
/// </summary>
public abstract class TouchListenerHost : Behavior
{
    /// <summary>Told of gestures, in list order.</summary>
    [NotSerialized]
    public List<TouchEventListener> listeners = [];

    /// <summary>Caches that registered listeners, told when the controller goes.</summary>
    [NotSerialized]
    public List<TouchControllerListenerCache> listenerCaches = [];

    /// <summary>Listeners may be told of swipes and taps.</summary>
    public bool canTouchListeners = true;

    /// <summary>Gestures are ignored until <see cref="touchCoolDownEnd"/>.</summary>
    public bool touchCooldown;

    /// <summary>Real time the cooldown ends.</summary>
    public float touchCoolDownEnd;

    /// <summary>Swipes and the tap travel test are evaluated.</summary>
    public bool canSwipe = true;

    /// <summary>The press has been used; its release is no tap.</summary>
    public bool touchIsSpent;

    /// <summary>Pixels per frame sideways that make a horizontal swipe.</summary>
    public int xDeltaLimit;

    /// <summary>Pixels per frame up or down that make a vertical swipe.</summary>
    public int yDeltaLimit;

    /// <summary>Seconds after which a press is no tap.</summary>
    public float maxTouchDuration = 0.9f;

    /// <summary>Real time, which pauses do not stop.</summary>
    protected float Now => (float)World.Clock.RealTime;

    /// <summary>Registers a listener once.</summary>
    public void AddListener(TouchEventListener listener)
    {
        if (listener is not null && !listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    /// <summary>Registers every listener component of each live object, in object and component order.</summary>
    public void GetListenersFromObjects(Entity?[]? objects)
    {
        if (objects is null)
        {
            return;
        }

        foreach (var entity in objects)
        {
            if (!entity.Exists())
            {
                continue;
            }

            var components = entity!.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is TouchEventListener listener)
                {
                    listeners.Add(listener);
                }
            }
        }
    }

    /// <summary>Records the cache and registers the listeners of its objects.</summary>
    public void AddListenersFromCache(TouchControllerListenerCache cache, Entity?[]? objects)
    {
        listenerCaches.Add(cache);
        GetListenersFromObjects(objects);
    }

    /// <summary>Stops swipes and the tap travel test.</summary>
    public void LockSwipe() => canSwipe = false;

    /// <summary>Allows swipes again.</summary>
    public void UnlockSwipe() => canSwipe = true;

    /// <summary>Stops the controller's routines; listeners hear no swipes or taps until unlocked.</summary>
    public void LockAllListeners()
    {
        StopAllRoutines();
        canTouchListeners = false;
    }

    /// <summary>Lets listeners hear swipes and taps again.</summary>
    public void UnlockAllListeners() => canTouchListeners = true;

    /// <summary>The current press produces nothing more.</summary>
    public void SpendNextTouch()
    {
        touchIsSpent = true;
        StartCooldown(TouchController.SpentCooldown);
    }

    /// <summary>Tells every listener of a horizontal swipe: 1 rightward, −1 leftward, 0 for a vertical direction.</summary>
    public void OnSwipeX(TouchController.SwipeDirection direction)
    {
        StartCooldown(TouchController.SwipeXCooldown);
        var value = direction switch
        {
            TouchController.SwipeDirection.LeftRight => 1,
            TouchController.SwipeDirection.RightLeft => -1,
            _ => 0,
        };
        for (var i = 0; i < listeners.Count; i++)
        {
            listeners[i].OnSwipeX(value);
        }
    }

    /// <summary>Tells every listener of a vertical swipe: 1 upward, −1 downward, 0 for a horizontal direction.</summary>
    public void OnSwipeY(TouchController.SwipeDirection direction)
    {
        StartCooldown(TouchController.SwipeYCooldown);
        var value = direction switch
        {
            TouchController.SwipeDirection.DownUp => 1,
            TouchController.SwipeDirection.UpDown => -1,
            _ => 0,
        };
        for (var i = 0; i < listeners.Count; i++)
        {
            listeners[i].OnSwipeY(value);
        }
    }

    /// <summary>Tells every listener of the pointer's movement this frame.</summary>
    public void OnFreeSwipe(float dx, float dy)
    {
        var delta = new Vector2(dx, dy);
        for (var i = 0; i < listeners.Count; i++)
        {
            listeners[i].OnFreeSwipe(delta);
        }
    }

    /// <summary>Takes the per-frame movements that make swipes, as a controller does when it wakes.</summary>
    protected void SetDeltaLimits()
    {
        xDeltaLimit = 20;
        yDeltaLimit = 15;
    }

    /// <summary>Tells every listener of a tap that hit no button, unless the listeners are locked.</summary>
    protected void TellTap()
    {
        if (!canTouchListeners)
        {
            return;
        }

        for (var i = 0; i < listeners.Count; i++)
        {
            listeners[i].OnTouch();
        }
    }

    /// <summary>Sets the cooldown for the given real seconds from now.</summary>
    protected void StartCooldown(float seconds)
    {
        touchCooldown = true;
        touchCoolDownEnd = Now + seconds;
    }

    /// <summary>Tells every cache still there that this controller is gone, so it looks for the next one.</summary>
    protected void TellCachesGone()
    {
        for (var i = 0; i < listenerCaches.Count; i++)
        {
            if (listenerCaches[i].Exists())
            {
                listenerCaches[i].OnControllerDestroyed();
            }
        }
    }
}
