using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Menus;

/// <summary>One picture per kind of controller or console.</summary>
public sealed class PlatformCorrectTexture
{
    /// <summary>Keyboard and touch.</summary>
    public Material? pcTexture;

    /// <summary>A phone or desktop gamepad.</summary>
    public Material? gamepadTexture;

    /// <summary>A gamepad that charges with its triggers, as one without a shipped mapping does; the gamepad picture when not set.</summary>
    public Material? gamepadTriggersTexture;

    /// <summary>The Wii U.</summary>
    public Material? nintendoTexture;

    /// <summary>The PS3.</summary>
    public Material? ps3Texture;

    /// <summary>The PS4.</summary>
    public Material? ps4Texture;

    /// <summary>The Xbox One.</summary>
    public Material? xboxOneTexture;

    /// <summary>The Switch.</summary>
    public Material? switchTexture;
}

/// <summary>Where a popup picture sits on one kind of hardware, in screen-height units.</summary>
public sealed class PlatformPopupElement
{
    /// <summary>Distance of the picture's right edge from the screen's.</summary>
    public float rightMargin = 0.02f;

    /// <summary>Distance of the picture's top edge from the screen's.</summary>
    public float topMargin = 0.02f;

    /// <summary>The picture's height.</summary>
    public float scale = 0.2f;

    /// <summary>A further factor on the size.</summary>
    public float extraScale = 1;
}

/// <summary>The placements of a popup picture per kind of hardware.</summary>
public sealed class PlatformPopupElementCollection
{
    /// <summary>Keyboard and touch.</summary>
    public PlatformPopupElement pcElement = new();

    /// <summary>A gamepad.</summary>
    public PlatformPopupElement gamepadElement = new();

    /// <summary>The Wii U.</summary>
    public PlatformPopupElement nintendoElement = new();

    /// <summary>The PS3.</summary>
    public PlatformPopupElement ps3Element = new();

    /// <summary>The PS4.</summary>
    public PlatformPopupElement ps4Element = new();

    /// <summary>The Xbox One.</summary>
    public PlatformPopupElement xboxOneElement = new();

    /// <summary>The Switch.</summary>
    public PlatformPopupElement switchElement = new();
}

/// <summary>
/// One popup picture that fades in and out on game time at <see cref="fadeSpeed"/>; a picture whose object carries a
/// <see cref="Fade"/> fades through it instead. The picture is chosen for the hardware when it is made, and chosen
/// again when a gamepad is plugged in or out, so that it names the device in use as the signs do.
/// </summary>
public class PopupElement : Behavior, IPopupPicture
{
    /// <summary>The picture per hardware.</summary>
    public PlatformCorrectTexture platTexture = new();

    /// <summary>The placement per hardware.</summary>
    public PlatformPopupElementCollection platElement = new();

    /// <summary>Alpha change per second of game time.</summary>
    public float fadeSpeed = 0.5f;

    /// <summary>Full alpha: the picture colour's alpha when made.</summary>
    [NotSerialized]
    public float maxAlpha = 1;

    /// <summary>The alpha now.</summary>
    [NotSerialized]
    public float currentAlpha;

    /// <summary>The picture colour when made.</summary>
    [NotSerialized]
    public ColorRgba currentColor = ColorRgba.White;

    /// <summary>Fading in.</summary>
    [NotSerialized]
    public bool fadeInn;

    /// <summary>Fading out.</summary>
    [NotSerialized]
    public bool fadeOut;

    /// <summary>The picture shown.</summary>
    [NotSerialized]
    public object? texture;

    /// <summary>The picture's width over its height (1 until a picture with a size is set).</summary>
    [NotSerialized]
    public float textureAspect = 1;

    /// <summary>The picture is faded in, or fading in.</summary>
    [NotSerialized]
    public bool visible;

    private Drawable? shown;

    // Whether the picture shown was chosen with a gamepad connected, and for one that charges with its triggers.
    private bool chosenForGamepad;
    private bool chosenForTriggers;

    /// <summary>The placement's right margin.</summary>
    public float rightMargin => GetPlatformPopupElement().rightMargin;

