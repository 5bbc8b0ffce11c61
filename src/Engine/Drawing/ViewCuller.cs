using System;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brassholm.Engine;

/// <summary>
/// Tells whether a world box lies wholly outside a camera's view, so that what it holds cannot reach a pixel: beyond
/// the near or far plane, or beside the view at the box's farthest depth. The view is widened by two pixels on every
/// side and the planes by a small fraction, so rounding never leaves out something the backend would draw.
/// </summary>
internal readonly struct ViewCuller
{
    // World to camera space as rows (x' = x·Row0 + y·Row1 + z·Row2 + Shift), and their absolute values.
    private readonly Vector3 row0;
    private readonly Vector3 row1;
    private readonly Vector3 row2;
    private readonly Vector3 shift;
    private readonly Vector3 spread0;
    private readonly Vector3 spread1;
    private readonly Vector3 spread2;
    private readonly bool perspective;
    private readonly bool unturned;
    private readonly float halfWidth;
    private readonly float halfHeight;
    private readonly float near;
    private readonly float far;

    public ViewCuller(in CameraView view)
    {
        var m = view.WorldToCamera;
        row0 = new Vector3(m.M11, m.M12, m.M13);
        row1 = new Vector3(m.M21, m.M22, m.M23);
        row2 = new Vector3(m.M31, m.M32, m.M33);
        shift = new Vector3(m.M41, m.M42, m.M43);
        spread0 = Vector3.Abs(row0);
        spread1 = Vector3.Abs(row1);
        spread2 = Vector3.Abs(row2);
        perspective = view.Projection == CameraProjection.Perspective;
        unturned = view.Rotation == Quaternion.Identity;

        // Perspective: half-extents at depth 1; orthographic: half-extents.
        halfHeight = view.HalfHeightAtUnitDepth * (1f + (4f / view.PixelHeight));
        halfWidth = view.HalfHeightAtUnitDepth * view.Aspect * (1f + (4f / view.PixelWidth));
        near = view.Near - (1e-4f * (1f + MathF.Abs(view.Near)));
        far = view.Far + (1e-4f * (1f + MathF.Abs(view.Far)));
    }

    /// <summary>True if nothing inside the box can be seen; a box with non-finite corners is never left out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Outside(in BoundingBox box) => Outside((box.Min + box.Max) * 0.5f, (box.Max - box.Min) * 0.5f);

    /// <summary>The same test for a box given by its centre and half-size.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Outside(Vector3 centre, Vector3 half)
    {
        // The camera-space box around the world box: the centre moves, the extents spread over the turned axes. A
        // camera looking straight down +z, as a side view does, only moves it.
        Vector3 c, e;
        if (unturned)
        {
            c = centre + shift;
            e = half;
        }
        else
        {
            c = (centre.X * row0) + (centre.Y * row1) + (centre.Z * row2) + shift;
            e = (half.X * spread0) + (half.Y * spread1) + (half.Z * spread2);
        }

        var zMax = c.Z + e.Z;
        if (zMax < near || c.Z - e.Z > far)
        {
            return true;
        }

        // The view is widest at the box's far end.
        var scale = perspective ? zMax : 1f;
        var wx = halfWidth * scale;
        var wy = halfHeight * scale;
        return c.X - e.X > wx || c.X + e.X < -wx || c.Y - e.Y > wy || c.Y + e.Y < -wy;
    }
}
