using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>
/// What the overlay's buttons and its pad share: the camera that maps fingers into their world, the touch bounds
/// (the collider's world box widened by the padding, in world coordinates) and the screen shape last seen.
/// </summary>
public abstract class TouchMobileControl : Behavior
{
    /// <summary>Screens wider than this (width over height) use the wide layout numbers.</summary>
    public const double WideScreen = 1.4;

    /// <summary>Screens wider than this use the 21:9 layout numbers.</summary>
    public const double UltraWideScreen = 1.9;

    /// <summary>The camera that maps the screen into this control's world.</summary>
    public Camera? linkedCamera;

    /// <summary>The control reacts to fingers; with it clear it only shows and hides.</summary>
    public bool touchExclusive = true;

    /// <summary>World units added around the collider for the touch bounds.</summary>
    public float extraTouchPadding = 1;

    /// <summary>The collider whose world box gives the touch bounds (its own when not set); without one nothing hits the control.</summary>
    public BoxShape? m_Collider;

    /// <summary>The touch bounds' maximum world corner.</summary>
    [NotSerialized]
    public Vector2 _maxPointOffset;

    /// <summary>The touch bounds' minimum world corner.</summary>
    [NotSerialized]
    public Vector2 _minPointOffset;

    /// <summary>The control is shown and touchable.</summary>
    [NotSerialized]
    public bool activated;

    /// <summary>The last screen shape: width over height, and the linked camera's pixel size.</summary>
    [NotSerialized]
    public float res, width, height;

    private Entity? _localTransform;

    /// <summary>The touch bounds' maximum world corner.</summary>
    public Vector2 maxPointOffset => _maxPointOffset;

    /// <summary>The touch bounds' minimum world corner.</summary>
    public Vector2 minPointOffset => _minPointOffset;

    /// <summary>The control's object.</summary>
    public Entity localTransform => _localTransform ??= Entity;

    /// <summary>Where the pixel lands in this control's world, through <see cref="linkedCamera"/>; false without one.</summary>
    public bool TryTouchWorld(Vector2 pixel, out Vector2 world)
    {
        if (linkedCamera is { IsAlive: true } camera)
        {
            world = TouchGeometry.ToWorld(camera, Entity, pixel);
            return true;
        }

        world = default;
        return false;
    }

    /// <summary>Whether the world point lies strictly inside the touch bounds.</summary>
    public bool Inside(Vector2 world) => TouchGeometry.Inside(world, _minPointOffset, _maxPointOffset);

    /// <summary>Takes the touch bounds from the collider's world box and the padding; without a collider they stay as they are.</summary>
    public void UpdateBounds()
    {
        m_Collider ??= Entity.Get<BoxShape>();
        if (m_Collider is { IsAlive: true } box)
        {
            var (min, max) = TouchGeometry.WorldBox(box.Entity, box);
            _minPointOffset = new Vector2(min.X - extraTouchPadding, min.Y - extraTouchPadding);
            _maxPointOffset = new Vector2(max.X + extraTouchPadding, max.Y + extraTouchPadding);
        }
    }

    /// <summary>Reads the camera's pixel size into <see cref="width"/>, <see cref="height"/> and <see cref="res"/>; returns the ratio.</summary>
    protected double MeasureScreen(Camera camera)
    {
        width = camera.PixelWidth;
        height = camera.PixelHeight;
        var ratio = (double)width / height;
        res = (float)ratio;
        return ratio;
    }
}
