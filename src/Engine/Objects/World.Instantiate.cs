using System;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>Copies of templates and live objects.</summary>
public sealed partial class World
{
    /// <summary>
    /// Copies a template or a live object (from its current state) with its children, components, serialised fields
    /// and flags, keeping its name and local pose; under <paramref name="parent"/>, or a root of the active scene.
    /// References inside the tree point into the copy. An active copy wakes and enables before this returns.
    /// A destroyed original is refused (null).
    /// </summary>
    public Entity? Instantiate(Entity original, Entity? parent = null) => InstantiateCore(original, parent, null, null);

    /// <summary>Copies like <see cref="Instantiate(Entity, Entity?)"/>, placing the copy at a world position and rotation.</summary>
    public Entity? Instantiate(Entity original, Vector3 position, Quaternion rotation, Entity? parent = null) =>
        InstantiateCore(original, parent, position, rotation);

    /// <summary>Copies the object of <paramref name="original"/> and returns the copy's matching component.</summary>
    public T? Instantiate<T>(T original, Entity? parent = null)
        where T : Component => InstantiateComponent(original, parent, null, null);

    /// <summary>Copies the object of <paramref name="original"/> at a world pose and returns the copy's matching component.</summary>
    public T? Instantiate<T>(T original, Vector3 position, Quaternion rotation, Entity? parent = null)
        where T : Component => InstantiateComponent(original, parent, position, rotation);

    private T? InstantiateComponent<T>(T original, Entity? parent, Vector3? position, Quaternion? rotation)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive || original.entity is null)
        {
            Log.Warning($"Refused to instantiate the destroyed component {original.GetType().Name}");
            return null;
        }

        var copy = InstantiateCore(original.Entity, parent, position, rotation, original, out var twin);
        return copy is null ? null : twin as T;
    }

    private Entity? InstantiateCore(Entity original, Entity? parent, Vector3? position, Quaternion? rotation) =>
        InstantiateCore(original, parent, position, rotation, null, out _);

    private Entity? InstantiateCore(Entity original, Entity? parent, Vector3? position, Quaternion? rotation, Component? wanted, out Component? twin)
    {
        ArgumentNullException.ThrowIfNull(original);
        CheckThread();
        twin = null;
        if (!original.IsAlive)
        {
            RefuseOnDead("instantiate", original);
            return null;
        }

        if (parent is not null && !parent.IsAlive)
        {
            Log.Warning($"Refused to instantiate {original.Name} under the destroyed entity {parent.Name}");
            return null;
        }

        if (original.World != this || (parent is not null && parent.World != this))
        {
            throw new InvalidOperationException("Instantiate copies objects of this world only.");
        }

        var copy = TreeCopier.Copy(this, original, parent, out var map);
        if (position is { } p)
        {
            copy.Position = p;
        }

        if (rotation is { } r)
        {
            copy.Rotation = r;
        }

        if (wanted is not null)
        {
            map.TryGetValue(wanted, out twin);
        }

        ActivateBuiltTree(copy);
        return copy;
    }
}
