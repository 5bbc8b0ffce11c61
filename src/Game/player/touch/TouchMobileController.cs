using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>
/// The touch overlay's dispatcher: every frame it reads each finger, decides which button or the pad it acts on and
/// raises their hold, tap and release events. It also decides whether the overlay shows at all (only in play, while
/// the player lives and the last input was a touch) and carries the generic controller's listener operations.
/// </summary>
public partial class TouchMobileController : TouchListenerHost
{
    /// <summary>Real seconds a tap keeps the cooldown flag set.</summary>
    public const float TapCooldown = 0.4f;

    /// <summary>The overlay controller buttons register with; the same object as <see cref="Instance"/>.</summary>
    public static TouchMobileController? controller
    {
        get => Statics.controller;
        set => Statics.controller = value;
    }

    /// <summary>The movement pad.</summary>
    public TouchMobileAnalog? analogPad;

    /// <summary>The overlay is shown and accepts touches.</summary>
    [NotSerialized]
    public bool activated;

    /// <summary>The overlay may be shown at all; the game's screens set it.</summary>
    [NotSerialized]
    public bool overlay_enabled;

    /// <summary>The finger being dispatched, in whole pixels.</summary>
    [NotSerialized]
    public Vector2 touchPosition;

    /// <summary>The pad re-centres where a finger lands and on quick reversals (a user setting).</summary>
    public bool floatingPad = true;

    /// <summary>The id of the finger being dispatched.</summary>
    [NotSerialized]
    public long currentTouchIndex;

    /// <summary>Registered buttons, in registration order.</summary>
    [NotSerialized]
    public List<TouchMobileButton> touchButtons = [];

    /// <summary>Gamepad mode: the last input was a key or button, so the overlay is hidden.</summary>
    [NotSerialized]
    public bool gamepadConnected;

    /// <summary>The live overlay controller, or nothing.</summary>
    public static TouchMobileController? Instance => Statics.instance is { IsAlive: true } instance ? instance : null;

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>The overlay may be shown (<see cref="overlay_enabled"/>).</summary>
    public bool touchOverlayEnabled => overlay_enabled;

    /// <summary>The buttons and pad are shown (<see cref="activated"/>).</summary>
    public bool buttonOverlayShown => activated;

    protected override void OnWake()
    {
        // The overlay is made once; a second one goes without touching the statics the first one holds.
        var statics = Statics;
        if (statics.instance is { IsAlive: true, IsPendingDestruction: false } && !ReferenceEquals(statics.instance, this))
        {
            Entity.Destroy();
            return;
        }

        statics.instance = this;
        statics.controller = this;
        SetDeltaLimits();
    }

    protected override void OnStart()
    {
        if (HasControllerConnected())
        {
            // A pad at start is how a pad player plays, not a fault.
            World.Log.Info("MFI Connected", Entity);
            gamepadConnected = true;
            SetMobileButtonOverlay(false);
        }
    }

    protected override void OnDestroy()
    {
        // An overlay made while this one was going may hold the static already; the buttons move to it either way.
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

    /// <summary>Registers a button; buttons call it themselves.</summary>
    public void AddButton(TouchMobileButton button)
    {
        touchButtons ??= [];
        touchButtons.Add(button);
    }

    /// <summary>Sets whether the overlay may be shown.</summary>
    public void EnableTouchOverlay(bool enabled) => overlay_enabled = enabled;

    /// <summary>
    /// Shows or hides the buttons and the pad. They show only while the overlay may be shown, in touch mode, and while
    /// a player lives.
    /// </summary>
    public void SetMobileButtonOverlay(bool activate)
    {
        activated = activate && overlay_enabled && !gamepadConnected && Player.player is { dying: false };
        for (var i = 0; i < touchButtons.Count; i++)
        {
            if (touchButtons[i].Exists())
            {
                touchButtons[i].SetState(activated);
            }
        }

        if (analogPad.Exists())
        {
            analogPad!.activated = activated;
        }
    }

    /// <summary>Sets whether the pad floats; the menus pass the stored setting.</summary>
    public void SetFloatingPad(bool floating) => floatingPad = floating;

    /// <summary>Whether the platform reports a gamepad with a name.</summary>
    public bool HasControllerConnected()
    {
        var names = World.Input.PadNames;
        for (var i = 0; i < names.Count; i++)
        {
            if (!string.IsNullOrEmpty(names[i]))
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnStep()
    {
        var input = World.Input;

        // The last kind of input decides the mode, anew every frame.
        if (input.TouchCount > 0 || input.MouseHeld(0))
        {
            gamepadConnected = false;
            if (Player.player is not null && overlay_enabled)
            {
                SetMobileButtonOverlay(true);
            }
        }
        else if (input.AnyWentDown)
        {
            gamepadConnected = true;
            SetMobileButtonOverlay(false);
        }

        if (touchCooldown && Now > touchCoolDownEnd)
        {
            touchCooldown = false;
        }

        for (var i = 0; i < input.TouchCount; i++)
        {
            Dispatch(input.GetTouch(i));
        }
    }

    private sealed class WorldStatics
    {
        public TouchMobileController? controller;
        public TouchMobileController? instance;
    }
}
