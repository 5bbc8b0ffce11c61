using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Menus;

/// <summary>What a plate without hover reactions stands for.</summary>
public enum SpecialElement
{
    /// <summary>An ordinary plate.</summary>
    None = 0,

    /// <summary>The controls screen's key-binding container.</summary>
    KeyBindContainer = 1,

    /// <summary>The container of the standard bindings.</summary>
    StandardContainer = 2,
}

/// <summary>A value chooser with two arrow elements.</summary>
public class QuorlGUISelectionBox : QuorlGUIButton
{
    /// <summary>The left arrow.</summary>
    public QuorlGUIElement? leftButton;

    /// <summary>The right arrow.</summary>
    public QuorlGUIElement? rightButton;

    /// <summary>Shows the box with its arrows hidden (they show only while the box is open); returns the flip-in clip's length.</summary>
    public override float OnFlipIn()
    {
        var length = 0f;
        if (noAnimations)
        {
            // Shown as any element without clips is, so that such a box does not stay invisible.
            base.OnFlipIn();
        }
        else
        {
            PlaySound("flippedIn");
            ourAnims?.PlayAnimation(FlipInAnimation);
            SetMeshTo(true);
            length = regularAnims is { IsAlive: true } clips ? (float)clips.LengthOf(FlipInAnimation) : 0;
        }

        HideArrow(leftButton);
        HideArrow(rightButton);
        return length;
    }

    /// <summary>Flips both arrows in; returns the longer duration.</summary>
    public float SelectorsInn() =>
        MathF.Max(leftButton.Exists() ? leftButton!.OnFlipIn() : 0, rightButton.Exists() ? rightButton!.OnFlipIn() : 0);

    /// <summary>Flips both arrows out with their sound; returns the longer duration.</summary>
    public float SelectorsOut() =>
        MathF.Max(leftButton.Exists() ? leftButton!.OnFlipOut(false) : 0, rightButton.Exists() ? rightButton!.OnFlipOut(false) : 0);

    private static void HideArrow(QuorlGUIElement? arrow)
    {
        if (arrow.Exists())
        {
            arrow!.SetMeshTo(false);
        }
    }
}

/// <summary>The slot screen's delete switch, drawing crosses over the slots while delete mode is on.</summary>
public class QuorlGUIDeleteButton : QuorlGUIButton
{
    /// <summary>Seconds after the slot screen is shown before the crosses are switched off.</summary>
    public const float CrossesOffDelay = 0.2f;

    /// <summary>The crosses drawn over the slots in delete mode.</summary>
    public Drawable[] deleteCrossRenderers = [];

    /// <summary>The live delete switch, or nothing.</summary>
    public static QuorlGUIDeleteButton? instance => WorldSlot<Holder>.Value.instance is { IsAlive: true } live ? live : null;

    /// <inheritdoc />
    public override void AfterAwake()
    {
        WorldSlot<Holder>.Value.instance = this;
        if (Entity.Get<BuildSpecificObject>() is { terminal: true })
        {
            foreach (var cross in deleteCrossRenderers)
            {
                if (cross.Exists())
                {
                    cross.Destroy();
                }
            }

            deleteCrossRenderers = [];
        }
    }

    /// <summary>Shows the crosses.</summary>
    public void DeleteModeOn() => SetCrosses(true);

    /// <summary>Hides the crosses.</summary>
    public void DeleteModeOff() => SetCrosses(false);

    /// <inheritdoc />
    public override float OnFlipIn()
    {
        StartRoutine(CrossesOffSoon());
        return base.OnFlipIn();
    }

    /// <inheritdoc />
    public override float OnFlipOut(bool silent)
    {
        DeleteModeOff();
        return base.OnFlipOut(silent);
    }

    /// <summary>Flips the crosses, then calls the manager's operation.</summary>
    public override void Function()
    {
        if (Manager is { deleteMode: true })
        {
            DeleteModeOff();
        }
        else
        {
            DeleteModeOn();
        }

        base.Function();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        var holder = WorldSlot<Holder>.Value;
        if (holder.instance == this)
        {
            holder.instance = null;
        }
    }

    private IEnumerator<Wait> CrossesOffSoon()
    {
        yield return Wait.RealSeconds(CrossesOffDelay);
        DeleteModeOff();
    }

    private void SetCrosses(bool on)
    {
        foreach (var cross in deleteCrossRenderers)
        {
            if (cross.Exists())
            {
                cross.Enabled = on;
            }
        }
    }

    private sealed class Holder
    {
        public QuorlGUIDeleteButton? instance;
    }
}

/// <summary>An entry of the challenge-level screen with its best time.</summary>
public class QuorlGUIChallengeLevelButton : QuorlGUIButton
{
    /// <summary>What a time without a value shows.</summary>
    public const string NoTime = "  -  ";

    /// <summary>The level's scene name.</summary>
    public string levelName = string.Empty;

    /// <summary>The level's place in the level times.</summary>
    public int challengeButtonNumber;

    /// <summary>The time's text.</summary>
    public TextDrawable? levelTimeText;

    /// <summary>Shows the time, or the dash for a time of 0 or less.</summary>
    public void UpdateLevelTime(float seconds)
    {
        if (levelTimeText.Exists())
        {
            levelTimeText!.Text = seconds <= 0 ? NoTime : FormatTime(seconds);
        }
    }

