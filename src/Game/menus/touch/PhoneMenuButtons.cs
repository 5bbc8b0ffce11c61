using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Menus;

/// <summary>
/// A picture button of the phone's main menu: shown while its condition holds, kept in its place on screens of any
/// shape, showing its on or off material.
/// </summary>
public abstract class PhoneMenuButton : Behavior
{
    /// <summary>Above this aspect a screen is wide.</summary>
    public const float WideAspect = 1.9f;

    /// <summary>Above this aspect (up to <see cref="WideAspect"/>) a screen is ordinary; up to it near-square.</summary>
    public const float OrdinaryAspect = 1.4f;

    /// <summary>The device models that unlock the high frame rate.</summary>
    public const string FastPhone = "Razer Phone";

    /// <summary>The picture's renderer.</summary>
    public MeshDrawable? meshRenderer;

    /// <summary>The menu camera the placement uses.</summary>
    public Camera? linkedCamera;

    /// <summary>The menu element on the same object.</summary>
    public QuorlGUIElement? GUIElementScript;

    /// <summary>The picture while on (named apart from the component's own on switch).</summary>
    public Material? EnabledMaterial;

    /// <summary>The picture while on, under the pointer.</summary>
    public Material? Enabled_light;

    /// <summary>The picture while off.</summary>
    public Material? Disabled;

    /// <summary>The picture while off, under the pointer.</summary>
    public Material? Disabled_light;

    /// <summary>Placement x on wide screens.</summary>
    public float posX_219;

    /// <summary>Placement y on wide screens.</summary>
    public float posY_219;

    /// <summary>Placement x on near-square screens.</summary>
    public float posX_43;

    /// <summary>Placement y on near-square screens.</summary>
    public float posY_43;

    /// <summary>Placement x on ordinary screens.</summary>
    public float posX_169;

    /// <summary>Placement y on ordinary screens.</summary>
    public float posY_169;

    /// <summary>The last measured aspect.</summary>
    [NotSerialized]
    public float res;

    /// <summary>The last measured pixel width.</summary>
    [NotSerialized]
    public float width;

    /// <summary>The last measured pixel height.</summary>
    [NotSerialized]
    public float height;

    /// <summary>Whether the model name begins with <see cref="FastPhone"/>.</summary>
    public static bool IsFastPhone(string model) => model.StartsWith(FastPhone, System.StringComparison.Ordinal);

    /// <summary>The placement set for a screen of that aspect: x, y and the x offset.</summary>
    public (float X, float Y, double Offset) PlacementFor(float aspect) => aspect > WideAspect
        ? (WideX(), posY_219, 27.83)
        : aspect > OrdinaryAspect ? (OrdinaryX(), posY_169, 27.83) : (NearSquareX(), posY_43, 27.75);

    /// <summary>The button shows.</summary>
    protected abstract bool Shown();

    /// <summary>The button's switch is on.</summary>
    protected abstract bool On();

    /// <summary>The wide screens' x.</summary>
    protected virtual float WideX() => posX_219;

    /// <summary>The ordinary screens' x.</summary>
    protected virtual float OrdinaryX() => posX_169;

    /// <summary>The near-square screens' x.</summary>
    protected virtual float NearSquareX() => posX_43;

    protected override void OnStart() => Place();

    protected override void OnStep() => Place();

    private void Place()
    {
        meshRenderer ??= Entity.Get<MeshDrawable>();
        GUIElementScript ??= Entity.Get<QuorlGUIElement>();
        if (meshRenderer is null || GUIElementScript is null)
        {
            return;
        }

        if (!GUIElementScript.activated || !Shown())
        {
            meshRenderer.Enabled = false;
            return;
        }

        if (linkedCamera.Exists())
        {
            var camera = linkedCamera!;
            width = camera.PixelWidth;
            height = camera.PixelHeight;
            res = width / Math.Max(1, height);
            var (x, y, offset) = PlacementFor(res);
            var screen = new Vector3((float)(width / (x + offset)), (float)(height / (y + 1.08)), QuorlGUIButton.LayoutDepth);
            var point = camera.ScreenToWorld(screen);
            Entity.Position = new Vector3(point.X, point.Y, Entity.Position.Z);
        }

        meshRenderer.Enabled = true;
        var look = GUIElementScript.mouseOver ? (On() ? Enabled_light : Disabled_light) : (On() ? EnabledMaterial : Disabled);
        if (look is not null)
        {
            meshRenderer.SharedMaterial = look;
        }
    }
}

/// <summary>The frame-rate unlock's button, shown on the fast phones only.</summary>
public sealed class MaxFPSButtonManager : PhoneMenuButton
{
    /// <summary>The single instance.</summary>
    public static MaxFPSButtonManager? Instance => SingleInstance<MaxFPSButtonManager>.Instance;

