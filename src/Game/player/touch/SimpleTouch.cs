using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>
/// An overlay-free touch scheme: the screen in six regions plus two swipes, each read as a key of the Standard table,
/// so <see cref="BrassholmInput.GetHardwareKey"/> reports a region as that key. Lower corners walk, the middle column
/// looks up and down, the upper corners charge, an upward swipe jumps and a fast sideways swipe blinks. Works while a
/// component is in a loaded scene; the last slots stay readable after it is gone.
/// </summary>
public sealed class SimpleTouch : Behavior
{
    /// <summary>Number of slots in <see cref="currentTouches"/>.</summary>
    public const int SlotCount = 14;

    /// <summary>Seconds after an upward swipe before its jump reads as held.</summary>
    public const float StoredJumpDelay = 0.05f;

    /// <summary>Seconds the stored jump reads as held.</summary>
    public const float StoredJumpLength = 0.2f;

    /// <summary>One slot per region or gesture; nothing before the first component wakes.</summary>
    public static bool[]? currentTouches
    {
        get => Statics.currentTouches;
        set => Statics.currentTouches = value;
    }

    /// <summary>The vertical movement of the last touch in its last active frame, in pixels.</summary>
    public static float swipeVelocity
    {
        get => Statics.swipeVelocity;
        set => Statics.swipeVelocity = value;
    }

    /// <summary>Kept for the mouse stand-in; cleared while no finger is down.</summary>
    public Vector2 previousMousePosition;

    /// <summary>Whether <see cref="previousMousePosition"/> holds a position.</summary>
    public bool hasPreviousMousePosition;

    /// <summary>This frame's touch positions in pixels from the lower left; the first <see cref="touchCount"/> count.</summary>
    [NotSerialized]
    public Vector2[] touchPositions = new Vector2[10];

    /// <summary>This frame's touch movements in pixels.</summary>
    [NotSerialized]
    public Vector2[] touchDeltas = new Vector2[10];

    /// <summary>Number of touches this frame; 0 when the platform reports none.</summary>
    public int touchCount;

    /// <summary>The stored jump after an upward swipe reads as held.</summary>
    public bool storedJump;

    /// <summary>The swiping finger sets no region until it is lifted.</summary>
    public bool needSwipeLetGo;

    /// <summary>An upward swipe is waiting for its stored jump.</summary>
    public bool startingJump;

    /// <summary>Index of the swiping finger.</summary>
    public int currentSwipeTouchNumber;

    private bool inactiveLogged;

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>Whether the region or gesture answering to this Standard key code is touched; false without a scheme.</summary>
    public static bool GetKey(int code)
    {
        if (currentTouches is not { } slots)
        {
            return false;
        }

        return code switch
        {
            'a' => slots[0],
            'd' => slots[1],
            'w' => slots[2],
            's' => slots[3],
            KeyCodes.Space => slots[4],
            KeyCodes.UpArrow => slots[5],
            KeyCodes.RightArrow => slots[7],
            KeyCodes.LeftArrow => slots[8],
            _ => false,
        };
    }

    /// <summary>The vertical movement of the last touch.</summary>
    public static float GetSwipeVelocity() => swipeVelocity;

    protected override void OnWake() => currentTouches = new bool[SlotCount];

    protected override void OnStep()
    {
        var session = Port<IGameSession>.Of(World);
        if (session is null || session.MenuActive || !session.InGame)
        {
            if (!inactiveLogged)
            {
                inactiveLogged = true;
                World.Log.Info("Not active!", Entity);
            }

            return;
        }

        inactiveLogged = false;
        if (currentTouches is not { } slots)
        {
            return;
        }

        var input = World.Input;
        float width = input.ScreenWidth;
        float height = input.ScreenHeight;
        System.Array.Clear(slots);
        ReadTouches(input);

        if (touchCount > 0)
        {
            var dt = (float)World.Clock.DeltaTime;
            for (var i = 0; i < touchCount; i++)
            {
                var delta = touchDeltas[i];
                swipeVelocity = delta.Y;
                if (delta.Length() > 20 * dt)
                {
                    if (delta.Y > 2000 * dt)
                    {
                        if (!startingJump)
                        {
                            startingJump = true;
                            StopRoutine(nameof(StoredJump));
                            StartRoutine(StoredJump(), nameof(StoredJump));
                        }

                        needSwipeLetGo = true;
                        currentSwipeTouchNumber = i;
                    }

                    if (delta.X > 3000 * dt || delta.X < -3000 * dt)
                    {
                        slots[5] = true;
                        needSwipeLetGo = true;
                        currentSwipeTouchNumber = i;
                    }
                }

                if (needSwipeLetGo && i == currentSwipeTouchNumber)
                {
                    continue;
                }

                slots[Region(touchPositions[i], width, height)] = true;
            }
        }
        else
        {
            hasPreviousMousePosition = false;
            swipeVelocity = 0;
        }

        if (storedJump)
        {
            slots[4] = true;
        }

        if (needSwipeLetGo && !(touchCount > 0 && currentSwipeTouchNumber < touchCount))
        {
            needSwipeLetGo = false;
        }
    }

    /// <summary>The slot of a touch position: thirds across, halves up; the borders belong to the middle and the lower half.</summary>
    public static int Region(Vector2 position, float width, float height)
    {
        var upper = position.Y > height / 2;
        if (position.X > width - (width / 3))
        {
            return upper ? 7 : 1;
        }

        if (position.X < width / 3)
        {
            return upper ? 8 : 0;
        }

        return upper ? 2 : 3;
    }

    private void ReadTouches(InputState input)
    {
        touchCount = input.TouchCount;
        if (touchPositions.Length < touchCount)
        {
            touchPositions = new Vector2[touchCount];
            touchDeltas = new Vector2[touchCount];
        }

        for (var i = 0; i < touchCount; i++)
        {
            var touch = input.GetTouch(i);
            touchPositions[i] = touch.Position;
            touchDeltas[i] = touch.Delta;
        }
    }

    private IEnumerator<Wait> StoredJump()
    {
        yield return Wait.Seconds(StoredJumpDelay);
        startingJump = false;
        storedJump = true;
        yield return Wait.Seconds(StoredJumpLength);
        storedJump = false;
    }

    private sealed class WorldStatics
    {
        public bool[]? currentTouches;
        public float swipeVelocity;
    }
}
