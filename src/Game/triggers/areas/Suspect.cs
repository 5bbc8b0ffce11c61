using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.Triggers;

/// <summary>One component tracked by a <see cref="BasicTriggerArea"/>.</summary>
public sealed class Suspect : IAreaRecord<Component>
{
    /// <summary>The tracked component.</summary>
    public Component trackedBehaviour = null!;

    /// <summary>The tracked component's object, whose pose is followed at every pass.</summary>
    public Entity transform = null!;

    /// <summary>The corners of that object's box in its local space, taken at entry.</summary>
    public readonly Vector2[] verts = new Vector2[4];

    Component IAreaRecord<Component>.Tracked => trackedBehaviour;

    Entity IAreaRecord<Component>.Transform => transform;

    Vector2[] IAreaRecord<Component>.Verts => verts;

    void IAreaRecord<Component>.Track(Component component)
    {
        trackedBehaviour = component;
        transform = component.Entity;
        AreaGeometry.CopyBoxVerts(component.Entity, verts);
    }

    void IAreaRecord<Component>.Clear()
    {
        trackedBehaviour = null!;
        transform = null!;
    }
}

/// <summary>One component tracked by a <see cref="BasicGenericTriggerArea{T}"/>.</summary>
public sealed class Suspect<T> : IAreaRecord<T>
    where T : Component
{
    /// <summary>The tracked component.</summary>
    public T trackedBehaviour = null!;

    /// <summary>The tracked component's object, whose pose is followed at every check.</summary>
    public Entity transform = null!;

    /// <summary>The corners of that object's box in its local space, taken at entry.</summary>
    public readonly Vector2[] boxVerts = new Vector2[4];

    /// <summary>The tracked component when it is the player character.</summary>
    public Player? player;

    /// <summary>The corners tested: the player's current ones while that player exists, else those taken at entry.</summary>
    public Vector2[] verts => player.Exists() && player!.verts.Length >= 4 ? player.verts : boxVerts;

    T IAreaRecord<T>.Tracked => trackedBehaviour;

    Entity IAreaRecord<T>.Transform => transform;

    Vector2[] IAreaRecord<T>.Verts => verts;

    void IAreaRecord<T>.Track(T component)
    {
        trackedBehaviour = component;
        transform = component.Entity;
        player = component as Player;
        AreaGeometry.CopyBoxVerts(component.Entity, boxVerts);
    }

    void IAreaRecord<T>.Clear()
    {
        trackedBehaviour = null!;
        transform = null!;
        player = null;
    }
}
