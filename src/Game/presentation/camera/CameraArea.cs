using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Presentation;

/// <summary>The box of a camera rail to which the rail's camera point is clamped.</summary>
public class CameraArea : Behavior
{
    private BoxShape? _box;
    private long boundsPose = -1;
    private Vector2 boundsCenter;
    private Vector2 boundsSize;
    private Vector2 min;
    private Vector2 max;

    /// <summary>The box on this object, or nothing.</summary>
    public BoxShape? box => _box.Exists() ? _box : _box = Entity.Get<BoxShape>();

    /// <summary>The world-space bounding box of the box in x and y, recomputed only when the placement or the box changed.</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds()
    {
        if (box is not { } shape)
        {
            var p = Entity.Position;
            return (new Vector2(p.X, p.Y), new Vector2(p.X, p.Y));
        }

        var pose = Entity.PoseVersion;
        if (pose != boundsPose || shape.center != boundsCenter || shape.size != boundsSize)
        {
            (boundsPose, boundsCenter, boundsSize) = (pose, shape.center, shape.size);
            (min, max) = CameraBoxes.WorldBounds(Entity, shape);
        }

        return (min, max);
    }

    protected override void OnWake()
    {
        if (box is null)
        {
            World.Log.Error(Entity.Path + ": a camera area needs a box on its object", Entity);
        }

        CameraBoxes.KeepOutOfSimulation(box);
    }
}

/// <summary>Geometry shared by the boxes of camera rails.</summary>
public static class CameraBoxes
{
    /// <summary>The x–y bounding box of a box collider's four corners in world space.</summary>
    public static (Vector2 Min, Vector2 Max) WorldBounds(Entity owner, BoxShape shape)
    {
        var toWorld = owner.LocalToWorld;
        var h = shape.size / 2;
        var c = shape.center;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector3(c.X + ((i & 1) == 0 ? -h.X : h.X), c.Y + ((i & 2) == 0 ? -h.Y : h.Y), 0);
            var w = Vector3.Transform(corner, toWorld);
            min = Vector2.Min(min, new Vector2(w.X, w.Y));
            max = Vector2.Max(max, new Vector2(w.X, w.Y));
        }

        return (min, max);
    }

    /// <summary>A box's world position plus its centre scaled by the box object's world scale.</summary>
    public static Vector3 Centre(BoxShape shape)
    {
        var e = shape.Entity;
        var s = e.LossyScale;
        return e.Position + new Vector3(s.X * shape.center.X, s.Y * shape.center.Y, 0);
    }

    /// <summary>A box's size: the rail's world scale times the box object's local scale times the box size.</summary>
    public static Vector2 Size(Entity rail, BoxShape shape)
    {
        var r = rail.LossyScale;
        var l = shape.Entity.LocalScale;
        return new Vector2(r.X * l.X * shape.size.X, r.Y * l.Y * shape.size.Y);
    }

    /// <summary>
    /// The boxes only mark geometry: kept out of the simulation they cost the trigger pass nothing, and an area shrunk
    /// to a line or a point is not reported as a collider without area.
    /// </summary>
    public static void KeepOutOfSimulation(BoxShape? shape)
    {
        if (shape is not null)
        {
            shape.Enabled = false;
        }
    }
}
