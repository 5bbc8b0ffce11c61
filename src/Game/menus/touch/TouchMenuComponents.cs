using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.Menus;

/// <summary>Which way a touch button steps its movers.</summary>
public enum EIMType
{
    /// <summary>To the next target.</summary>
    Increase = 0,

    /// <summary>To the previous target.</summary>
    Decrease = 1,
}

/// <summary>An on-screen button that steps eased movers.</summary>
public sealed class TouchButtonEIM : TouchButton
{
    /// <summary>Which way a press steps.</summary>
    public EIMType easeInMovementType;

    /// <summary>Movers stepped first.</summary>
    public EaseInMovement[] targetXMovers = [];

    /// <summary>Movers stepped next.</summary>
    public EaseInMovement[] targetYMovers = [];

    protected override void OnWake()
    {
        extraTouchPadding = 1;
        touchExclusive = true;
        base.OnWake();
    }

    /// <inheritdoc />
    public override void OnTouched()
    {
        var increase = easeInMovementType == EIMType.Increase;
        EaseMovers.Step(targetXMovers, increase);
        EaseMovers.Step(targetYMovers, increase);
    }
}

/// <summary>Steps eased movers on swipes: horizontal swipes the X movers, vertical ones the Y movers.</summary>
public sealed class TouchEventEIMMover : Behavior, TouchEventListener
{
    /// <summary>Movers stepped by horizontal swipes.</summary>
    public EaseInMovement[] targetXMovers = [];

    /// <summary>Movers stepped by vertical swipes.</summary>
    public EaseInMovement[] targetYMovers = [];

    /// <summary>Horizontal swipes toggle: a mover at index 1 steps down, any other steps up.</summary>
    public bool toggleIndex;

    /// <summary>Steps the X movers against the swipe, or toggles them.</summary>
    public void OnSwipeX(int direction)
    {
        if (direction == 0)
        {
            World.Log.Error("WARNING: NULL DIRECTION DETECTED", Entity);
            return;
        }

        foreach (var mover in targetXMovers)
        {
            if (!mover.Exists())
            {
                continue;
            }

            if (toggleIndex)
            {
                EaseMovers.Step(mover, mover.GetCurrentIndex() != 1);
            }
            else
            {
                EaseMovers.Step(mover, direction < 0);
            }
        }
    }

    /// <summary>Steps the Y movers with the swipe.</summary>
    public void OnSwipeY(int direction)
    {
        if (direction == 0)
        {
            World.Log.Error("WARNING: NULL DIRECTION DETECTED", Entity);
            return;
        }

        EaseMovers.Step(targetYMovers, direction > 0);
    }

    /// <summary>Nothing.</summary>
    public void OnFreeSwipe(Vector2 delta) => _ = delta;

    /// <summary>Nothing.</summary>
    public void OnTouch()
    {
    }
}

/// <summary>Zooms eased movers in and out on taps.</summary>
public sealed class TouchEventZoom : Behavior, TouchEventListener
{
    /// <summary>The zooming movers.</summary>
    public EaseInMovement[] targetZMovers = [];

    /// <summary>The movers are zoomed in.</summary>
    [NotSerialized]
    public bool isZoomed;

    /// <summary>Nothing.</summary>
    public void OnSwipeX(int direction) => _ = direction;

    /// <summary>Nothing.</summary>
    public void OnSwipeY(int direction) => _ = direction;

    /// <summary>Nothing.</summary>
    public void OnFreeSwipe(Vector2 delta) => _ = delta;

    /// <summary>Zooms in, or out when zoomed.</summary>
    public void OnTouch()
    {
        EaseMovers.Step(targetZMovers, !isZoomed);
        isZoomed = !isZoomed;
    }
}

/// <summary>Steps movers, skipping those that are gone.</summary>
internal static class EaseMovers
{
    public static void Step(EaseInMovement[] movers, bool increase)
    {
        foreach (var mover in movers)
        {
            Step(mover, increase);
        }
    }

    public static void Step(EaseInMovement? mover, bool increase)
    {
        if (!mover.Exists())
        {
            return;
        }

        if (increase)
        {
            mover!.IncreaseIndex();
        }
        else
        {
            mover!.DecreaseIndex();
        }
    }
}
