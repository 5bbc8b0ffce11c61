using System;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>
/// A paternoster: cars evenly spaced on a closed stadium-shaped track, up the right side, over the top half circle,
/// down the left side and under the bottom one, at a constant speed along the track. The object's scale is the track:
/// x its width (the half circles' diameter), y the length of its straight sides.
/// </summary>
public class Elevator : Behavior
{
    /// <summary>Lower right corner of the track's square in local space.</summary>
    public static readonly Vector3 downRightCoord = new(0.5f, -0.5f, 0f);

    /// <summary>Upper right corner of the track's square in local space.</summary>
    public static readonly Vector3 upRightCoord = new(0.5f, 0.5f, 0f);

    /// <summary>Upper left corner of the track's square in local space.</summary>
    public static readonly Vector3 upLeftCoord = new(-0.5f, 0.5f, 0f);

    /// <summary>Lower left corner of the track's square in local space.</summary>
    public static readonly Vector3 downLeftCoord = new(-0.5f, -0.5f, 0f);

    /// <summary>Centre of the top half circle in local space.</summary>
    public static readonly Vector3 upCenterCoord = new(0f, 0.5f, 0f);

    /// <summary>Centre of the bottom half circle in local space.</summary>
    public static readonly Vector3 downCenterCoord = new(0f, -0.5f, 0f);

    /// <summary>The cars, in track order.</summary>
    public PhysicsBody[] karts = [];

    /// <summary>Track speed factor: the cars travel 1.5 × speed world units per second; negative runs backwards.</summary>
    public float speed = 1f;

    /// <summary>Distance travelled along the track in world units, kept in [0, track length).</summary>
    public float pathPast;

    /// <summary>Not used by the game.</summary>
    public Vector3 appliedScale;

    /// <summary>Length of a straight side: the world scale y when the length was computed.</summary>
    public float sideLength;

    /// <summary>Length of a half circle: π × world scale x / 2 when the length was computed.</summary>
    public float halfCircleLength;

    /// <summary>Backing store of <see cref="pathLength"/>; 0 means not yet computed.</summary>
    public float _pathLength;

    private bool warnedNoTrack;

    /// <summary>The track length, computed on first read and kept, so later changes of scale do not change it.</summary>
    public float pathLength
    {
        get
        {
            if (_pathLength == 0f)
            {
                UpdatePathLength();
            }

            return _pathLength;
        }
    }

    /// <summary>Recomputes the side, half-circle and track lengths from the current world scale.</summary>
    public void UpdatePathLength()
    {
        var scale = Entity.LossyScale;
        sideLength = scale.Y;
        halfCircleLength = MathF.PI * scale.X / 2f;
        _pathLength = (MathF.PI * scale.X) + (2f * sideLength);
    }

    /// <summary>Puts the cars back at their start: no distance travelled.</summary>
    public void Reset() => pathPast = 0f;

    /// <summary>
    /// The local position of the track point at fraction <paramref name="t"/> of the track ahead of
    /// <see cref="pathPast"/>, pushed sideways (outwards) by <paramref name="d"/> world units.
    /// </summary>
    public Vector3 Coord(float t, float d)
    {
        var length = pathLength;
        var s = sideLength;
        var h = halfCircleLength;
        var c = ((length * t) + pathPast) % length;
        if (c < 0f)
        {
            c += length;
        }

        if (c < s)
        {
            return rightSideCoord(0.25f * c / s, d);
        }

        if (c < s + h)
        {
            return topSideCoord(0.25f + (0.25f * (c - s) / h), d);
        }

        if (c < (2f * s) + h)
        {
            return leftSideCoord(0.5f + (0.25f * (c - s - h) / s), d);
        }

        return bottomSideCoord(0.75f + (0.25f * (c - (2f * s) - h) / h), d);
    }

    /// <summary>The right side going up, for u in [0, 0.25).</summary>
    public Vector3 rightSideCoord(float u, float d) =>
        Vector3.Lerp(downRightCoord, upRightCoord, 4f * u) + new Vector3(d / Entity.LocalScale.X, 0f, 0f);

    /// <summary>The top half circle, counter-clockwise from the right, for u in [0.25, 0.5).</summary>
    public Vector3 topSideCoord(float u, float d) => Arc(u - 0.25f, (d / Entity.LocalScale.X) + 0.5f, upCenterCoord);

    /// <summary>The left side going down, for u in [0.5, 0.75).</summary>
    public Vector3 leftSideCoord(float u, float d) =>
        Vector3.Lerp(upLeftCoord, downLeftCoord, (u - 0.5f) * 4f) - new Vector3(d / Entity.LocalScale.X, 0f, 0f);

    /// <summary>The bottom half circle, counter-clockwise from the left, for u in [0.75, 1).</summary>
    public Vector3 bottomSideCoord(float u, float d) => Arc(u - 0.75f, -((d / Entity.LocalScale.X) + 0.5f), downCenterCoord);

    /// <summary>Places every car whose object is active at its slot on the track.</summary>
    public void UpdateKarts()
    {
        var count = karts.Length;
        for (var i = 0; i < count; i++)
        {
            var kart = karts[i];
            if (!kart.Exists() || !kart.Entity.ActiveInHierarchy)
            {
                continue;
            }

            var target = Entity.TransformPoint(Coord((float)i / count, 0f));
            kart.MovePosition(new Vector2(target.X, target.Y));
        }
    }

    protected override void OnFixedStep()
    {
        var length = pathLength;
        if (!(length > 0f) || !float.IsFinite(length) || !(sideLength > 0f) || !(halfCircleLength > 0f))
        {
            if (!warnedNoTrack)
            {
                warnedNoTrack = true;
                World.Log.Warning("Elevator '" + Entity.Path + "' has no track: its scale must be positive in x and y", Entity);
            }

            return;
        }

        pathPast += speed * (float)World.Clock.FixedStep * 1.5f;
        if (speed >= 0f)
        {
            pathPast %= length;
        }
        else
        {
            pathPast += length * MathF.Ceiling(-pathPast / length);
        }

        // Rounding can land a wrapped value on the length itself.
        if (pathPast >= length)
        {
            pathPast -= length;
        }

        UpdateKarts();
    }

    // The vector (radius, 0) turned by fraction × 720 degrees (half a turn over a quarter of the track), its y
    // stretched by scale x / scale y so the arc is a true half circle in the world.
    private Vector3 Arc(float fraction, float radius, Vector3 centre)
    {
        var angle = fraction * 4f * MathF.PI;
        var scale = Entity.LocalScale;
        var x = radius * MathF.Cos(angle);
        var y = radius * MathF.Sin(angle) * scale.X / scale.Y;
        return new Vector3(x, y, 0f) + centre;
    }
}
