using System;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>Where a finger lands for an on-screen control, and the world box a control's collider covers.</summary>
public static class TouchGeometry
{
    /// <summary>
    /// The pixel seen through the camera at the control's distance from it (the difference of their depths), in world
    /// x and y.
    /// </summary>
    public static Vector2 ToWorld(Camera camera, Entity control, Vector2 pixel)
    {
        var depth = Math.Abs(camera.Entity.Position.Z - control.Position.Z);
        var world = camera.ScreenToWorld(new Vector3(pixel, depth));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>Whether the point lies inside the box, edges excluded.</summary>
    public static bool Inside(Vector2 point, Vector2 min, Vector2 max) =>
        point.X > min.X && point.Y > min.Y && point.X < max.X && point.Y < max.Y;

    /// <summary>The world-space box around a box collider's four corners.</summary>
    public static (Vector2 Min, Vector2 Max) WorldBox(Entity entity, BoxShape box)
    {
        var half = box.size / 2;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var corner = box.center + new Vector2((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y);
            var world = entity.TransformPoint(new Vector3(corner, 0));
            min = Vector2.Min(min, new Vector2(world.X, world.Y));
            max = Vector2.Max(max, new Vector2(world.X, world.Y));
        }

        return (min, max);
    }
}
