using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Presentation;

/// <summary>A rail whose depth runs from <see cref="startDepth"/> to <see cref="endDepth"/> as <see cref="zoomPosition"/> crosses the camera area's height.</summary>
public class CameraRailSmoothZoom : CameraRail
{
    /// <summary>A height in the rail's frame, driven from outside (an animation, for instance).</summary>
    public float zoomPosition;

    /// <summary>Depth at the top of the range.</summary>
    public float endDepth = 45f;

    /// <summary>Depth at the bottom of the range.</summary>
    public float startDepth = 25f;

    /// <summary>Upper end of the range, in the rail's frame.</summary>
    [NotSerialized]
    public float top;

    /// <summary>Lower end of the range.</summary>
    [NotSerialized]
    public float bottom;

    /// <inheritdoc />
    public override void Initialize()
    {
        base.Initialize();
        (top, bottom) = CameraRailRange.Of(this, vertical: true);
    }

    /// <inheritdoc />
    public override Vector3 CalculatePoint(Vector3 target) =>
        ClampedPoint(target, startDepth + ((endDepth - startDepth) * Between(zoomPosition, bottom, top)));
}

/// <summary>A rail whose depth runs from <see cref="bottomDepth"/> at one edge of its camera area to <see cref="topDepth"/> at the other, by the target's position.</summary>
public abstract class CameraRailDepthGradient : CameraRail
{
    /// <summary>Depth at the top or right edge.</summary>
    public float topDepth = 45f;

    /// <summary>Depth at the bottom or left edge.</summary>
    public float bottomDepth = 25f;

    /// <summary>The top or right edge, in the rail's frame.</summary>
    [NotSerialized]
    public float top;

    /// <summary>The bottom or left edge.</summary>
    [NotSerialized]
    public float bottom;

    /// <summary>The gradient runs along y rather than x.</summary>
    protected abstract bool Vertical { get; }

    /// <inheritdoc />
    public override void Initialize()
    {
        base.Initialize();
        (top, bottom) = CameraRailRange.Of(this, Vertical);
    }

    /// <inheritdoc />
    public override Vector3 CalculatePoint(Vector3 target)
    {
        var local = Entity.InverseTransformPoint(target);
        var along = Vertical ? local.Y : local.X;
        return ClampedPoint(target, bottomDepth + ((topDepth - bottomDepth) * Between(along, bottom, top)));
    }
}

/// <summary>A rail whose depth runs from <see cref="CameraRailDepthGradient.bottomDepth"/> at the left edge of its camera area to the top depth at the right.</summary>
public class CameraRailWithHorizontalDepthGradient : CameraRailDepthGradient
{
    /// <inheritdoc />
    protected override bool Vertical => false;
}

/// <summary>A rail whose depth runs from <see cref="CameraRailDepthGradient.bottomDepth"/> at the bottom edge of its camera area to the top depth at the top.</summary>
public class CameraRailWithVerticalDepthGradient : CameraRailDepthGradient
{
    /// <inheritdoc />
    protected override bool Vertical => true;
}

/// <summary>The range of the camera area in the rail's frame that the depth-varying rails map their fraction across.</summary>
internal static class CameraRailRange
{
    public static (float Top, float Bottom) Of(CameraRail rail, bool vertical)
    {
        if (rail.cameraArea?.box is not { } box)
        {
            rail.World.Log.Error(rail.Entity.Path + ": a depth-varying camera rail needs a camera area", rail.Entity);
            return (0, 0);
        }

        var area = box.Entity;
        var p = area.LocalPosition;
        var s = area.LocalScale;
        var mid = vertical ? p.Y + (s.Y * box.center.Y) : p.X + (s.X * box.center.X);
        var half = vertical ? s.Y * box.size.Y * 0.5f : s.X * box.size.X * 0.5f;
        return (mid + half, mid - half);
    }
}
