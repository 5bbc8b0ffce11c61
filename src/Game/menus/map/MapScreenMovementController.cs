using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.Menus;

/// <summary>The four screens of the map screen.</summary>
public enum ScreenType
{
    /// <summary>The map.</summary>
    Map = 0,

    /// <summary>The cards.</summary>
    Cards = 1,

    /// <summary>The map zoomed in on the player's room.</summary>
    MapFocused = 2,

    /// <summary>One card zoomed in.</summary>
    CardsFocused = 3,
}

/// <summary>
/// Moves between the map, the zoomed map, the cards and a zoomed card on keys and touch gestures, pans the map,
/// zooms the map camera and blends the map's edge paddings, all on real time.
/// </summary>
public sealed class MapScreenMovementController : Behavior, TouchEventListener
{
    /// <summary>The screen aspect above which the wide camera size is used.</summary>
    public const float WideAspect = 1.4f;

    /// <summary>The padding blend stops once this close to its target.</summary>
    public const float BlendTolerance = 0.05f;

    private static readonly Framework.InputType[] NavigationControls =
    [
        Framework.InputType.MoveRight, Framework.InputType.MoveLeft, Framework.InputType.MoveUp, Framework.InputType.MoveDown,
        Framework.InputType.Jump, Framework.InputType.Blink,
    ];

    /// <summary>Slides between the map panel (index 0) and the cards panel (index 1); its offset moves the zoomed card.</summary>
    public EaseInMovement? leftRightMovement;

    /// <summary>Scrolls the cards.</summary>
    public EaseInMovement? cardsUpDownMovement;

    /// <summary>Scrolls the demo's cards.</summary>
    public EaseInMovement? cardsUpDownMovementDemo;

    /// <summary>The column of cards: the zoomed view steps sideways only to a card standing there.</summary>
    public MapCardColumn? cardColumn;

    /// <summary>The map screen's orthographic camera.</summary>
    public Camera? mapCamera;

    /// <summary>The map.</summary>
    [NotSerialized]
    public QuorlTowerMap? mapScript;

    /// <summary>The screen shown.</summary>
    [NotSerialized]
    public ScreenType currentScreen = ScreenType.Map;

    /// <summary>A held key repeats.</summary>
    [NotSerialized]
    public bool repeating;

    /// <summary>A held key repeats at the short interval.</summary>
    [NotSerialized]
    public bool repeating_fast;

    /// <summary>A navigation key is held.</summary>
    [NotSerialized]
    public bool holdingKey;

    /// <summary>Real time of the last accepted key action.</summary>
    [NotSerialized]
    public float holdingTime;

    /// <summary>Seconds between repeats once repeating.</summary>
    public float shortRepeatTime = 0.25f;

    /// <summary>Seconds before the first repeat.</summary>
    public float longRepeatTime = 0.7f;

    /// <summary>The camera size aimed at on wide screens.</summary>
    public float targetOrtoSize = 6.35f;

    /// <summary>The camera size aimed at on other screens.</summary>
    public float targetOrtoSize_43 = 7;

    /// <summary>The vertical padding when not zoomed.</summary>
    public double shaderVerticalPadding = 0.1373134;

    /// <summary>The left padding when not zoomed.</summary>
    public double shaderLeftPadding = 0.1671642;

    /// <summary>The right padding when not zoomed.</summary>
    public double shaderRightPadding = 0.2164179;

    /// <summary>The zoom blend of the paddings aimed at: 0 not zoomed, 1 zoomed.</summary>
    [NotSerialized]
    public float targetShaderValue;

    /// <summary>The zoom blend of the paddings now.</summary>
    [NotSerialized]
    public float currentShaderValue;

    /// <summary>Real time of the previous frame.</summary>
    [NotSerialized]
    public float previousFrameTime;

    private bool enabledOnce;
    private bool shown;

    // The navigation controls held when the screen opened (the press that chose Map in the pause menu, say), by
    // control number: each acts only once it has been let go and pressed again.
    private int heldAtOpen;

    // The pointer was pressed as the screen opened: its release ends no tap. Cleared a frame after the release, so
    // that the tap of that release is swallowed whichever of this and the gesture recogniser steps first.
    private bool pressedAtOpen;

