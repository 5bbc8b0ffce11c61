using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>
/// A single-pointer gesture recogniser for screens other than the game overlay: follows the primary pointer (the
/// first finger or the mouse) and tells its listeners of free drags, swipes and taps, giving taps first to its buttons.
/// </summary>
public sealed class TouchController : Behavior
{
    /// <summary>Pixels a press may travel and still end as a tap.</summary>
    public const float TapTravel = 20;

    /// <summary>Real seconds gestures are ignored after a tap.</summary>
    public const float TapCooldown = 0.4f;

    /// <summary>Real seconds gestures are ignored after a horizontal swipe.</summary>
    public const float SwipeXCooldown = 0.35f;

    /// <summary>Real seconds gestures are ignored after a vertical swipe.</summary>
    public const float SwipeYCooldown = 0.1f;

    /// <summary>Real seconds gestures are ignored after the press is spent.</summary>
    public const float SpentCooldown = 0.5f;

    /// <summary>The most recently woken controller.</summary>
    public static TouchController? controller;

    /// <summary>Told of gestures, in list order.</summary>
    [NotSerialized]
    public List<TouchEventListener> listeners = [];

    /// <summary>The pointer now, in pixels.</summary>
    public Vector2 touchPosition;

    /// <summary>The pointer at the previous frame, in pixels.</summary>
    public Vector2 previousTouch;

    /// <summary>A press is being followed.</summary>
    public bool touchingLastFrame;

    /// <summary>Listeners may be told of swipes and taps.</summary>
    public bool canTouchListeners = true;

    /// <summary>Gestures are ignored until <see cref="touchCoolDownEnd"/>.</summary>
    public bool touchCooldown;

    /// <summary>Real time the cooldown ends.</summary>
    public float touchCoolDownEnd;

    /// <summary>Swipes and the tap travel test are evaluated.</summary>
    public bool canSwipe = true;

    /// <summary>The press can still end as a tap.</summary>
    public bool couldBeClick;

    /// <summary>The press has been used; its release is no tap.</summary>
    public bool touchIsSpent;

    /// <summary>The press has become a horizontal swipe.</summary>
    public bool isSwipingX;

    /// <summary>The press has become a vertical swipe.</summary>
    public bool isSwipingY;

    /// <summary>Real time the press began.</summary>
    public float touchStartTime;

    /// <summary>Kept for scene data; not read.</summary>
    public SwipeDirection lockedDirection = SwipeDirection.UpDown;

    /// <summary>Pixels per frame sideways that make a horizontal swipe.</summary>
    public int xDeltaLimit;

    /// <summary>Pixels per frame up or down that make a vertical swipe.</summary>
    public int yDeltaLimit;

    /// <summary>Seconds after which a press is no tap.</summary>
    public float maxTouchDuration = 0.9f;

    /// <summary>Where the press began, in pixels.</summary>
    public Vector2 touchStartPosition;

    /// <summary>Buttons tried in registration order before a tap reaches the listeners.</summary>
    [NotSerialized]
    public List<TouchButton> touchButtons = [];

    /// <summary>Caches that registered listeners, told when the controller goes.</summary>
    [NotSerialized]
    public List<TouchControllerListenerCache> listenerCaches = [];

    static TouchController() => StaticState.Register(() => controller = null);

    /// <summary>How a swipe went.</summary>
    public enum SwipeDirection
    {
        /// <summary>Downward.</summary>
        UpDown = 0,

        /// <summary>Upward.</summary>
        DownUp = 1,

        /// <summary>Rightward.</summary>
        LeftRight = 2,

        /// <summary>Leftward.</summary>
        RightLeft = 3,
    }

    private float Now => (float)World.Clock.RealTime;

    protected override void OnWake()
    {
        xDeltaLimit = 20;
        yDeltaLimit = 15;
        controller = this;
    }

    protected override void OnDestroy()
    {
        // A controller opened in the same frame may already have taken the static; leave it to that one.
        if (ReferenceEquals(controller, this))
        {
            controller = null;
        }

        for (var i = 0; i < touchButtons.Count; i++)
        {
            if (touchButtons[i].Exists())
            {
                touchButtons[i].OnControllerDestroyed();
            }
        }

        for (var i = 0; i < listenerCaches.Count; i++)
        {
            if (listenerCaches[i].Exists())
            {
                listenerCaches[i].OnControllerDestroyed();
            }
        }
    }

    /// <summary>Registers a button; taps try buttons in registration order.</summary>
    public void AddButton(TouchButton button) => touchButtons.Add(button);

    /// <summary>Registers a listener once.</summary>
    public void AddListener(TouchEventListener listener)
    {
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    /// <summary>Registers every listener component of the objects.</summary>
    public void GetListenersFromObjects(Entity[]? objects)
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

            var components = entity.Components;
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
    public void AddListenersFromCache(TouchControllerListenerCache cache, Entity[]? objects)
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
        StartCooldown(SpentCooldown);
    }