    /// <summary>The placement's top margin.</summary>
    public float topMargin => GetPlatformPopupElement().topMargin;

    /// <summary>The placement's height.</summary>
    public float scale => GetPlatformPopupElement().scale;

    /// <summary>The placement's extra factor.</summary>
    public float extraScale => GetPlatformPopupElement().extraScale;

    protected override void OnWake()
    {
        fadeInn = false;
        fadeOut = false;
        shown = Entity.Get<Drawable>();
        chosenForGamepad = GamepadConnected();
        chosenForTriggers = ChargesWithTriggers();
        if (GetPlatformTexture() is { } picture)
        {
            SetTexture(picture);
        }

        if (shown is not null && Entity.Get<Fade>() is null)
        {
            currentColor = ColorOf(shown);
            maxAlpha = currentColor.A;
            SetAlpha(0);
        }
    }

    /// <summary>Camera-space depth at which a placed picture stands in front of the main camera.</summary>
    public const float ScreenDepth = 5;

    protected override void OnStep()
    {
        FollowDevice();
        ApplyPlacement();
        if (Entity.Get<Fade>() is not null)
        {
            return;
        }

        var step = fadeSpeed * (float)World.Clock.DeltaTime;
        if (fadeOut)
        {
            SetAlpha(currentAlpha - step);
            if (currentAlpha <= 0.0001f)
            {
                fadeOut = false;
            }
        }
        else if (!fadeInn)
        {
            // A shown picture keeps following the camera; a hidden one rests.
            Enabled = visible;
        }
        else
        {
            SetAlpha(currentAlpha + step);
            if (currentAlpha >= maxAlpha)
            {
                fadeInn = false;
            }
        }
    }

    /// <summary>
    /// The picture for this hardware: a console's own, else with a gamepad connected the gamepad picture (the triggers'
    /// one while the pad charges with its triggers, as the signs name it), else the keyboard one.
    /// </summary>
    public Material? GetPlatformTexture() => BuildConfig.hardwareMode switch
    {
        HardwareMode.WiiU => platTexture.nintendoTexture,
        HardwareMode.PS3 => platTexture.ps3Texture,
        HardwareMode.PS4 => platTexture.ps4Texture,
        HardwareMode.XboxOne => platTexture.xboxOneTexture,
        HardwareMode.Switch => platTexture.switchTexture,
        _ => !GamepadConnected() ? platTexture.pcTexture
            : ChargesWithTriggers() && platTexture.gamepadTriggersTexture is { } triggers ? triggers
            : platTexture.gamepadTexture,
    };

    /// <summary>The placement for this hardware, chosen anew on every call.</summary>
    public PlatformPopupElement GetPlatformPopupElement() => BuildConfig.hardwareMode switch
    {
        HardwareMode.WiiU => platElement.nintendoElement,
        HardwareMode.PS3 => platElement.ps3Element,
        HardwareMode.PS4 => platElement.ps4Element,
        HardwareMode.XboxOne => platElement.xboxOneElement,
        HardwareMode.Switch => platElement.switchElement,
        _ => GamepadConnected() ? platElement.gamepadElement : platElement.pcElement,
    };

    /// <summary>
    /// Sets the picture and records its aspect: a sprite frame goes on the object's sprite, a material (the picture's
    /// image on it) on the object's mesh, an image on the object's own copy of its mesh material.
    /// </summary>
    public void SetTexture(object? picture)
    {
        texture = picture;
        var mesh = Entity.Get<MeshDrawable>();
        switch (picture)
        {
            case SpriteFrame frame when Entity.Get<SpriteDrawable>() is { } sprite:
                sprite.Frame = frame;
                textureAspect = Aspect(frame.UntrimmedSize.X, frame.UntrimmedSize.Y);
                break;
            case Material material:
                textureAspect = material.MainTexture is { } main ? Aspect(main.Width, main.Height) : 1;
                if (mesh is not null)
                {
                    mesh.SharedMaterial = material;
                }

                break;
            case Texture image:
                textureAspect = Aspect(image.Width, image.Height);
                if (mesh is not null)
                {
                    mesh.Material.MainTexture = image;
                }

                break;
        }
    }