    /// <summary>The controller made last, or nothing.</summary>
    public static MapScreenMovementController? controller => WorldSlot<Holder>.Value.controller is { IsAlive: true } live ? live : null;

    private float Now => (float)World.Clock.RealTime;

    protected override void OnWake()
    {
        WorldSlot<Holder>.Value.controller = this;
        targetShaderValue = 0;
        currentShaderValue = 0;
        previousFrameTime = Now;

        // The screen is made in the middle of a frame, before any of its parts has started: its rooms are still
        // unlit, its key unset and nothing is cut to the window yet. Its camera waits for their first steps.
        if (mapCamera.Exists())
        {
            mapCamera!.Enabled = false;
        }
    }

    protected override void OnEnable()
    {
        if (enabledOnce)
        {
            return;
        }

        enabledOnce = true;
        heldAtOpen = 0;
        foreach (var control in NavigationControls)
        {
            heldAtOpen |= BrassholmInput.GetKey(control) ? 1 << (int)control : 0;
        }

        pressedAtOpen = World.Input.MouseHeld(0);
        mapScript = QuorlTowerMap.quorlMap;
        mapScript?.ManualModeOn();
        ResetShaderGlobalValues();
        TouchController.controller?.AddListener(this);
    }

    protected override void OnStep()
    {
        var now = Now;
        var dt = now - previousFrameTime;
        if (pressedAtOpen && !World.Input.MouseHeld(0) && !World.Input.MouseWentUp(0))
        {
            pressedAtOpen = false;
        }

        BlendPaddings(dt);
        Zoom(dt);
        if (MenuPrefabLoader.loader is { mapActive: true } loader && !loader.activeMenu.Exists())
        {
            Navigate(dt);
        }

        previousFrameTime = now;
    }

    // Late steps end before drawing, so the screen's first drawn frame has every part placed, lit and cut.
    protected override void OnLateStep()
    {
        if (shown)
        {
            return;
        }

        shown = true;
        if (mapCamera.Exists())
        {
            mapCamera!.Enabled = true;
        }
    }

    /// <summary>Nothing: horizontal swipes do not navigate.</summary>
    public void OnSwipeX(int direction) => _ = direction;

    /// <summary>A swipe up acts as the down key, a swipe down as the up key.</summary>
    public void OnSwipeY(int direction)
    {
        if (direction > 0)
        {
            DownKeyDown();
        }
        else if (direction < 0)
        {
            UpKeyDown();
        }
    }

    /// <summary>Pans the map on its screens.</summary>
    public void OnFreeSwipe(Vector2 delta)
    {
        if (currentScreen is ScreenType.Map or ScreenType.MapFocused && mapScript.Exists())
        {
            mapScript!.ManualModeSet(new Vector3(delta / 50, 0));
        }
    }

    /// <summary>A tap acts as the focus key, unless it ends the press that was down as the screen opened.</summary>
    public void OnTouch()
    {
        if (pressedAtOpen)
        {
            pressedAtOpen = false;
            return;
        }

        FocusKeyDown();
    }

    /// <summary>An on-screen arrow: unzooms a zoomed screen, else steps right or left.</summary>
    public void ArrowButtonTouched(bool increase)
    {
        if (currentScreen is ScreenType.MapFocused or ScreenType.CardsFocused)
        {
            OnTouch();
        }
        else if (increase)
        {
            RightKeyDown();
        }
        else
        {
            LeftKeyDown();
        }
    }

    /// <summary>Zooms in or out.</summary>
    public void FocusKeyDown()
    {
        if (!Repeat())
        {
            return;
        }

        ChangeScreen(currentScreen switch
        {
            ScreenType.Map => ScreenType.MapFocused,
            ScreenType.Cards => ScreenType.CardsFocused,
            ScreenType.MapFocused => ScreenType.Map,
            _ => ScreenType.Cards,
        });
    }

    /// <summary>To the cards from the map, or to the next zoomed card.</summary>
    public void RightKeyDown()
    {
        if (!Repeat())
        {
            return;
        }

        if (currentScreen == ScreenType.CardsFocused)
        {
            FocusCard(true);
        }
        else if (currentScreen == ScreenType.Map)
        {
            if (mapScript.Exists())
            {
                mapScript!.ManualModeOff();
            }

            targetOrtoSize_43 = 9;
            GoToCardScreen();
        }
    }

