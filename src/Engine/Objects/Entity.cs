using System;
using System.Collections.Generic;

namespace Brassholm.Engine;

/// <summary>An object of the world: a named node with a transform, ordered children and components in add order.</summary>
public sealed partial class Entity
{
    private readonly List<Entity> children = [];
    private readonly List<Component> components = [];
    private string name;
    private string tag = "";
    private int layer;
    private bool activeSelf = true;
    internal bool activeInHierarchy;
    internal Entity? parent;
    internal LifeStage stage;
    internal SceneInstance? scene;
    private bool keepAcrossLoads;

    internal Entity(World world, string name)
    {
        World = world;
        this.name = name;
        Id = world.NextEntityId();
    }

    /// <summary>The world that owns this entity.</summary>
    public World World { get; }

    /// <summary>A number unique within the world, in creation order.</summary>
    public long Id { get; }

    /// <summary>The exact name; renamable.</summary>
    public string Name
    {
        get => name;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!IsAlive)
            {
                World.RefuseOnDead("rename", this);
                return;
            }

            name = value;
        }
    }

    /// <summary>A tag string, empty by default.</summary>
    public string Tag
    {
        get => tag;
        set => tag = value ?? "";
    }

    /// <summary>The layer 0..31; other values are refused.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
            {
                World.Log.Warning($"Layer {value} refused: layers are 0 to 31", this);
                return;
            }

            if (layer != value)
            {
                layer = value;
                World.Lifecycle.TreeChanged();
                if (ReportsMovesToPhysics)
                {
                    World.Physics.EntityChanged(this);
                }
            }
        }
    }

    /// <summary>The entity's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when the entity and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>False once destruction has taken effect.</summary>
    public bool IsAlive => stage.IsAlive();

    /// <summary>
    /// True from a destruction request for the entity or one of its ancestors (or the start of an immediate
    /// destruction) until the destruction takes effect: the children go with their parent.
    /// </summary>
    public bool IsPendingDestruction
    {
        get
        {
            for (var e = this; e is not null; e = e.parent)
            {
                if (e.stage.IsDestructionUnderWay())
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The parent, or null for a root.</summary>
    public Entity? Parent => parent;

    /// <summary>The topmost ancestor (the entity itself for a root).</summary>
    public Entity Root
    {
        get
        {
            var e = this;
            while (e.parent is not null)
            {
                e = e.parent;
            }

            return e;
        }
    }

    /// <summary>The scene this entity's root belongs to.</summary>
    public SceneInstance? Scene => Root.scene;

    /// <summary>Number of children.</summary>
    public int ChildCount => children.Count;

    /// <summary>The children in order.</summary>
    public IReadOnlyList<Entity> Children => children;

    /// <summary>The components in add order.</summary>
    public IReadOnlyList<Component> Components => components;

    internal List<Entity> ChildList => children;

    internal List<Component> ComponentList => components;

    /// <summary>Number of components with a contact hook, so that physics records contact details only where heard.</summary>
    internal int ContactListeners { get; private set; }

    /// <summary>Number of components with a trigger hook, so that physics fills trigger reports only where heard.</summary>
    internal int TriggerListeners { get; private set; }

    /// <summary>Number of components with a trigger stay hook, so that the stays of every step go only where heard.</summary>
    internal int TriggerStayListeners { get; private set; }

    /// <summary>
    /// Whether this root survives single scene loads. Refused on entities that are not roots.
    /// </summary>
    public bool KeepAcrossLoads
    {
        get => keepAcrossLoads;
        set
        {
            if (parent is not null)
            {
                World.Log.Warning("Keep-across-loads refused: only roots can be kept", this);
                return;
            }

            keepAcrossLoads = value;
        }
    }

    /// <summary>The path of names from the root, such as <c>/101Home/Lever/Handle</c>.</summary>
    public string Path
    {
        get
        {
            if (parent is null)
            {
                return "/" + name;
            }

            var names = new List<string>();
            for (var e = this; e is not null; e = e.parent)
            {
                names.Add(e.name);
            }

            names.Reverse();
            return "/" + string.Join('/', names);
        }
    }

    /// <summary>The child at the given index.</summary>
    public Entity GetChild(int index) => children[index];

    /// <summary>Sets the own active flag; activation and deactivation run their hooks at once.</summary>
    public void SetActive(bool value)
    {
        World.CheckThread();
        if (!IsAlive)
        {
            World.RefuseOnDead("activate", this);
            return;
        }

        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        World.Lifecycle.RefreshActivation(this);
    }

    /// <summary>
    /// Moves the entity under a new parent (null: a root of the active scene, last in root order), keeping its
    /// world pose unless <paramref name="keepWorldPose"/> is false. Cycles are refused.
    /// </summary>
    public void SetParent(Entity? newParent, bool keepWorldPose = true)
    {
        World.CheckThread();
        if (!IsAlive)
        {
            World.RefuseOnDead("reparent", this);
            return;
        }

        if (newParent is not null)
        {
            if (!newParent.IsAlive)
            {
                World.Log.Warning($"Reparenting under the destroyed entity {newParent.name} refused", this);
                return;
            }

            if (newParent.World != World)
            {
                throw new InvalidOperationException("An entity cannot be parented to an entity of another world.");
            }

            for (var e = newParent; e is not null; e = e.parent)
            {
                if (e == this)
                {
                    World.Log.Warning($"Reparenting under {newParent.Path} refused: it would make a cycle", this);
                    return;
                }
            }
        }

        if (newParent == parent && newParent is not null)
        {
            return;
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        if (parent is null)
        {
            World.RemoveRoot(this);
        }
        else
        {
            parent.children.Remove(this);
        }

        parent = newParent;
        if (newParent is null)
        {
            keepAcrossLoads = false;
            World.AddRoot(this, World.Scenes.ActiveScene);
        }
        else
        {
            keepAcrossLoads = false;
            scene = null;
            newParent.children.Add(this);
        }

        if (keepWorldPose)
        {
            SetWorldPoseAfterReparent(worldPosition, worldRotation, worldScale);
        }
        else
        {
            TouchTransform();
        }

        World.Lifecycle.HierarchyChanged();
        World.Lifecycle.RefreshActivation(this);
    }

    /// <summary>Moves this child to the given index among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = parent?.children;
        if (list is null)
        {
            return;
        }

        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        World.Lifecycle.HierarchyChanged();
    }

    /// <summary>Adds a component of the given type; on an active entity it wakes and enables before returning.</summary>
    public T Add<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds a component of the given type, which must derive from <see cref="Component"/>.</summary>
    public Component? Add(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            World.Log.Warning($"Cannot add {type.Name}: not a concrete component type", this);
            return null;
        }

        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    internal bool Attach(Component component, bool runBatch = true)
    {
        World.CheckThread();
        if (!IsAlive)
        {
            World.RefuseOnDead("add a component to", this);
            component.stage = LifeStage.Destroyed;
            return false;
        }

        component.entity = this;
        component.hooks = HookSet.For(component.GetType());
        components.Add(component);
        if (component.hooks.Has(Hooks.Contact))
        {
            ContactListeners++;
            World.Physics.ContactListenersChanged();
        }

        if (component.hooks.Has(Hooks.Trigger))
        {
            TriggerListeners++;
            World.Physics.TriggerListenersChanged();
        }

        if (component.hooks.Has(Hooks.TriggerStay))
        {
            TriggerStayListeners++;
            World.Physics.TriggerListenersChanged();
        }

        World.Lifecycle.ComponentAdded(component, runBatch);
        return true;
    }

    internal void DetachComponent(Component component)
    {
        if (!components.Remove(component))
        {
            return;
        }

        if (component.hooks.Has(Hooks.Contact))
        {
            ContactListeners--;
            World.Physics.ContactListenersChanged();
        }

        if (component.hooks.Has(Hooks.Trigger))
        {
            TriggerListeners--;
            World.Physics.TriggerListenersChanged();
        }

        if (component.hooks.Has(Hooks.TriggerStay))
        {
            TriggerStayListeners--;
            World.Physics.TriggerListenersChanged();
        }
    }

    /// <summary>Asks for destruction at the end of the frame; the entity stays fully alive until then.</summary>
    public void Destroy() => World.RequestDestroy(this);

    /// <summary>Destroys the entity and its subtree now; the rest of the calling hook still runs.</summary>
    public void DestroyImmediate()
    {
        World.CheckThread();
        if (stage >= LifeStage.Destroying)
        {
            return;
        }

        World.Lifecycle.DestroyEntityNow(this);
    }

    // ---- lookups ----

    /// <summary>The first component on this entity of type <typeparamref name="T"/> (or derived, or implementing it).</summary>
    public T? Get<T>()
        where T : class
    {
        if (!IsAlive)
        {
            return null;
        }

        foreach (var c in components)
        {
            if (c is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>True and the component if this entity has one of type <typeparamref name="T"/>.</summary>
    public bool TryGet<T>(out T? result)
        where T : class
    {
        result = Get<T>();
        return result is not null;
    }

    /// <summary>The first component on this entity of the given type: exactly that type, or also derived and implementing types.</summary>
    public Component? Get(Type type, bool exact = false)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsAlive)
        {
            return null;
        }

        foreach (var c in components)
        {
            if (Matches(c, type, exact))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Appends every component on this entity of type <typeparamref name="T"/> to the list.</summary>
    public void GetAll<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!IsAlive)
        {
            return;
        }

        foreach (var c in components)
        {
            if (c is T match)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on this entity or its descendants, depth-first; a child
    /// whose own flag is off is skipped with its subtree unless <paramref name="includeInactive"/> is set.
    /// </summary>
    public T? GetInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!IsAlive)
        {
            return null;
        }

        var own = Get<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in children)
        {
            if (!includeInactive && !child.activeSelf)
            {
                continue;
            }

            var found = child.GetInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on this entity and its descendants, depth-first.</summary>
    public void GetAllInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!IsAlive)
        {
            return;
        }

        GetAll(results);
        foreach (var child in children)
        {
            if (!includeInactive && !child.activeSelf)
            {
                continue;
            }

            child.GetAllInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> up the parent chain, nearest first, whatever the flags.</summary>
    public T? GetInParents<T>(bool includeSelf = true)
        where T : class
    {
        if (!IsAlive)
        {
            return null;
        }

        for (var e = includeSelf ? this : parent; e is not null; e = e.parent)
        {
            var found = e.Get<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> up the parent chain, nearest first.</summary>
    public void GetAllInParents<T>(List<T> results, bool includeSelf = true)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!IsAlive)
        {
            return;
        }

        for (var e = includeSelf ? this : parent; e is not null; e = e.parent)
        {
            e.GetAll(results);
        }
    }

    /// <summary>The descendant at a relative path <c>a/b</c>: the first exact name per level, inactive included.</summary>
    public Entity? FindChild(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        if (!IsAlive)
        {
            return null;
        }

        var current = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Entity? next = null;
            foreach (var child in current.children)
            {
                if (child.name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>True if this entity is the given one or lies below it.</summary>
    public bool IsDescendantOf(Entity other)
    {
        for (var e = this; e is not null; e = e.parent)
        {
            if (e == other)
            {
                return true;
            }
        }

        return false;
    }

    internal static bool Matches(Component c, Type type, bool exact) =>
        exact ? c.GetType() == type : type.IsInstanceOfType(c);

    internal void SetActiveSilently(bool value) => activeSelf = value;

    internal void SetKeepSilently(bool value) => keepAcrossLoads = value;

    /// <inheritdoc />
    public override string ToString() => Path;
}
