using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Menus;

/// <summary>How a room shows on the map.</summary>
public enum MapElementState
{
    /// <summary>Not visited.</summary>
    Low = 0,

    /// <summary>Visited.</summary>
    High = 1,

    /// <summary>The player is here.</summary>
    Pulse = 2,
}

/// <summary>The alpha curves room elements share.</summary>
public sealed class MapElementAnimationContainer : Behavior
{
    /// <summary>Alpha of a visited room over real time.</summary>
    public HermiteCurve? highAnimation;

    /// <summary>Alpha of an unvisited room over real time.</summary>
    public HermiteCurve? lowAnimation;

    /// <summary>Alpha of the room the player is in over real time.</summary>
    public HermiteCurve? pulseAnimation;
}

/// <summary>
/// One room picture of the map. An element with an agent only holds its scene index; the agent draws for it and
/// shows the highest state of the elements it draws for.
/// </summary>
public sealed class MapElement : Behavior
{
    /// <summary>The element that draws for this one.</summary>
    public MapElement? mapAgent;

    /// <summary>On an agent: the elements it draws for.</summary>
    [NotSerialized]
    public List<MapElement> proxyList = [];

    /// <summary>This element draws for others.</summary>
    [NotSerialized]
    public bool isMapAgent;

    /// <summary>The curves.</summary>
    public MapElementAnimationContainer? animationContainer;

    /// <summary>Door pictures, shown once the room is visited or pulsing.</summary>
    public List<SpriteDrawable> doors = [];

    /// <summary>The element lies inside the map's visible window.</summary>
    [NotSerialized]
    public bool visible = true;

    /// <summary>The element never shows the low curve.</summary>
    public bool noLowState;

    /// <summary>
    /// The room lies off the story's route (a challenge's arena): the map shows it, and its label, only while the
    /// player is in it, so that it never reads as a place missed.
    /// </summary>
    public bool onlyWhileHere;

    /// <summary>The room's label, shown and hidden with a room shown only while the player is in it.</summary>
    public Entity? label;

    /// <summary>The map may focus on this room.</summary>
    [NotSerialized]
    public bool focusable;

    /// <summary>The quad's top-right corner relative to the element's position.</summary>
    [NotSerialized]
    public Vector2 topRightVertOffset;

    /// <summary>The quad's bottom-left corner relative to the element's position.</summary>
    [NotSerialized]
    public Vector2 botLeftVertOffset;

    /// <summary>The alpha curve in use.</summary>
    [NotSerialized]
    public HermiteCurve? currentCurve;

    /// <summary>The element's own renderer.</summary>
    [NotSerialized]
    public Drawable? localRenderer;

    private MapElementState current = MapElementState.Low;

    /// <summary>The room's state; it never falls: only <see cref="MapElementState.Pulse"/> or a change from Low is taken.</summary>
    public MapElementState state
    {
        get => current;
        set
        {
            if (value == MapElementState.Pulse || current == MapElementState.Low)
            {
                current = value;
            }

            switch (current)
            {
                case MapElementState.Pulse:
                    currentCurve = animationContainer?.pulseAnimation;
                    showDoors = true;
                    break;
                case MapElementState.High:
                    currentCurve = animationContainer?.highAnimation;
                    showDoors = true;
                    break;
                default:
                    if (!noLowState)
                    {
                        currentCurve = animationContainer?.lowAnimation;
                    }

                    break;
            }
        }
    }

    /// <summary>Shows a room kept for while the player is in it, with its label, or hides both; other rooms always show.</summary>
    public void ShowIfHere(bool here)
    {
        if (!onlyWhileHere)
        {
            return;
        }

        Entity.SetActive(here);
        if (label.Exists())
        {
            label!.SetActive(here);
        }
    }

    /// <summary>Shows or hides every door picture.</summary>
    public bool showDoors
    {
        set
        {
            foreach (var door in doors)
            {
                if (door.Exists())
                {
                    door.Enabled = value;
                }
            }
        }
    }