    /// <summary>To the map from the cards, or to the previous zoomed card.</summary>
    public void LeftKeyDown()
    {
        if (!Repeat())
        {
            return;
        }

        if (currentScreen == ScreenType.CardsFocused)
        {
            FocusCard(false);
        }
        else if (currentScreen == ScreenType.Cards)
        {
            targetOrtoSize_43 = 7;
            GoToMapScreen();
            if (mapScript.Exists())
            {
                mapScript!.ManualModeOn();
            }
        }
    }

    /// <summary>Scrolls the cards up.</summary>
    public void UpKeyDown()
    {
        if (Repeat() && currentScreen is ScreenType.Cards or ScreenType.CardsFocused)
        {
            cardsUpDownMovement?.DecreaseIndex();
            cardsUpDownMovementDemo?.DecreaseIndex();
        }
    }

    /// <summary>Scrolls the cards down.</summary>
    public void DownKeyDown()
    {
        if (Repeat() && currentScreen is ScreenType.Cards or ScreenType.CardsFocused)
        {
            cardsUpDownMovement?.IncreaseIndex();
            cardsUpDownMovementDemo?.IncreaseIndex();
        }
    }

    /// <summary>Slides to the cards panel.</summary>
    public void GoToCardScreen()
    {
        currentScreen = ScreenType.Cards;
        leftRightMovement?.IncreaseIndex();
    }

    /// <summary>Slides to the map panel.</summary>
    public void GoToMapScreen()
    {
        currentScreen = ScreenType.Map;
        leftRightMovement?.DecreaseIndex();
    }

    /// <summary>
    /// Moves the zoomed view among the left, middle and right cards of the row in view; with a column of cards, only
    /// to a place where a card stands, so that the view never leaves the cards.
    /// </summary>
    public void FocusCard(bool right)
    {
        if (leftRightMovement is null)
        {
            return;
        }

        var x = leftRightMovement.GetOffset().X;
        var centred = x > -0.01f && x < 0.01f;
        float? next = right
            ? centred ? 6.1f : x < -0.01f ? 0 : null
            : centred ? -6.1f : x > 0.01f ? 0 : null;
        if (next is { } newX && (cardColumn is not { IsAlive: true } column || column.HasCardAt(newX)))
        {
            leftRightMovement.SetNewOffset(new Vector3(newX, -0.88f, 0));
        }
    }

    /// <summary>Changes the screen with its zoom and padding targets.</summary>
    public void ChangeScreen(ScreenType screen)
    {
        switch ((currentScreen, screen))
        {
            case (ScreenType.Map, ScreenType.MapFocused):
                targetOrtoSize = 5;
                targetOrtoSize_43 = 5;
                targetShaderValue = 1;
                if (mapScript.Exists())
                {
                    mapScript!.ManualModeOn();
                }

                break;
            case (ScreenType.Cards, ScreenType.CardsFocused):
                leftRightMovement?.SetNewOffset(new Vector3(0, -0.88f, 0));
                targetOrtoSize = 3.2f;
                targetOrtoSize_43 = 5;
                break;
            case (ScreenType.CardsFocused, ScreenType.Cards):
                leftRightMovement?.ResetOffset();
                targetOrtoSize = 6.35f;
                targetOrtoSize_43 = 9;
                break;
            case (ScreenType.MapFocused, ScreenType.Map):
                targetShaderValue = 0;
                leftRightMovement?.ResetOffset();
                targetOrtoSize = 6.35f;
                targetOrtoSize_43 = 7;
                break;
        }

        currentScreen = screen;
    }

    /// <summary>Passes the paddings on to the map.</summary>
    public void SetShaderValues(float vertical, float left, float right)
    {
        if (mapScript.Exists())
        {
            mapScript!.SetShaderValues(vertical, left, right);
        }
    }

    /// <summary>Sets the not-zoomed paddings.</summary>
    public void ResetShaderGlobalValues() => SetShaderValues((float)shaderVerticalPadding, (float)shaderLeftPadding, (float)shaderRightPadding);

