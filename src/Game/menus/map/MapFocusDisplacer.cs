using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Menus;

/// <summary>A level area that makes the map follow the player through a large room's picture.</summary>
public interface IMapFocusDisplacer
{
    /// <summary>The area's object.</summary>
    Entity Entity { get; }

    /// <summary>True when the area shifts the focus of the room with this scene index.</summary>
    bool Covers(int index);
}

/// <summary>A player area inside a large room that shifts the map's focus while the player is in it.</summary>
public sealed class MapFocusDisplacer : BasicPlayerArea, IMapFocusDisplacer
{
    /// <summary>The scene index of the scene the area lies in.</summary>
    public int index;

    /// <summary>The area covers the rooms of <see cref="listOfIndexes"/> instead.</summary>
    public bool useListOfIndexes;

    /// <summary>The scene indices covered with <see cref="useListOfIndexes"/>.</summary>
    public List<int> listOfIndexes = [];

    /// <summary>The area the player is in, or nothing.</summary>
    public static MapFocusDisplacer? activeDisplacer
    {
        get => WorldSlot<Holder>.Value.active is { IsAlive: true } live ? live : null;
        set => WorldSlot<Holder>.Value.active = value;
    }

    /// <inheritdoc />
    public bool Covers(int sceneIndex) => sceneIndex == index || (useListOfIndexes && listOfIndexes.Contains(sceneIndex));

    protected override void OnWake()
    {
        base.OnWake();
        if (!useListOfIndexes)
        {
            index = SceneIndexRegister.GetIndex(Entity.Root.Name);
        }
    }

    /// <inheritdoc />
    public override void OnFirstPlayerEnter() => activeDisplacer = this;

    /// <inheritdoc />
    public override void OnLastPlayerEscaped() => activeDisplacer = null;

    /// <inheritdoc />
    public override void OnLastPlayerDead() => activeDisplacer = null;

    private sealed class Holder
    {
        public MapFocusDisplacer? active;
    }
}

/// <summary>The compound form of <see cref="MapFocusDisplacer"/>.</summary>
public sealed class MapFocusDisplacerParent : PlayerAreaCompound, IMapFocusDisplacer
{
    /// <summary>The scene index of the scene the area lies in.</summary>
    public int index;

    /// <summary>The area covers the rooms of <see cref="listOfIndexes"/> instead.</summary>
    public bool useListOfIndexes;

    /// <summary>The scene indices covered with <see cref="useListOfIndexes"/>.</summary>
    public List<int> listOfIndexes = [];

    /// <summary>The area the player is in, or nothing.</summary>
    public static MapFocusDisplacerParent? activeDisplacer
    {
        get => WorldSlot<Holder>.Value.active is { IsAlive: true } live ? live : null;
        set => WorldSlot<Holder>.Value.active = value;
    }

    /// <inheritdoc />
    public bool Covers(int sceneIndex) => sceneIndex == index || (useListOfIndexes && listOfIndexes.Contains(sceneIndex));

    protected override void OnWake()
    {
        base.OnWake();
        if (!useListOfIndexes)
        {
            index = SceneIndexRegister.GetIndex(Entity.Root.Name);
        }
    }

    /// <inheritdoc />
    public override void OnFirstPlayerEnter() => activeDisplacer = this;

    /// <inheritdoc />
    public override void OnLastPlayerEscaped() => activeDisplacer = null;

    /// <inheritdoc />
    public override void OnLastPlayerDead() => activeDisplacer = null;

    private sealed class Holder
    {
        public MapFocusDisplacerParent? active;
    }
}

/// <summary>Passes how far across the camera's view an object sits to a renderer's material.</summary>
public sealed class MapShaderLink : Behavior
{
    /// <summary>The object whose place is measured.</summary>
    public Entity? positionTransform;

    /// <summary>The camera it is seen through.</summary>
    public Camera? targetCamera;

    /// <summary>The renderer whose material gets "_XDisplacement".</summary>
    public Drawable? targetRenderer;

    protected override void OnStep()
    {
        if (positionTransform is { IsAlive: true } position && targetCamera is { IsAlive: true } camera && targetRenderer is { IsAlive: true } renderer)
        {
            var x = camera.WorldToViewport(position.Position).X;
            renderer.Material.SetFloat("_XDisplacement", (x - 0.5f) * camera.Aspect);
        }
    }
}