    /// <summary>The element's alpha now (0 when hidden or without a curve).</summary>
    public float Alpha => localRenderer is { } r ? AlphaOf(r) : 0;

    protected override void OnWake()
    {
        if (mapAgent is not null)
        {
            mapAgent.isMapAgent = true;
            mapAgent.proxyList.Add(this);
            return;
        }

        localRenderer = (Drawable?)Entity.Get<MeshDrawable>() ?? Entity.Get<SpriteDrawable>();
        SetAlpha(0);
        showDoors = false;
        if (noLowState)
        {
            if (current == MapElementState.Low)
            {
                current = MapElementState.High;
            }

            currentCurve = animationContainer?.highAnimation;
        }
        else
        {
            currentCurve = animationContainer?.lowAnimation;
        }

        MeasureCorners();
    }

    protected override void OnStep()
    {
        if (visible && mapAgent is null && localRenderer is not null)
        {
            ApplyAlpha();
        }
    }

    /// <summary>Shows the element with its curve at once, or hides it with alpha 0.</summary>
    public void SetVisible(bool value)
    {
        visible = value;
        if (value)
        {
            ApplyAlpha();
        }
        else
        {
            SetAlpha(0);
        }
    }

    /// <summary>Sets the edge paddings on the element's material and on its doors'.</summary>
    public void SetShaderValues(float vertical, float left, float right)
    {
        Paddings(localRenderer, vertical, left, right);
        foreach (var door in doors)
        {
            Paddings(door, vertical, left, right);
        }
    }

    /// <summary>An agent takes the highest state of the elements it draws for.</summary>
    public void UpdateStateByProxies()
    {
        foreach (var proxy in proxyList)
        {
            if (proxy.Exists() && proxy.state > state)
            {
                state = proxy.state;
            }
        }
    }

    /// <summary>An agent is visible when it or any element it draws for is.</summary>
    public void UpdateVisibilityByProxy()
    {
        var any = visible;
        foreach (var proxy in proxyList)
        {
            any |= proxy.Exists() && proxy.visible;
        }

        SetVisible(any);
    }

    /// <summary>Does nothing.</summary>
    public void UpdateShaderDisplacement()
    {
    }

    private void ApplyAlpha() => SetAlpha(currentCurve?.Evaluate(World.Clock.RealTime) ?? 0);

    private void MeasureCorners()
    {
        var position = Entity.Position;
        if (Entity.Get<MeshDrawable>()?.SharedMesh is not { } mesh)
        {
            if (localRenderer is not null)
            {
                var bounds = localRenderer.Bounds;
                topRightVertOffset = new Vector2(bounds.Max.X - position.X, bounds.Max.Y - position.Y);
                botLeftVertOffset = new Vector2(bounds.Min.X - position.X, bounds.Min.Y - position.Y);
            }

            return;
        }

        var vertices = mesh.Vertices;
        for (var i = 0; i < vertices.Length && i < 4; i++)
        {
            var world = Entity.TransformPoint(vertices[i]);
            var offset = new Vector2(world.X - position.X, world.Y - position.Y);
            if (offset.X > 0 && offset.Y > 0)
            {
                topRightVertOffset = offset;
            }
            else if (offset.X < 0 && offset.Y < 0)
            {
                botLeftVertOffset = offset;
            }
        }
    }

    private void SetAlpha(float alpha)
    {
        switch (localRenderer)
        {
            case SpriteDrawable sprite:
                sprite.Color = sprite.Color with { A = alpha };
                break;
            case { } drawable:
                drawable.Material.Color = drawable.Material.Color with { A = alpha };
                break;
        }
    }

    private static float AlphaOf(Drawable drawable) => drawable is SpriteDrawable sprite ? sprite.Color.A : drawable.Material.Color.A;

    private static void Paddings(Drawable? drawable, float vertical, float left, float right)
    {
        if (drawable is null || !drawable.IsAlive)
        {
            return;
        }

        var material = drawable.Material;
        material.SetFloat("_VerticalPadding", vertical);
        material.SetFloat("_LeftPadding", left);
        material.SetFloat("_RightPadding", right);
    }
}
