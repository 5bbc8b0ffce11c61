using System;
using System.Globalization;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>Which lighting path a camera would use: a plain setting the game reads and writes (drawing is unlit).</summary>
public enum CameraRenderingPath
{
    /// <summary>Forward, with per-pixel lights.</summary>
    ForwardPerPixel = 0,

    /// <summary>Forward, without per-pixel lights.</summary>
    Forward = 1,

    /// <summary>Lit per vertex.</summary>
    VertexLit = 2,
}

/// <summary>How transparent geometry would be sorted: a plain setting the game reads and writes.</summary>
public enum TransparencySortMode
{
    /// <summary>By the projection's natural order.</summary>
    Default = 0,

    /// <summary>By distance from the camera.</summary>
    Perspective = 1,

    /// <summary>By depth along the view direction.</summary>
    Orthographic = 2,
}

/// <summary>
/// Draws the world from its entity's pose. Cameras render in depth order, each drawing the enabled drawables on
/// active objects whose layer is in its culling mask.
/// </summary>
public sealed class Camera : Component
{
    /// <inheritdoc />
    internal override bool Drawn => true;

    private float fieldOfView = 60f;
    private float near = 0.3f;
    private float far = 1000f;
    private float halfHeight = 5f;

    /// <summary>Perspective or orthographic.</summary>
    public CameraProjection Projection { get; set; }

    /// <summary>Vertical field of view in degrees, in (0, 180); 60 by default.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (!float.IsFinite(value) || value <= 0f || value >= 180f)
            {
                Refuse(string.Create(CultureInfo.InvariantCulture, $"field of view {value}"));
                return;
            }

            fieldOfView = value;
        }
    }

    /// <summary>Near clipping distance (0.3 by default); positive and below the far distance.</summary>
    public float NearClip
    {
        get => near;
        set
        {
            if (!float.IsFinite(value) || value <= 0f || value >= far)
            {
                Refuse(string.Create(CultureInfo.InvariantCulture, $"near distance {value}"));
                return;
            }

            near = value;
        }
    }

    /// <summary>Far clipping distance (1000 by default); beyond the near distance.</summary>
    public float FarClip
    {
        get => far;
        set
        {
            if (!float.IsFinite(value) || value <= near)
            {
                Refuse(string.Create(CultureInfo.InvariantCulture, $"far distance {value}"));
                return;
            }

            far = value;
        }
    }

    /// <summary>Half the view's height in world units for the orthographic projection (5 by default).</summary>
    public float OrthographicHalfHeight
    {
        get => halfHeight;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Refuse(string.Create(CultureInfo.InvariantCulture, $"orthographic half-height {value}"));
                return;
            }

            halfHeight = value;
        }
    }

    /// <summary>Cameras render from low depth to high.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws, one bit per layer (all by default).</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>The colour the camera clears to.</summary>
    public ColorRgba ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Whether the camera clears before drawing; off lets it draw over cameras of lower depth.</summary>
    public bool ClearsBackground { get; set; } = true;

    /// <summary>The lighting path setting.</summary>
    public CameraRenderingPath RenderingPath { get; set; }

    /// <summary>The transparency sort mode setting.</summary>
    public TransparencySortMode TransparencySortMode { get; set; }

    /// <summary>Target width in pixels.</summary>
    public int PixelWidth => World.Graphics.ScreenWidth;

    /// <summary>Target height in pixels.</summary>
    public int PixelHeight => World.Graphics.ScreenHeight;

    /// <summary>Width over height.</summary>
    public float Aspect => PixelWidth / (float)Math.Max(1, PixelHeight);

    /// <summary>The camera frozen at its current pose and settings.</summary>
    public CameraView View => new(
        Entity.Position,
        Entity.Rotation,
        Projection,
        fieldOfView,
        halfHeight,
        near,
        far,
        PixelWidth,
        PixelHeight);

    /// <summary>A world point as (pixel x, pixel y from the bottom, camera-space z).</summary>
    public Vector3 WorldToScreen(Vector3 world) => View.WorldToScreen(world);

    /// <summary>The world point on a pixel's ray at camera-space z = <c>screen.Z</c> (negative mirrors behind the camera).</summary>
    public Vector3 ScreenToWorld(Vector3 screen) => View.ScreenToWorld(screen);

    /// <summary>A world point as (viewport x, viewport y in 0..1 from the lower left, camera-space z).</summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        var s = View.WorldToScreen(world);
        return new Vector3(s.X / PixelWidth, s.Y / PixelHeight, s.Z);
    }

    /// <summary>The world point at a viewport position (0..1 from the lower left) and camera-space depth.</summary>
    public Vector3 ViewportToWorld(Vector3 viewport) =>
        View.ScreenToWorld(new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z));

    /// <summary>Renders this camera once now, outside the frame's drawing.</summary>
    public void Render() => World.Graphics.RenderCamera(this);

    private void Refuse(string what)
    {
        if (entity is not null)
        {
            World.Log.Warning($"Camera {what} refused", Entity);
        }
    }
}
