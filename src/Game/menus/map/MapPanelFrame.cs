using System;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Menus;

/// <summary>
/// The map screen's frame: a panel's backdrop as the camera sees it when resting on that panel (at its centre),
/// carried along with the camera. The panels stand edge to edge and each is cut to the frame, so that while the
/// camera slides from one to the other they fill the frame between them and the game shows only around it, as it
/// does at rest.
/// </summary>
internal static class MapPanelFrame
{
    /// <summary>A backdrop's whole rectangle in world coordinates, from its shared mesh, however it is cut now.</summary>
    public static void Rectangle(MeshDrawable backdrop, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        if (backdrop.SharedMesh is not { } mesh || mesh.Vertices.Length == 0)
        {
            min = max = new Vector2(backdrop.Entity.Position.X, backdrop.Entity.Position.Y);
            return;
        }

        foreach (var vertex in mesh.Vertices)
        {
            var world = backdrop.Entity.TransformPoint(vertex);
            min = Vector2.Min(min, new Vector2(world.X, world.Y));
            max = Vector2.Max(max, new Vector2(world.X, world.Y));
        }
    }

    /// <summary>The part of a panel's backdrop (its world rectangle) inside the frame; all of it without a camera.</summary>
    public static void Cut(Camera? camera, Vector2 backdropMin, Vector2 backdropMax, out Vector2 min, out Vector2 max)
    {
        min = backdropMin;
        max = backdropMax;
        if (camera is not { IsAlive: true })
        {
            return;
        }

        var half = (backdropMax.X - backdropMin.X) * 0.5f;
        var x = camera.Entity.Position.X;
        min.X = MathF.Max(min.X, x - half);
        max.X = MathF.Min(max.X, x + half);
        max.X = MathF.Max(max.X, min.X);
    }

    /// <summary>The part of a panel's backdrop inside the frame, as far as the camera sees it.</summary>
    public static void Window(Camera? camera, Vector2 backdropMin, Vector2 backdropMax, out Vector2 min, out Vector2 max)
    {
        Cut(camera, backdropMin, backdropMax, out min, out max);
        if (camera is not { IsAlive: true })
        {
            return;
        }

        var a = camera.ViewportToWorld(Vector3.Zero);
        var b = camera.ViewportToWorld(Vector3.One);
        min = Vector2.Max(min, Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
        max = Vector2.Min(max, Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
    }
}