    /// <summary>The camera size aimed at for a screen of that aspect.</summary>
    public float TargetSizeFor(float aspect) => aspect > WideAspect ? targetOrtoSize : targetOrtoSize_43;

    protected override void OnDestroy()
    {
        var holder = WorldSlot<Holder>.Value;
        if (holder.controller == this)
        {
            holder.controller = null;
        }
    }

    private void BlendPaddings(float dt)
    {
        if (MathF.Abs(targetShaderValue - currentShaderValue) <= BlendTolerance)
        {
            return;
        }

        currentShaderValue += (targetShaderValue - currentShaderValue) * Math.Clamp(dt * 4, 0, 1);
        var t = currentShaderValue;
        SetShaderValues(
            (float)(shaderVerticalPadding + ((0.01231344 - shaderVerticalPadding) * t)),
            (float)(shaderLeftPadding * (1 - t)),
            (float)(shaderRightPadding + ((0.1092751 - shaderRightPadding) * t)));
    }

    private void Zoom(float dt)
    {
        if (!mapCamera.Exists())
        {
            return;
        }

        var camera = mapCamera!;
        var target = TargetSizeFor(camera.PixelWidth / (float)Math.Max(1, camera.PixelHeight));
        var size = camera.OrthographicHalfHeight;
        if (size != target)
        {
            camera.OrthographicHalfHeight = size + ((target - size) * Math.Clamp(dt * 3, 0, 1));
        }
    }

    // Held and not held since the screen opened.
    private bool Held(Framework.InputType control)
    {
        var held = BrassholmInput.GetKey(control);
        var bit = 1 << (int)control;
        if (!held)
        {
            heldAtOpen &= ~bit;
        }

        return held && (heldAtOpen & bit) == 0;
    }

    private void Navigate(float dt)
    {
        var right = Held(Framework.InputType.MoveRight);
        var left = Held(Framework.InputType.MoveLeft);
        var up = Held(Framework.InputType.MoveUp);
        var down = Held(Framework.InputType.MoveDown);
        if (currentScreen is ScreenType.Map or ScreenType.MapFocused)
        {
            var pan = Vector2.Zero;
            pan.X += (left ? 1 : 0) - (right ? 1 : 0);
            pan.Y += (down ? 1 : 0) - (up ? 1 : 0);
            OnFreeSwipe(pan * dt * 150);
        }

        var jump = Held(Framework.InputType.Jump);
        if (jump | Held(Framework.InputType.Blink))
        {
            FocusKeyDown();
        }
        else if (right && !left)
        {
            RightKeyDown();
        }
        else if (left)
        {
            LeftKeyDown();
        }
        else if (currentScreen is ScreenType.Cards or ScreenType.CardsFocused && up && !down)
        {
            UpKeyDown();
        }
        else if (currentScreen is ScreenType.Cards or ScreenType.CardsFocused && down)
        {
            DownKeyDown();
        }
        else
        {
            repeating = false;
            repeating_fast = false;
            holdingKey = false;
        }
    }

    // One repeat state for every navigation key: a first press acts at once, a held key after 0.7 s, then every 0.25 s.
    private bool Repeat()
    {
        var now = Now;
        var delay = repeating_fast ? shortRepeatTime : longRepeatTime;
        repeating = holdingTime + delay < now;
        if (holdingKey && now <= holdingTime + delay)
        {
            return false;
        }

        repeating_fast = holdingKey;
        holdingKey = true;
        holdingTime = now;
        return true;
    }

    private sealed class Holder
    {
        public MapScreenMovementController? controller;
    }
}

/// <summary>An on-screen arrow of the map screen.</summary>
public sealed class MapControllerArrowButton : TouchButton
{
    /// <summary>The arrow steps right.</summary>
    public bool increase;

    /// <inheritdoc />
    public override void OnTouched() => MapScreenMovementController.controller?.ArrowButtonTouched(increase);
}

/// <summary>The map screen's close button: it raises a tap, which the in-game manager takes as the map key.</summary>
public sealed class MapControllerCloseButton : TouchButton
{
    /// <inheritdoc />
    public override void OnTouched()
    {
        World.Log.Info("Close", Entity);
        MobileTouchInput.Instance?.OnTouch(0, 0);
    }
}
