using System;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>A camera's projection.</summary>
public enum CameraProjection
{
    /// <summary>Perspective by vertical field of view: depth gives parallax.</summary>
    Perspective = 0,

    /// <summary>Orthographic by half-height in world units.</summary>
    Orthographic = 1,
}

/// <summary>
/// A camera frozen for one render: its pose, projection and pixel size. Camera space has x right, y up and z along
/// the view direction; screen pixels have their origin at the lower left.
/// </summary>
public readonly struct CameraView
{
    /// <summary>Builds a view from a pose and projection settings.</summary>
    public CameraView(
        Vector3 position,
        Quaternion rotation,
        CameraProjection projection,
        float fieldOfViewDegrees,
        float orthographicHalfHeight,
        float near,
        float far,
        int pixelWidth,
        int pixelHeight)
    {
        Position = position;
        Rotation = rotation;
        Projection = projection;
        Near = near;
        Far = far;
        PixelWidth = Math.Max(1, pixelWidth);
        PixelHeight = Math.Max(1, pixelHeight);
        Aspect = PixelWidth / (float)PixelHeight;
        HalfHeightAtUnitDepth = projection == CameraProjection.Perspective
            ? MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f)
            : orthographicHalfHeight;
        CameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        WorldToCamera = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
    }

    /// <summary>The camera's world position.</summary>
    public Vector3 Position { get; }

    /// <summary>The camera's world rotation.</summary>
    public Quaternion Rotation { get; }

    /// <summary>The projection.</summary>
    public CameraProjection Projection { get; }

    /// <summary>Near clipping distance.</summary>
    public float Near { get; }

    /// <summary>Far clipping distance.</summary>
    public float Far { get; }

    /// <summary>Target width in pixels.</summary>
    public int PixelWidth { get; }

    /// <summary>Target height in pixels.</summary>
    public int PixelHeight { get; }

    /// <summary>Width over height.</summary>
    public float Aspect { get; }

    /// <summary>Perspective: tan(fov / 2), the half-height seen at depth 1; orthographic: the half-height.</summary>
    public float HalfHeightAtUnitDepth { get; }

    /// <summary>World to camera space (pose only, scale ignored).</summary>
    public Matrix4x4 WorldToCamera { get; }

    /// <summary>Camera to world space.</summary>
    public Matrix4x4 CameraToWorld { get; }

    /// <summary>The camera's right axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The camera's up axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>A world point in camera space.</summary>
    public Vector3 ToCameraSpace(Vector3 world) => Vector3.Transform(world, WorldToCamera);

    /// <summary>Clip coordinates (x, y, w) of a camera-space point: normalised device x and y are x/w and y/w.</summary>
    public Vector3 ToClip(Vector3 cameraSpace)
    {
        var sx = 1f / (HalfHeightAtUnitDepth * Aspect);
        var sy = 1f / HalfHeightAtUnitDepth;
        return Projection == CameraProjection.Perspective
            ? new Vector3(cameraSpace.X * sx, cameraSpace.Y * sy, cameraSpace.Z)
            : new Vector3(cameraSpace.X * sx, cameraSpace.Y * sy, 1f);
    }

    /// <summary>A world point as (pixel x, pixel y from the bottom, camera-space z).</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var c = ToCameraSpace(world);
        var clip = ToClip(c);
        return new Vector3(
            ((clip.X / clip.Z) + 1f) * 0.5f * PixelWidth,
            ((clip.Y / clip.Z) + 1f) * 0.5f * PixelHeight,
            c.Z);
    }

    /// <summary>
    /// The world point on a pixel's ray at camera-space z = <c>screen.Z</c>; a negative depth mirrors it behind the
    /// camera.
    /// </summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var ndcX = (2f * screen.X / PixelWidth) - 1f;
        var ndcY = (2f * screen.Y / PixelHeight) - 1f;
        var depth = screen.Z;
        var halfHeight = HalfHeightAtUnitDepth;
        var c = Projection == CameraProjection.Perspective
            ? new Vector3(ndcX * halfHeight * Aspect * depth, ndcY * halfHeight * depth, depth)
            : new Vector3(ndcX * halfHeight * Aspect, ndcY * halfHeight, depth);
        return Vector3.Transform(c, CameraToWorld);
    }
}