    /// <summary>Minutes, a colon and the seconds left over, each as the shortest text of a single-precision number.</summary>
    public static string FormatTime(float seconds)
    {
        var minutes = MathF.Floor(seconds / 60);
        var rest = seconds - (60 * minutes);
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + rest.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The total of the challenge times.</summary>
public class QuorlGUIChallengeLevelTotalTimePlate : QuorlGUIElement
{
    /// <summary>The total's text.</summary>
    public TextDrawable? levelTimeText;

    /// <summary>The plate lines up with this object's x when shown.</summary>
    public Entity? lineUpXTransform;

    /// <inheritdoc />
    public override float OnFlipIn()
    {
        if (lineUpXTransform.Exists())
        {
            var position = Entity.Position;
            Entity.Position = new Vector3(lineUpXTransform!.Position.X, position.Y, position.Z);
        }

        return base.OnFlipIn();
    }

    /// <summary>Shows the total.</summary>
    public void UpdateTotalLevelTime(float seconds)
    {
        if (levelTimeText.Exists())
        {
            levelTimeText!.Text = QuorlGUIChallengeLevelButton.FormatTime(seconds);
        }
    }

    /// <summary>Shows the dash.</summary>
    public void SetNoTotalLevelTime()
    {
        if (levelTimeText.Exists())
        {
            levelTimeText!.Text = QuorlGUIChallengeLevelButton.NoTime;
        }
    }
}

/// <summary>A plate without hover reactions.</summary>
public class QuorlGUIOther : QuorlGUIElement
{
    /// <summary>What the plate stands for.</summary>
    public SpecialElement specialType = SpecialElement.None;

    /// <inheritdoc />
    public override float OnMouseOver() => 0;

    /// <inheritdoc />
    public override float OnMouseOverEnd(bool clicked) => 0;
}

/// <summary>A side plate sliding in and out; nothing shows it in this edition.</summary>
public class QuorlGUIControlsPane : QuorlGUIElement
{
    /// <summary>The plate's clip player, found on first use.</summary>
    [NotSerialized]
    public GUIAnimate? flipper;

    private bool shown;

    /// <summary>Slides the plate in (true) or out (false).</summary>
    public bool showing
    {
        get => shown;
        set
        {
            shown = value;
            flipper ??= Entity.Get<GUIAnimate>() ?? Entity.GetInChildren<GUIAnimate>(includeInactive: true);
            flipper?.PlayAnimationImportant(value ? "wiiUSidePlate_in" : "wiiUSidePlate_out");
        }
    }
}

/// <summary>A warning icon for a gamepad without a known mapping.</summary>
public class QuorlGUIUnknownControllerIcon : QuorlGUIElement
{
    /// <inheritdoc />
    public override float OnMouseOver() => 0;

    /// <inheritdoc />
    public override float OnMouseOverEnd(bool clicked) => 0;

    /// <inheritdoc />
    public override float OnFlipOut(bool silent)
    {
        SetMeshTo(false);
        return 0;
    }

    /// <summary>Shows the icon when the first column follows the gamepad and the first gamepad has no known mapping.</summary>
    public override float OnFlipIn()
    {
        var firstColumnFromPad = false;
        SettingsConfig.Load(state => firstColumnFromPad = state.controllerChoice is ControllerSet.Standard or ControllerSet.CustomFirst);
        var input = World.Input;
        SetMeshTo(firstColumnFromPad && input.IsPadConnected(1) && !GamepadMapping.KnownName(input.PadName(1)));
        return 0;
    }
}

/// <summary>The user-name plate at the screen's right edge.</summary>
public class QuorlGUIUsernamePlate : Behavior
{
    /// <summary>The name's text.</summary>
    public TextDrawable? textContainer;

    /// <summary>The live plate, or nothing.</summary>
    public static QuorlGUIUsernamePlate? namePlate => WorldSlot<Holder>.Value.plate is { IsAlive: true } live ? live : null;

    protected override void OnStart()
    {
        WorldSlot<Holder>.Value.plate = this;
        if (QuorlGUIManager.manager?.menuCamera is { IsAlive: true } camera)
        {
            var edge = camera.ScreenToWorld(new Vector3(camera.PixelWidth, camera.PixelHeight / 2, QuorlGUIButton.LayoutDepth));
            var position = Entity.Position;
            Entity.Position = new Vector3(edge.X + 4, position.Y, position.Z);
        }

        UpdateUsername(string.Empty);
    }

    /// <summary>Shows the name.</summary>
    public void UpdateUsername(string name)
    {
        if (textContainer.Exists())
        {
            textContainer!.Text = name ?? string.Empty;
        }
    }

    /// <summary>Shows the console's user name.</summary>
    public void UpdateWithXboxUsername() => UpdateUsername("XBOX USERNAME");

    private sealed class Holder
    {
        public QuorlGUIUsernamePlate? plate;
    }
}

/// <summary>A slider plate; it has no behaviour.</summary>
public class QuorlGUISlider : Behavior
{
}

/// <summary>Told when an element it listens to is blocked; does nothing itself.</summary>
public class QuorlGUIElementListener : Behavior
{
    /// <summary>The element was blocked (true) or freed (false).</summary>
    public virtual void OnElementBlocked(bool blocked)
    {
    }
}

/// <summary>The shade over a blocked element.</summary>
public class QuorlGUIBlockShade : QuorlGUIElementListener
{
    /// <inheritdoc />
    public override void OnElementBlocked(bool blocked)
    {
        if (!IsAlive)
        {
            return;
        }

        Entity.SetActive(blocked);
        if (Entity.Get<Drawable>() is { } shade)
        {
            shade.Enabled = true;
        }
    }
}
