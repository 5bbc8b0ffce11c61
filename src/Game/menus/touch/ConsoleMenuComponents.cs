using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Menus;

/// <summary>Which way a second-screen swipe link reads.</summary>
public enum SwipeDirection
{
    /// <summary>Up and down.</summary>
    UpDown = 0,

    /// <summary>Left and right.</summary>
    LeftRight = 1,
}

/// <summary>The second screen's main-menu logo; idle in this edition.</summary>
public sealed class WiiUMainMenuLogo : Behavior
{
    /// <summary>The logo's camera.</summary>
    public Camera? cam;

    /// <summary>The live logo, or nothing.</summary>
    public static WiiUMainMenuLogo? logo => WorldSlot<Holder>.Value.logo is { IsAlive: true } live ? live : null;

    /// <summary>Logos show; a logo made after a hide starts hidden.</summary>
    public static bool currentStatus => WorldSlot<Holder>.Value.status;

    /// <summary>Shows the logo.</summary>
    public static void Show() => Set(true);

    /// <summary>Hides the logo.</summary>
    public static void Hide() => Set(false);

    protected override void OnWake()
    {
        WorldSlot<Holder>.Value.logo = this;
        Set(currentStatus);
    }

    private static void Set(bool shown)
    {
        var holder = WorldSlot<Holder>.Value;
        holder.status = shown;
        if (logo is { } live)
        {
            live.Entity.SetActive(shown);
            if (live.cam is { IsAlive: true } camera)
            {
                camera.ClearsBackground = shown;
            }
        }
    }

    private sealed class Holder
    {
        public WiiUMainMenuLogo? logo;
        public bool status = true;
    }
}

/// <summary>The second screen's map button; idle in this edition, where the game never shows on that screen.</summary>
public sealed class WiiUMapButton : Behavior
{
    /// <summary>The camera the button is seen through.</summary>
    public Camera? linkedCamera;

    /// <summary>The picture while the map is closed.</summary>
    public Texture? mapNormal;

    /// <summary>The picture while the map is open.</summary>
    public Texture? mapCrossed;

    /// <summary>The picture's renderer.</summary>
    [NotSerialized]
    public MeshDrawable? meshRend;

    /// <summary>The button's collider.</summary>
    [NotSerialized]
    public Collider? col;

    /// <summary>The button was held in the previous frame.</summary>
    [NotSerialized]
    public bool buttonWasDown;

    /// <summary>The click animation.</summary>
    [NotSerialized]
    public GUIAnimate? anim;

    /// <summary>The live button, or nothing.</summary>
    public static WiiUMapButton? button => WorldSlot<Holder>.Value.button is { IsAlive: true } live ? live : null;

    protected override void OnWake()
    {
        anim = Entity.Get<GUIAnimate>();
        meshRend = Entity.Get<MeshDrawable>();
        col = Entity.Get<Collider>();
        Show(false);
        WorldSlot<Holder>.Value.button = this;
    }

    /// <summary>Shows the button only on the second screen in a game with the menu closed: never in this edition.</summary>
    public void AdjustIcon() => Show(MenuPrefabLoader.onGamePad && MenuPrefabLoader.loader is { inGame: true, menuActive: false });

    /// <summary>Shows the crossed picture.</summary>
    public void ShowMap() => Picture(mapCrossed);

    /// <summary>Shows the normal picture.</summary>
    public void HideMapAction() => Picture(mapNormal);

    /// <summary>Toggles the map when it may, then plays the click.</summary>
    public void ButtonPushed()
    {
        if (MenuPrefabLoader.loader is { } loader && loader.CanToggleMap())
        {
            loader.ToggleMap();
        }

        anim?.PlayAnimation("ScreenIconClicked");
    }

    private void Show(bool on)
    {
        if (meshRend is not null)
        {
            meshRend.Enabled = on;
        }

        if (col is not null)
        {
            col.Enabled = on;
        }
    }

    private void Picture(Texture? texture)
    {
        if (meshRend is not null)
        {
            meshRend.Material.MainTexture = texture;
        }
    }

    private sealed class Holder
    {
        public WiiUMapButton? button;
    }
}

/// <summary>The second screen's screen-switch button; idle in this edition.</summary>
public sealed class WiiUOffscreenButton : TouchButton
{
    /// <summary>The picture for moving to the gamepad.</summary>
    public Texture? screenToPad;

    /// <summary>The picture for moving to the television.</summary>
    public Texture? padToScreen;

    /// <summary>The picture's renderer.</summary>
    [NotSerialized]
    public MeshDrawable? rend;

    /// <summary>The button was held in the previous frame.</summary>
    [NotSerialized]
    public bool buttonWasDown;

    /// <summary>The button's collider.</summary>
    [NotSerialized]
    public Collider? col;

    /// <summary>The click animation.</summary>
    [NotSerialized]
    public GUIAnimate? anim;

    /// <summary>The rumble pattern of a press.</summary>
    public byte[] rumbleData = [];

    /// <summary>The live button, or nothing.</summary>
    public static WiiUOffscreenButton? button => WorldSlot<Holder>.Value.button is { IsAlive: true } live ? live : null;

