using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>What every trigger-area record holds: the tracked component and the object whose pose is followed.</summary>
public abstract class SuspectRecord<T>
    where T : Component
{
    /// <summary>The tracked component.</summary>
    public T trackedBehaviour = null!;

    /// <summary>The tracked component's object, whose pose is followed at every check.</summary>
    public Entity transform = null!;

    /// <summary>The corners the overlap test maps, in <see cref="transform"/>'s local space.</summary>
    internal abstract Vector2[] TestedVerts { get; }

    /// <summary>Fills a fresh or recycled record at entry.</summary>
    internal virtual void Track(T component)
    {
        trackedBehaviour = component;
        transform = component.Entity;
    }

    /// <summary>Lets go of what the record refers to, once it is out of its area's list.</summary>
    internal virtual void Clear()
    {
        trackedBehaviour = null!;
        transform = null!;
    }
}

/// <summary>One component tracked by a <see cref="BasicTriggerArea"/>.</summary>
public sealed class Suspect : SuspectRecord<Component>
{
    /// <summary>The corners of that object's box in its local space, taken at entry.</summary>
    public readonly Vector2[] verts = new Vector2[4];

    internal override Vector2[] TestedVerts => verts;

    internal override void Track(Component component)
    {
        base.Track(component);
        AreaGeometry.CopyBoxVerts(component.Entity, verts);
    }
}

/// <summary>One component tracked by a <see cref="BasicGenericTriggerArea{T}"/>.</summary>
public sealed class Suspect<T> : SuspectRecord<T>
    where T : Component
{
    /// <summary>The corners of that object's box in its local space, taken at entry.</summary>
    public readonly Vector2[] boxVerts = new Vector2[4];

    /// <summary>The tracked component when it is the player character.</summary>
    public IPlayerPort? player;

    /// <summary>The corners tested: the player's current ones while that player exists, else those taken at entry.</summary>
    public Vector2[] verts => player is { IsAlive: true } tracked && tracked.Corners.Length >= 4 ? tracked.Corners : boxVerts;

    internal override Vector2[] TestedVerts => verts;

    internal override void Track(T component)
    {
        base.Track(component);
        player = component as IPlayerPort;
        AreaGeometry.CopyBoxVerts(component.Entity, boxVerts);
    }

    internal override void Clear()
    {
        base.Clear();
        player = null;
    }
}
