using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>
/// A single-pointer gesture recogniser for screens other than the game overlay: follows the primary pointer (the
/// first finger or the mouse) and tells its listeners of free drags, swipes and taps, giving taps first to its buttons.
/// </summary>
public sealed class TouchController : TouchListenerHost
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
    public static TouchController? controller
    {
        get => WorldSlot<WorldStatics>.Value.controller;
        set => WorldSlot<WorldStatics>.Value.controller = value;
    }

    /// <summary>The pointer now, in pixels.</summary>
    public Vector2 touchPosition;

    /// <summary>The pointer at the previous frame, in pixels.</summary>
    public Vector2 previousTouch;

    /// <summary>A press is being followed.</summary>
    public bool touchingLastFrame;

    /// <summary>The press can still end as a tap.</summary>
    public bool couldBeClick;

    /// <summary>The press has become a horizontal swipe.</summary>
    public bool isSwipingX;

    /// <summary>The press has become a vertical swipe.</summary>
    public bool isSwipingY;

    /// <summary>Real time the press began.</summary>
    public float touchStartTime;

    /// <summary>Kept for scene data; not read.</summary>
    public SwipeDirection lockedDirection = SwipeDirection.UpDown;

    /// <summary>Where the press began, in pixels.</summary>
    public Vector2 touchStartPosition;

    /// <summary>Buttons tried in registration order before a tap reaches the listeners.</summary>
    [NotSerialized]
    public List<TouchButton> touchButtons = [];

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

    protected override void OnWake()
    {
        SetDeltaLimits();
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

        TellCachesGone();
    }

    /// <summary>Registers a button; taps try buttons in registration order.</summary>
    public void AddButton(TouchButton button) => touchButtons.Add(button);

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
            Release();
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
        if (Math.Abs(dy) > 0.01f || Math.Abs(dx) > 0.01f)
        {
            OnFreeSwipe(dx, dy);
        }

        if (touchCooldown)
        {
            Release();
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

        if (Math.Abs(dx) > xDeltaLimit && !isSwipingY)
        {
            if (canTouchListeners)
            {
                OnSwipeX(touchPosition.X > previousTouch.X ? SwipeDirection.LeftRight : SwipeDirection.RightLeft);
            }

            isSwipingX = true;
            couldBeClick = false;
            touchIsSpent = true;
        }
        else if (Math.Abs(dy) > yDeltaLimit && !isSwipingX)
        {
            if (canTouchListeners)
            {
                OnSwipeY(touchPosition.Y > previousTouch.Y ? SwipeDirection.DownUp : SwipeDirection.UpDown);
            }

            isSwipingY = true;
            couldBeClick = false;
            touchIsSpent = true;
        }

        if (Math.Abs(dx) + Math.Abs(dy) > TapTravel)
        {
            couldBeClick = false;
        }
    }

    private void Release()
    {
        if (!touchingLastFrame || touchIsSpent)
        {
            return;
        }

        touchingLastFrame = false;
        if (couldBeClick)
        {
            Tap();
        }
    }

    private void Tap()
    {
        StartCooldown(TapCooldown);
        for (var i = 0; i < touchButtons.Count; i++)
        {
            var button = touchButtons[i];
            if (button.Exists() && button.touchExclusive && button.Contains(touchPosition))
            {
                button.OnTouched();
                return;
            }
        }

        TellTap();
    }

    private sealed class WorldStatics
    {
        public TouchController? controller;
    }
}
