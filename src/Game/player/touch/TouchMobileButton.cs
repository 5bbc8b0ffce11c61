using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>
/// A button of the touch overlay: a rectangle (its box collider, widened by the padding) that raises events when the
/// overlay controller finds a finger holding, tapping or leaving it, lays itself out for the screen's shape and shows
/// its pictures only while the overlay shows it.
/// </summary>
public class TouchMobileButton : TouchMobileControl
{
    /// <summary>How often a button without a controller looks for one, in real seconds.</summary>
    public const float SearchInterval = 0.1f;

    /// <summary>
    /// No finger: not −1, which the desktop host gives the mouse, so that the mouse can hold a button like a finger.
    /// </summary>
    public const long NoFinger = long.MinValue;

    /// <summary>The depth at which the layout point is mapped into the world.</summary>
    public const float LayoutDepth = -45.24385f;

    /// <summary>Added to the horizontal layout number before the pixel width is divided by it.</summary>
    public const double LayoutOffsetX = 27.83;

    /// <summary>Added to the vertical layout number before the pixel height is divided by it.</summary>
    public const double LayoutOffsetY = 1.08;

    /// <summary>Layout numbers for screens wider than 1.9:1.</summary>
    public float posX_219, posY_219;

    /// <summary>Layout numbers for screens of 1.4:1 or narrower.</summary>
    public float posX_43, posY_43;

    /// <summary>Layout numbers for screens between.</summary>
    public float posX_169, posY_169;

    /// <summary>Picture scale on wide screens (over 1.4:1).</summary>
    public float scale = 1;

    /// <summary>Picture scale on narrow screens.</summary>
    public float scale_43 = 1;

    /// <summary>The overlay controller the button registered with.</summary>
    [NotSerialized]
    public TouchMobileController? controller;

    /// <summary>A tap.</summary>
    public TouchMobileButtonEvent onTouched = new();

    /// <summary>A hold, every frame a finger is on the button.</summary>
    public TouchMobileButtonEvent onLongTouched = new();

    /// <summary>A release, or the finger sliding off.</summary>
    public TouchMobileButtonEvent onReleased = new();

    /// <summary>A tap, with the finger's world position.</summary>
    public TouchEvent newOnTouched = new();

    /// <summary>A hold, with the finger's world position.</summary>
    public TouchEvent newOnLongTouched = new();

    /// <summary>A release, with the finger's world position.</summary>
    public TouchEvent newOnReleased = new();

    /// <summary>The finger holding the button, <see cref="NoFinger"/> for none.</summary>
    [NotSerialized]
    public long touchIndex = NoFinger;

    /// <summary>The button's sprite picture (its own when not set).</summary>
    public SpriteDrawable? spriteRenderer;

    /// <summary>The button's mesh picture (its own when not set).</summary>
    public MeshDrawable? meshRenderer;

    /// <summary>Raised when the button is activated.</summary>
    public MobileControlEvent SetActived = new();

    protected override void OnWake()
    {
        touchIndex = NoFinger;
        UpdateBounds();
        FindRenderers();
        SetRenderers(false);
        Search();
    }

    protected override void OnStart()
    {
        UpdateBounds();
        Layout();
    }

    protected override void OnStep()
    {
        UpdateBounds();
        Layout();
    }

    /// <summary>
    /// Shows or hides the button with its pictures. <see cref="SetActived"/> is raised when the button turns active,
    /// not again while it stays so: the overlay is shown again every frame a finger is down, and the managers bound to
    /// the event would otherwise restart their icons every frame.
    /// </summary>
    public void SetState(bool activate)
    {
        var was = activated;
        activated = activate;
        if (spriteRenderer is null && meshRenderer is null)
        {
            FindRenderers();
        }

        SetRenderers(activate);
        if (activate && !was)
        {
            SetActived.Invoke();
        }
    }

    /// <summary>A tap at the world position.</summary>
    public void OnTouched(float x, float y)
    {
        onTouched.Invoke();
        newOnTouched.Invoke(x, y);
    }

    /// <summary>A hold at the world position.</summary>
    public void OnLongTouched(float x, float y)
    {
        onLongTouched.Invoke();
        newOnLongTouched.Invoke(x, y);
    }

    /// <summary>A release at the world position.</summary>
    public void OnReleased(float x, float y)
    {
        onReleased.Invoke();
        newOnReleased.Invoke(x, y);
    }

    /// <summary>Told by the overlay controller as it goes: forgets it and looks for the next one.</summary>
    public void OnControllerDestroyed()
    {
        controller = null;
        if (IsAlive && Entity.ActiveInHierarchy)
        {
            Search();
        }
    }

    // The layout numbers place the button at pixel (width / (x + 27.83), height / (y + 1.08)) of the linked camera.
    private void Layout()
    {
        if (linkedCamera is not { IsAlive: true } camera)
        {
            return;
        }

        var ratio = MeasureScreen(camera);
        var transform = localTransform;
        double px, py;
        var wide = ratio > WideScreen;
        if (wide)
        {
            transform.LocalScale = new Vector3(scale, scale, transform.LocalScale.Z);
            (px, py) = ratio > UltraWideScreen ? (posX_219, posY_219) : (posX_169, posY_169);
        }
        else
        {
            (px, py) = (posX_43, posY_43);
        }

        var screen = new Vector3((float)(width / (px + LayoutOffsetX)), (float)(height / (py + LayoutOffsetY)), LayoutDepth);
        var world = camera.ScreenToWorld(screen);
        if (float.IsFinite(world.X) && float.IsFinite(world.Y))
        {
            transform.Position = new Vector3(world.X, world.Y, transform.Position.Z);
        }

        if (!wide)
        {
            transform.LocalScale = new Vector3(scale_43, scale_43, transform.LocalScale.Z);
        }
    }

    private void FindRenderers()
    {
        spriteRenderer ??= Entity.Get<SpriteDrawable>();
        meshRenderer ??= Entity.Get<MeshDrawable>();
    }

    private void SetRenderers(bool shown)
    {
        if (spriteRenderer is { IsAlive: true } sprite)
        {
            sprite.Enabled = shown;
        }

        if (meshRenderer is { IsAlive: true } mesh)
        {
            mesh.Enabled = shown;
        }
    }

    private void Search()
    {
        StopRoutine(nameof(FindController));
        StartRoutine(FindController(), nameof(FindController));
    }

    private IEnumerator<Wait> FindController()
    {
        while (TouchMobileController.controller is not { IsAlive: true })
        {
            yield return Wait.RealSeconds(SearchInterval);
        }

        controller = TouchMobileController.controller;
        controller.AddButton(this);
    }
}