    protected override void OnWake()
    {
        if (!SingleInstance<MaxFPSButtonManager>.Claim(this))
        {
            Entity.Destroy();
        }
    }

    protected override void OnDestroy() => SingleInstance<MaxFPSButtonManager>.Release(this);

    protected override bool Shown() => IsFastPhone(World.Platform.DeviceModel);

    protected override bool On() => FPSManager.Instance?.GetFPSUnlock() ?? false;
}

/// <summary>The vibration switch's button, shown where the device vibrates with amplitude control.</summary>
public sealed class VibrationButtonManager : PhoneMenuButton
{
    /// <summary>Wide screens' x without the frame-rate button beside it.</summary>
    public float posX_219_only;

    /// <summary>Near-square screens' x without the frame-rate button beside it.</summary>
    public float posX_43_only;

    /// <summary>Ordinary screens' x without the frame-rate button beside it.</summary>
    public float posX_169_only;

    /// <summary>The single instance.</summary>
    public static VibrationButtonManager? Instance => SingleInstance<VibrationButtonManager>.Instance;

    /// <summary>Toggles the haptics switch.</summary>
    public static void SetHapticEnabled() => HapticsBrassholm.Instance?.SetHapticEnabled();

    protected override void OnWake()
    {
        if (!SingleInstance<VibrationButtonManager>.Claim(this))
        {
            Entity.Destroy();
        }
    }

    protected override void OnDestroy() => SingleInstance<VibrationButtonManager>.Release(this);

    protected override bool Shown() => HapticsBrassholm.Instance?.IsHapticReady() ?? false;

    protected override bool On() => HapticsBrassholm.Instance?.GetHapticEnabled() ?? false;

    protected override float WideX() => Beside() ? posX_219 : posX_219_only;

    protected override float OrdinaryX() => Beside() ? posX_169 : posX_169_only;

    protected override float NearSquareX() => Beside() ? posX_43 : posX_43_only;

    private bool Beside() => IsFastPhone(World.Platform.DeviceModel);
}

/// <summary>
/// The touch overlay's menu button: its sprite swaps while touched; a release raises <see cref="OnMenuTouched"/>
/// and the overlay's activation <see cref="OnMenuReleased"/>, the names the scene connections use.
/// </summary>
public sealed class MenuButtonManager : Behavior
{
    /// <summary>Raised when a touch on the button ends.</summary>
    public MobileControlEvent OnMenuTouched = new();

    /// <summary>Raised when the overlay activates the button.</summary>
    public MobileControlEvent OnMenuReleased = new();

    /// <summary>The button's sprite.</summary>
    public SpriteDrawable? spriteRenderer;

    /// <summary>The overlay's touch button on this object.</summary>
    public TouchMobileButton? touchScript;

    /// <summary>The touched picture.</summary>
    public SpriteFrame? spriteOn;

    /// <summary>The normal picture.</summary>
    public SpriteFrame? spriteOff;

    /// <summary>The single instance.</summary>
    public static MenuButtonManager? Instance => SingleInstance<MenuButtonManager>.Instance;

    protected override void OnWake()
    {
        if (!SingleInstance<MenuButtonManager>.Claim(this))
        {
            Entity.Destroy();
        }

        spriteRenderer ??= Entity.Get<SpriteDrawable>();
        touchScript ??= Entity.Get<TouchMobileButton>();
        if (spriteRenderer is not null && touchScript is not null)
        {
            spriteRenderer.Enabled = false;
            touchScript.SetState(false);
        }
    }

    protected override void OnDestroy() => SingleInstance<MenuButtonManager>.Release(this);

    /// <summary>A touch began on the button.</summary>
    public void OnTouch(float worldX, float worldY)
    {
        _ = (worldX, worldY);
        if (Ready())
        {
            Show(spriteOn);
        }
    }

    /// <summary>A touch on the button ended.</summary>
    public void OnRelease(float worldX, float worldY)
    {
        _ = (worldX, worldY);
        if (Ready())
        {
            Show(spriteOff);
            OnMenuTouched.Invoke();
        }
    }

    /// <summary>The overlay activated the button.</summary>
    public void SetActivated()
    {
        if (Ready())
        {
            Show(spriteOff);
            OnMenuReleased.Invoke();
        }
    }

    // A button without its own pictures keeps the one its sprite has.
    private void Show(SpriteFrame? frame)
    {
        if (frame is not null)
        {
            spriteRenderer!.Frame = frame;
        }
    }

    private bool Ready() => spriteRenderer.Exists() && touchScript.Exists() && touchScript!.activated;
}
