using System;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>
/// Tells whether a world box lies wholly outside a camera's view, so that what it holds cannot reach a pixel: beyond
/// the near or far plane, or beside the view at the box's farthest depth. The view is widened by two pixels on every
/// side and the planes by a small fraction, so rounding never leaves out something the backend would draw.
/// </summary>
internal readonly struct ViewCuller
{
    private readonly Matrix4x4 toCamera;
    private readonly bool perspective;
    private readonly float halfWidth;
    private readonly float halfHeight;
    private readonly float near;
    private readonly float far;

    public ViewCuller(in CameraView view)
    {
        toCamera = view.WorldToCamera;
        perspective = view.Projection == CameraProjection.Perspective;

        // Perspective: half-extents at depth 1; orthographic: half-extents.
        halfHeight = view.HalfHeightAtUnitDepth * (1f + (4f / view.PixelHeight));
        halfWidth = view.HalfHeightAtUnitDepth * view.Aspect * (1f + (4f / view.PixelWidth));
        near = view.Near - (1e-4f * (1f + MathF.Abs(view.Near)));
        far = view.Far + (1e-4f * (1f + MathF.Abs(view.Far)));
    }

    /// <summary>True if nothing inside the box can be seen; a box with non-finite corners is never left out.</summary>
    public bool Outside(in BoundingBox box)
    {
        var c = Vector3.Transform(box.Center, toCamera);
        var e = box.Extents;
        var m = toCamera;

        // The camera-space box around the world box: the centre moves, the extents spread over the rotated axes.
        var ex = (MathF.Abs(m.M11) * e.X) + (MathF.Abs(m.M21) * e.Y) + (MathF.Abs(m.M31) * e.Z);
        var ey = (MathF.Abs(m.M12) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M32) * e.Z);
        var ez = (MathF.Abs(m.M13) * e.X) + (MathF.Abs(m.M23) * e.Y) + (MathF.Abs(m.M33) * e.Z);
        var zMax = c.Z + ez;
        if (zMax < near || c.Z - ez > far)
        {
            return true;
        }

        // The view is widest at the box's far end.
        var scale = perspective ? zMax : 1f;
        var wx = halfWidth * scale;
        var wy = halfHeight * scale;
        return c.X - ex > wx || c.X + ex < -wx || c.Y - ey > wy || c.Y + ey < -wy;
    }
}
