using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Menus;

/// <summary>
/// Keeps an object of the map screen (its title, its key hint, its close button) at the same place and size on
/// screen while the map camera zooms, so that it stays in view and legible when the map is zoomed in. Quads below
/// it (a band behind a text) are cut to the map's panel, so that they cover the map's rooms but never the game.
/// </summary>
public sealed class MapScreenPin : Behavior
{
    /// <summary>The camera the object is pinned to.</summary>
    public Camera? pinCamera;

    private readonly List<MapWindowClip> clips = [];
    private Vector3 offset;
    private Vector3 scale;
    private float size;

    protected override void OnStart()
    {
        if (pinCamera is not { IsAlive: true } camera)
        {
            return;
        }

        offset = Entity.Position - camera.Entity.Position;
        scale = Entity.LocalScale;
        size = camera.OrthographicHalfHeight;
        var quads = new List<MeshDrawable>();
        Entity.GetAllInChildren(quads, includeInactive: true);
        foreach (var quad in quads)
        {
            if (MapWindowClip.ForQuad(quad) is { } clip)
            {
                clips.Add(clip);
            }
        }
    }

    // After the camera's zoom of this frame.
    protected override void OnLateStep()
    {
        if (pinCamera is not { IsAlive: true } camera || size <= 0)
        {
            return;
        }

        var zoom = camera.OrthographicHalfHeight / size;
        Entity.Position = camera.Entity.Position + new Vector3(offset.X * zoom, offset.Y * zoom, offset.Z);
        Entity.LocalScale = scale * zoom;
        if (QuorlTowerMap.quorlMap is { } map)
        {
            map.Panel(camera, out var min, out var max);
            foreach (var clip in clips)
            {
                clip.Apply(min, max);
            }
        }
    }
}