    protected override void OnWake()
    {
        base.OnWake();
        rend = Entity.Get<MeshDrawable>();
        col = Entity.Get<Collider>();
        anim = Entity.Get<GUIAnimate>();
        WorldSlot<Holder>.Value.button = this;
        AdjustIcon();
    }

    /// <summary>Shows the picture for the screen the game is not on.</summary>
    public void AdjustIcon()
    {
        if (rend is not null)
        {
            rend.Material.MainTexture = MenuPrefabLoader.onGamePad ? padToScreen : screenToPad;
        }
    }

    /// <summary>The button's camera clears nothing when transparent.</summary>
    public void SetClearFlags(bool transparent)
    {
        if (linkedCamera is { IsAlive: true } camera)
        {
            camera.ClearsBackground = !transparent;
        }
    }

    /// <inheritdoc />
    public override void OnTouched()
    {
    }

    private sealed class Holder
    {
        public WiiUOffscreenButton? button;
    }
}

/// <summary>A second-screen swipe link to an eased mover; idle in this edition.</summary>
public sealed class WiiUSwipeEIMLink : Behavior
{
    /// <summary>Which way the swipe reads.</summary>
    public SwipeDirection swipeDirection;

    /// <summary>The swipe length that counts.</summary>
    public float deltaLimit = 80;

    /// <summary>The mover stepped.</summary>
    public EaseInMovement? targetMover;

    /// <summary>Steps need another mover at a position.</summary>
    public bool requireOtherMoverAtAPosition;

    /// <summary>That other mover.</summary>
    public EaseInMovement? dependentMover;

    /// <summary>The position the other mover must be at.</summary>
    public int needsMoverAtPosition = 1;

    /// <summary>The touch's previous position.</summary>
    [NotSerialized]
    public System.Numerics.Vector2 oldPosition;

    /// <summary>A touch was down in the previous frame.</summary>
    [NotSerialized]
    public bool wasTouching;

    /// <summary>A touch may step again.</summary>
    [NotSerialized]
    public bool canTouch = true;

    /// <summary>Allows touches again after 0.1 s of real time.</summary>
    public void TouchCooldown() => Framework.TimeDelayFramework.Add(0.1f, () =>
    {
        if (IsAlive)
        {
            canTouch = true;
        }
    });
}

/// <summary>The console controls screen's texts; its operations are empty in this edition.</summary>
public sealed class ConsoleControllerSetTextController : Behavior
{
    /// <summary>The controls the console screen lets the player rebind, in order.</summary>
    public static readonly InputType[] mappableActions =
        [InputType.Jump, InputType.Blink, InputType.Positive, InputType.Negative, InputType.SuitPositive, InputType.SuitNegative];

    /// <summary>The controller choice's title.</summary>
    public TextDrawable? controllerChoiceTitleText;

    /// <summary>The title's text key.</summary>
    public T.TRef currentControllerChoiceTRef;

    /// <summary>The title's authored font style.</summary>
    [NotSerialized]
    public TextStyle originalFontStyle;

    /// <summary>The live controller, or nothing.</summary>
    public static ConsoleControllerSetTextController? controller => WorldSlot<Holder>.Value.controller is { IsAlive: true } live ? live : null;

    protected override void OnWake()
    {
        WorldSlot<Holder>.Value.controller = this;
        if (controllerChoiceTitleText is not null)
        {
            originalFontStyle = controllerChoiceTitleText.Style;
        }
    }

    /// <summary>Does nothing in this edition.</summary>
    public void UpdateAllButtons()
    {
    }

    /// <summary>Does nothing in this edition.</summary>
    public void UpdateButtonText(string targetButton, InputType inputFunc)
    {
        _ = targetButton;
        _ = inputFunc;
    }

    /// <summary>Does nothing in this edition.</summary>
    public void ResetButtonText(string targetButton) => _ = targetButton;

    /// <summary>Does nothing in this edition.</summary>
    public void RedoLanguageAllButtons()
    {
    }

    /// <summary>Does nothing in this edition.</summary>
    public void RedoControllerChoiceLanguage(T.TRef transText) => _ = transText;

    private sealed class Holder
    {
        public ConsoleControllerSetTextController? controller;
    }
}

/// <summary>Turns the console controls screen's side plate to the stored controller choice.</summary>
public sealed class ConsoleControllerSidePlateFlipper : Behavior
{
    /// <summary>The plate's animation player.</summary>
    public GUIAnimate? flipper;

    /// <summary>Sets the plate's angle once from the settings, then removes itself.</summary>
    public bool manualOnceOnly;

    /// <summary>The angle about the vertical axis with the standard controls.</summary>
    public float manualTargetAngle;

    protected override void OnEnable()
    {
        if (manualOnceOnly)
        {
            SettingsConfig.Load(state =>
            {
                var angles = Entity.LocalEulerAngles;
                Entity.LocalEulerAngles = angles with { Y = state.controllerChoice == ControllerSet.Standard ? manualTargetAngle : 0 };
            });
            Destroy();
            return;
        }

        var custom = BrassholmInput.currentControllerSet is ControllerSet.Custom or ControllerSet.CustomSecond;
        flipper?.PlayAnimationImportant(custom ? "wiiUSidePlate_out" : "wiiUSidePlate_in");
        Entity.SetActive(false);
    }
}
