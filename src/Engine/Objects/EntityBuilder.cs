using System;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>
/// Builds one object of a scene or template in code before anything in it wakes:
/// <c>root.Child("Lever", lever => lever.At(4.5f, 1).Add&lt;LeverSwitch&gt;(s => s.closeDelay = 0.5f))</c>.
/// </summary>
public sealed class EntityBuilder
{
    internal EntityBuilder(Entity entity) => Entity = entity;

    /// <summary>The object being built (its hooks have not run yet; references to it may be stored freely).</summary>
    public Entity Entity { get; }

    /// <summary>Adds a child, lets <paramref name="build"/> fill it, and returns this builder for the next sibling.</summary>
    public EntityBuilder Child(string name, Action<EntityBuilder>? build = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var child = new EntityBuilder(Entity.World.CreateDetached(name, Entity, null));
        build?.Invoke(child);
        return this;
    }

    /// <summary>Adds a child and returns its builder.</summary>
    public EntityBuilder AddChild(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return new EntityBuilder(Entity.World.CreateDetached(name, Entity, null));
    }

    /// <summary>Adds a component; <paramref name="setup"/> sets its fields before it wakes.</summary>
    public EntityBuilder Add<T>(Action<T>? setup = null, bool enabled = true)
        where T : Component, new()
    {
        var component = new T();
        Entity.Attach(component, runBatch: false);
        if (!enabled)
        {
            component.SetEnabledFlagSilently(false);
        }

        setup?.Invoke(component);
        return this;
    }

    /// <summary>Adds a component and hands it back through <paramref name="component"/>.</summary>
    public EntityBuilder Add<T>(out T component, bool enabled = true)
        where T : Component, new()
    {
        component = new T();
        Entity.Attach(component, runBatch: false);
        if (!enabled)
        {
            component.SetEnabledFlagSilently(false);
        }

        return this;
    }

    /// <summary>Sets the local position.</summary>
    public EntityBuilder At(float x, float y, float z = 0)
    {
        Entity.LocalPosition = new Vector3(x, y, z);
        return this;
    }

    /// <summary>Sets the local rotation from Euler degrees.</summary>
    public EntityBuilder Rotated(float x, float y, float z)
    {
        Entity.LocalEulerAngles = new Vector3(x, y, z);
        return this;
    }

    /// <summary>Sets the local scale.</summary>
    public EntityBuilder Scaled(float x, float y, float z = 1)
    {
        Entity.LocalScale = new Vector3(x, y, z);
        return this;
    }

    /// <summary>Sets the own active flag (the object starts inactive when false).</summary>
    public EntityBuilder Active(bool active)
    {
        Entity.SetActiveSilently(active);
        return this;
    }

    /// <summary>Sets the layer.</summary>
    public EntityBuilder Layer(int layer)
    {
        Entity.Layer = layer;
        return this;
    }

    /// <summary>Sets the tag.</summary>
    public EntityBuilder Tag(string tag)
    {
        Entity.Tag = tag;
        return this;
    }
}