    /// <summary>Tells every listener of a horizontal swipe.</summary>
    public void OnSwipeX(SwipeDirection direction)
    {
        StartCooldown(SwipeXCooldown);
        var value = direction switch
        {
            SwipeDirection.LeftRight => 1,
            SwipeDirection.RightLeft => -1,
            _ => 0,
        };
        for (var i = 0; i < listeners.Count; i++)
        {
            listeners[i].OnSwipeX(value);
        }
    }

    /// <summary>Tells every listener of a vertical swipe.</summary>
    public void OnSwipeY(SwipeDirection direction)
    {
        StartCooldown(SwipeYCooldown);
        var value = direction switch
        {
            SwipeDirection.DownUp => 1,
            SwipeDirection.UpDown => -1,
            _ => 0,
        };
        for (var i = 0; i < listeners.Count; i++)
        {
            listeners[i].OnSwipeY(value);
        }
    }

    /// <summary>Tells every listener of the pointer's movement.</summary>
    public void OnFreeSwipe(float dx, float dy)
    {
        var delta = new Vector2(dx, dy);
        for (var i = 0; i < listeners.Count; i++)
        {
            listeners[i].OnFreeSwipe(delta);
        }
    }

    protected override void OnStep()
    {
        var now = Now;
        if (touchCooldown && now > touchCoolDownEnd)
        {
            touchCooldown = false;
        }

        var input = World.Input;
        if (input.MouseHeld(0))
        {
            Held(input.MousePosition, now);
        }
        else
        {
            touchIsSpent = false;
            isSwipingX = false;
            isSwipingY = false;
            Release(now);
        }

        previousTouch = touchPosition;
    }

    private void Held(Vector2 pointer, float now)
    {
        touchPosition = pointer;
        if (!touchingLastFrame)
        {
            previousTouch = touchPosition;
        }

        var dx = touchPosition.X - previousTouch.X;
        var dy = touchPosition.Y - previousTouch.Y;
        if (System.Math.Abs(dy) > 0.01f || System.Math.Abs(dx) > 0.01f)
        {
            OnFreeSwipe(dx, dy);
        }

        if (touchCooldown)
        {
            Release(now);
            return;
        }

        if (!touchingLastFrame)
        {
            couldBeClick = true;
            touchStartPosition = touchPosition;
            touchStartTime = now;
            touchingLastFrame = true;
            return;
        }

        if (canSwipe)
        {
            Swipe(dx, dy);
        }

        if (couldBeClick && now > touchStartTime + maxTouchDuration)
        {
            couldBeClick = false;
        }
    }

    private void Swipe(float dx, float dy)
    {
        if (Vector2.Distance(touchStartPosition, touchPosition) > TapTravel)
        {
            couldBeClick = false;
        }

        if (System.Math.Abs(dx) > xDeltaLimit && !isSwipingY)
        {
            if (canTouchListeners)
            {
                OnSwipeX(touchPosition.X > previousTouch.X ? SwipeDirection.LeftRight : SwipeDirection.RightLeft);
            }

            isSwipingX = true;
            couldBeClick = false;
            touchIsSpent = true;
        }
        else if (System.Math.Abs(dy) > yDeltaLimit && !isSwipingX)
        {
            if (canTouchListeners)
            {
                OnSwipeY(touchPosition.Y > previousTouch.Y ? SwipeDirection.DownUp : SwipeDirection.UpDown);
            }

            isSwipingY = true;
            couldBeClick = false;
            touchIsSpent = true;
        }

        if (System.Math.Abs(dx) + System.Math.Abs(dy) > TapTravel)
        {
            couldBeClick = false;
        }
    }

    private void Release(float now)
    {
        if (!touchingLastFrame || touchIsSpent)
        {
            return;
        }

        touchingLastFrame = false;
        if (couldBeClick)
        {
            Tap(now);
        }
    }

    private void Tap(float now)
    {
        StartCooldown(TapCooldown, now);
        for (var i = 0; i < touchButtons.Count; i++)
        {
            var button = touchButtons[i];
            if (button.Exists() && button.touchExclusive && button.Contains(touchPosition))
            {
                button.OnTouched();
                return;
            }
        }

        if (!canTouchListeners)
        {
            return;
        }

        for (var i = 0; i < listeners.Count; i++)
        {
            listeners[i].OnTouch();
        }
    }

    private void StartCooldown(float seconds) => StartCooldown(seconds, Now);

    private void StartCooldown(float seconds, float now)
    {
        touchCooldown = true;
        touchCoolDownEnd = now + seconds;
    }
}