    /// <summary>Fades the picture in.</summary>
    public void FadeInn()
    {
        FollowDevice();
        visible = true;
        fadeInn = true;
        fadeOut = false;
        Enabled = true;
        Entity.Get<Fade>()?.FadeInn();
    }

    /// <summary>Fades the picture out.</summary>
    public void FadeOut()
    {
        visible = false;
        fadeInn = false;
        fadeOut = true;
        Enabled = true;
        Entity.Get<Fade>()?.FadeOut();
    }

    /// <summary>The picture's centre and size in viewport units for the main camera's aspect, keeping the picture's own aspect.</summary>
    public (System.Numerics.Vector2 Centre, System.Numerics.Vector2 Size) UpdateScale()
    {
        var aspect = MainCamera.Find(World)?.Aspect ?? 16f / 9f;
        var place = GetPlatformPopupElement();
        var centre = new System.Numerics.Vector2(
            1 - ((place.rightMargin + (place.scale * textureAspect * 0.5f)) / aspect),
            1 - ((place.scale * 0.5f) + place.topMargin));
        var size = place.extraScale * new System.Numerics.Vector2(place.scale * textureAspect / aspect, place.scale);
        return (centre, size);
    }

    /// <summary>Stands the picture in its corner of the main camera's view at its placement's size, a unit-tall picture; nothing without a camera.</summary>
    public void ApplyPlacement()
    {
        if (MainCamera.Find(World) is not { } camera)
        {
            return;
        }

        var (centre, size) = UpdateScale();
        var bottom = camera.ViewportToWorld(new System.Numerics.Vector3(centre.X, 0, ScreenDepth));
        var top = camera.ViewportToWorld(new System.Numerics.Vector3(centre.X, 1, ScreenDepth));
        var viewHeight = System.Numerics.Vector3.Distance(bottom, top);
        Entity.Position = camera.ViewportToWorld(new System.Numerics.Vector3(centre.X, centre.Y, ScreenDepth));

        // The picture is one unit tall at scale 1; its width follows its own aspect.
        var height = size.Y * viewHeight;
        Entity.LocalScale = new System.Numerics.Vector3(height * textureAspect, height, Entity.LocalScale.Z);
    }

    // A gamepad plugged in or out since the picture was chosen: the picture for the device in use, at the alpha the fade
    // has reached. Allocates nothing while the device stays.
    private void FollowDevice()
    {
        var gamepad = GamepadConnected();
        var triggers = ChargesWithTriggers();
        if (gamepad == chosenForGamepad && triggers == chosenForTriggers)
        {
            return;
        }

        chosenForGamepad = gamepad;
        chosenForTriggers = triggers;
        if (GetPlatformTexture() is { } picture && !ReferenceEquals(picture, texture))
        {
            SetTexture(picture);
            if (shown is not null && Entity.Get<Fade>() is null)
            {
                SetAlpha(currentAlpha);
            }
        }
    }

    // Only a picture that has a triggers variant asks, so the others never read the bindings.
    private bool ChargesWithTriggers() => platTexture.gamepadTriggersTexture is not null && ControlSignText.ChargesWithTriggers();

    private bool GamepadConnected()
    {
        var input = World.Input;
        for (var slot = 1; slot <= KeyCodes.PadSlots; slot++)
        {
            if (input.IsPadConnected(slot))
            {
                return true;
            }
        }

        return false;
    }

    private void SetAlpha(float alpha)
    {
        currentAlpha = alpha;
        switch (shown)
        {
            case SpriteDrawable sprite:
                sprite.Color = sprite.Color with { A = alpha };
                break;
            case { } drawable:
                drawable.Material.Color = drawable.Material.Color with { A = alpha };
                break;
        }
    }

    private static ColorRgba ColorOf(Drawable drawable) => drawable is SpriteDrawable sprite ? sprite.Color : drawable.Material.Color;

    private static float Aspect(float width, float height) => height > 0 ? width / height : 1;
}
