using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Menus;

/// <summary>
/// Keeps an object of the map screen (its title, its key hint, its close button) at the same place and size on
/// screen while the map camera zooms, so that it stays in view and legible when the map is zoomed in. Quads below
/// an object of the whole screen (a band behind a text) are cut to the map's panel, so that they cover the map's
/// rooms but never the game; the map ends its window at the band, so that no label shows half covered. An object of
/// one panel (its key, its hint, its arrow) slides with that panel as the camera goes to the other one, and is cut to
/// the panel's part of the frame: its quads at the edges, its texts whole.
/// </summary>
public sealed class MapScreenPin : Behavior
{
    /// <summary>The camera the object is pinned to.</summary>
    public Camera? pinCamera;

    /// <summary>The backdrop of the panel the object belongs to, or nothing for an object of the whole screen.</summary>
    public MeshDrawable? panel;

    private readonly List<MapWindowClip> clips = [];
    private Vector3 offset;
    private Vector3 scale;
    private float size;

    // The panel's backdrop in world coordinates, measured before anything cuts it.
    private Vector2 panelMin;
    private Vector2 panelMax;

    // The rectangle the quads below cover, relative to the object's position, at the camera's size when pinned.
    private bool covers;
    private Vector2 coverMin;
    private Vector2 coverMax;

    protected override void OnStart() => Pin();

    // After the camera's zoom of this frame.
    protected override void OnLateStep()
    {
        if (pinCamera is not { IsAlive: true } camera || size <= 0)
        {
            return;
        }

        var zoom = camera.OrthographicHalfHeight / size;
        var at = camera.Entity.Position + new Vector3(offset.X * zoom, offset.Y * zoom, offset.Z);
        if (OfPanel)
        {
            // Where the camera rests on the panel, at its centre, the object stands as on the screen; elsewhere the
            // panel carries it.
            at.X = ((panelMin.X + panelMax.X) * 0.5f) + (offset.X * zoom);
        }

        Entity.Position = at;
        Entity.LocalScale = scale * zoom;
        if (OfPanel)
        {
            MapPanelFrame.Window(camera, panelMin, panelMax, out var min, out var max);
            foreach (var clip in clips)
            {
                clip.Apply(min, max, zoom);
            }
        }
        else if (QuorlTowerMap.quorlMap is { } map)
        {
            map.Panel(camera, out var min, out var max);
            foreach (var clip in clips)
            {
                clip.Apply(min, max);
            }
        }
    }

    /// <summary>
    /// Narrows a window to what the pinned bands leave of it: a band over the window's upper half ends it at the band's
    /// lower edge, one over its lower half at its upper edge.
    /// </summary>
    public static void Uncover(List<MapScreenPin> pins, ref Vector2 min, ref Vector2 max)
    {
        var middle = (min.Y + max.Y) * 0.5f;
        foreach (var pin in pins)
        {
            if (pin.Exists() && pin.TryGetCover(out var coverMin, out var coverMax) && coverMin.X < max.X && coverMax.X > min.X)
            {
                if ((coverMin.Y + coverMax.Y) * 0.5f > middle)
                {
                    max.Y = MathF.Min(max.Y, coverMin.Y);
                }
                else
                {
                    min.Y = MathF.Max(min.Y, coverMax.Y);
                }
            }
        }
    }

    /// <summary>
    /// The world rectangle the quads below cover at the camera's zoom now, wherever this frame's update order has
    /// left them; false for an object without quads or a camera.
    /// </summary>
    public bool TryGetCover(out Vector2 min, out Vector2 max)
    {
        Pin();
        min = max = Vector2.Zero;
        if (!covers || OfPanel || pinCamera is not { IsAlive: true } camera || size <= 0)
        {
            return false;
        }

        var zoom = camera.OrthographicHalfHeight / size;
        var at = new Vector2(camera.Entity.Position.X + (offset.X * zoom), camera.Entity.Position.Y + (offset.Y * zoom));
        min = at + (coverMin * zoom);
        max = at + (coverMax * zoom);
        return true;
    }

    private bool OfPanel => panel is { IsAlive: true };

    // Measured once, before anything is moved or cut: the offset from the camera (across, from the panel's centre for
    // an object of a panel), the scale, the camera's size, the quads and an object of a panel's texts.
    private void Pin()
    {
        if (size > 0 || pinCamera is not { IsAlive: true } camera)
        {
            return;
        }

        offset = Entity.Position - camera.Entity.Position;
        scale = Entity.LocalScale;
        size = camera.OrthographicHalfHeight;
        if (panel is { IsAlive: true } backdrop)
        {
            MapPanelFrame.Rectangle(backdrop, out panelMin, out panelMax);
            offset.X = Entity.Position.X - ((panelMin.X + panelMax.X) * 0.5f);
            var texts = new List<TextDrawable>();
            Entity.GetAllInChildren(texts, includeInactive: true);
            foreach (var text in texts)
            {
                clips.Add(MapWindowClip.ForText(text));
            }
        }

        var quads = new List<MeshDrawable>();
        Entity.GetAllInChildren(quads, includeInactive: true);
        var position = new Vector2(Entity.Position.X, Entity.Position.Y);
        foreach (var quad in quads)
        {
            if (MapWindowClip.ForQuad(quad) is not { } clip)
            {
                continue;
            }

            clips.Add(clip);
            var bounds = quad.Bounds;
            var min = new Vector2(bounds.Min.X, bounds.Min.Y) - position;
            var max = new Vector2(bounds.Max.X, bounds.Max.Y) - position;
            coverMin = covers ? Vector2.Min(coverMin, min) : min;
            coverMax = covers ? Vector2.Max(coverMax, max) : max;
            covers = true;
        }
    }
}
