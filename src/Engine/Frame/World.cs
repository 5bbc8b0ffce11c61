using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Threading;

namespace Brassholm.Engine;

/// <summary>
/// Owns every object, scene, clock and service of one running game. Worlds share nothing mutable, so several can
/// run side by side on separate threads; state-changing calls from another thread throw.
/// </summary>
public sealed partial class World : IDisposable
{
    // Set for the span of the world's construction, frame, hooks, disposal, workers and entered scopes, so that code
    // they run finds its world; outside them a thread has no current world, so a static never reads a world by accident.
    [ThreadStatic]
    internal static World? current;

    // Counts every change of the current world, on any thread: the frame's step passes compare it after each hook
    // instead of reading the thread's own slot, to find a hook that made another world current. Worlds on other
    // threads count too, so the increment is atomic: a lost one could hide a change made on this thread.
    private static int currentChanges;

    /// <summary>The number of changes of the current world so far, on all threads.</summary>
    internal static int CurrentChanges => Volatile.Read(ref currentChanges);

    /// <summary>Makes the world current on this thread, counting the change.</summary>
    internal static void MakeCurrent(World? world)
    {
        current = world;
        Interlocked.Increment(ref currentChanges);
    }

    private readonly int ownerThread;
    private readonly List<Entity> roots = [];
    private readonly List<object> destroyQueue = [];
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly List<IDisposable> ownedResources = [];
    private long entityIds;
    private long poseStamps;
    private bool? pendingFocus;
    private bool disposed;

    /// <summary>Builds a world; its game state starts empty, each slot made on first use.</summary>
    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        State = new WorldState();
        ownerThread = Environment.CurrentManagedThreadId;
        Log = new Logger { DebugEnabled = Options.DebugLog };
        Clock = new FrameClock(Log, Options.FixedStepNanoseconds);
        Log.SetFrameSource(() => Clock.FrameCount);
        if (Options.Capture is not null)
        {
            Log.AddSink(Options.Capture);
        }

        if (Options.LogToStandardError)
        {
            Log.AddSink(new StandardErrorSink());
        }

        FolderLockRefusal? lockRefused = null;
        if (Options.DataFolder is not null && DataFolderLock.TryTake(Options.DataFolder, Options.OpenFolderLock, Options.ProbeFolderWrites, out lockRefused) is { } folderLock)
        {
            ownedResources.Add(folderLock);
        }

        var folderHeld = lockRefused is not null;

        // A second instance on the folder leaves the first one's log file alone too, and a folder that takes no
        // writes has none to open.
        if (Options.LogToFile && Options.DataFolder is not null && !folderHeld)
        {
            try
            {
                var sink = new FileLogSink(Options.DataFolder);
                Log.AddSink(sink);
                ownedResources.Add(sink);
            }
            catch (Exception ex) when (ex is System.IO.IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not open the log file in {Options.DataFolder}: {ex.Message}");
            }
        }

        Delivery = new HookDelivery(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Random = new RandomSource(Options.Seed);

        // Current while it builds, for the content its settings load; the thread's world before it is current again after.
        var previous = current;
        MakeCurrent(this);
        try
        {
            Storage = new DataStorage(this, readOnly: folderHeld, lockRefused?.InShort);
            if (lockRefused is { Unwritable: true, Unreadable: true } closed)
            {
                Log.Error($"Storage: the data folder {Storage.Folder} {closed.Reason}; this instance can neither read nor write it, so the saves there are not seen and its progress and changed settings will not be kept");
            }
            else if (lockRefused is { Unwritable: true } unwritable)
            {
                Log.Error($"Storage: the data folder {Storage.Folder} {unwritable.Reason}; this instance reads it but writes nothing, so its progress and changed settings will not be kept");
            }
            else if (lockRefused is { } held)
            {
                Log.Warning($"Storage: the data folder {Storage.Folder} {held.Reason}; this instance reads it but writes nothing, so its progress and changed settings are not kept");
            }

            // A minute old at least: another world on this folder may be writing right now.
            Storage.RemoveInterruptedWrites(TimeSpan.FromMinutes(1));
            Preferences = new PreferenceStore(this);
            Platform = new PlatformServices(this);
            Input = new InputState(this);
            Resources = new ResourceCache(this);
            RegisterLoaders(Resources);
            Scenes = new SceneSystem(this);
            Physics = new PhysicsWorld(this);
            Animation = new AnimationSystem(this);
            Audio = new AudioSystem(this);
            Graphics = new GraphicsSystem(this);
            Gui = new GuiSystem(this);
            ApplyProjectSettings();
        }
        finally
        {
            MakeCurrent(previous);
        }
    }

    /// <summary>Resource path of the optional physics settings.</summary>
    public const string PhysicsSettingsPath = "Settings/Physics";

    /// <summary>Resource path of the optional input settings.</summary>
    public const string InputSettingsPath = "Settings/Input";

    /// <summary>The world whose frame, hook or worker runs on this thread, or that the thread entered; null outside them.</summary>
    public static World? Current => current;

    /// <summary>The current world, for static code that needs one: without it the call is a programming error and throws.</summary>
    public static World RequireCurrent() => current ?? throw NoCurrent("world");

    /// <summary>The exception for reaching <paramref name="what"/> on a thread with no current world.</summary>
    internal static InvalidOperationException NoCurrent(string what) =>
        new($"No world is current on thread {Environment.CurrentManagedThreadId}, so there is no {what} to reach; run the code from a world's frame, a thread started with World.StartWorker, or a scope of World.Enter.");

    /// <summary>The game state this world owns, reached through <see cref="WorldSlot{T}"/>.</summary>
    public WorldState State { get; }

    /// <summary>The options the world was built with.</summary>
    public WorldOptions Options { get; }

    /// <summary>The world's log.</summary>
    public Logger Log { get; }

    /// <summary>The world's clocks.</summary>
    public FrameClock Clock { get; }

    /// <summary>The local date and time of the world's calendar clock (<see cref="WorldOptions.WallClock"/>).</summary>
    public System.DateTimeOffset LocalTime => (Options.WallClock ?? System.TimeProvider.System).GetLocalNow();

    /// <summary>The shared seedable random source.</summary>
    public RandomSource Random { get; }

    /// <summary>Files in the data folder.</summary>
    public DataStorage Storage { get; }

    /// <summary>The preference store.</summary>
    public PreferenceStore Preferences { get; }

    /// <summary>Platform and device stand-ins.</summary>
    public PlatformServices Platform { get; }

    /// <summary>Keys, axes, pads, touches and mouse.</summary>
    public InputState Input { get; }

    /// <summary>Resources loaded by path.</summary>
    public ResourceCache Resources { get; }

    /// <summary>Scenes and their loads.</summary>
    public SceneSystem Scenes { get; }

    /// <summary>The 2D physics simulation.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Animation players, state machines and emitters.</summary>
    public AnimationSystem Animation { get; }

    /// <summary>Sound sources, the listener and the mixer.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Cameras, renderers, lights and the presentation backend.</summary>
    public GraphicsSystem Graphics { get; }

    /// <summary>The immediate-mode GUI.</summary>
    public GuiSystem Gui { get; }

    /// <summary>The phase the frame is in.</summary>
    public FramePhase CurrentPhase { get; private set; }

    /// <summary>True once <see cref="Quit"/> was called; the host ends the run after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The roots in the order they became roots.</summary>
    public IReadOnlyList<Entity> Roots => roots;

    internal List<Entity> RootList => roots;

    internal Lifecycle Lifecycle { get; }

    /// <summary>Calls components' hooks and logs their failures.</summary>
    internal HookDelivery Delivery { get; }

    internal RoutineScheduler Routines { get; }

    internal InvokeScheduler Invokes { get; }

    // Each subsystem reads its own kinds of content; file extensions are tried in this order.
    private static void RegisterLoaders(ResourceCache resources)
    {
        ObjectLoaders.Register(resources);
        DrawingLoaders.Register(resources);
        AnimationLoaders.Register(resources);
        InputLoaders.Register(resources);
        PhysicsLoaders.Register(resources);
        AudioLoaders.Register(resources);
    }

    // Project settings come from the content folder when it has them; the built-in defaults serve otherwise.
    private void ApplyProjectSettings()
    {
        if (Resources.LoadOptional<PhysicsSettings>(PhysicsSettingsPath) is { } physics)
        {
            Physics.Configure(physics);
        }

        if (Options.InputSettings is null && Resources.LoadOptional<InputSettings>(InputSettingsPath) is { } input)
        {
            Input.ApplySettings(input);
        }
    }

    /// <summary>Throws if called from a thread other than the world's own.</summary>
    public void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != ownerThread)
        {
            throw new InvalidOperationException("This world belongs to another thread; post the work with World.Post.");
        }
    }

    /// <summary>Creates an active entity: a root of the active scene, or a child of the given parent.</summary>
    public Entity CreateEntity(string name, Entity? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckThread();
        var entity = new Entity(this, name);
        if (parent is not null && parent.IsAlive)
        {
            entity.parent = parent;
            parent.ChildList.Add(entity);
        }
        else
        {
            if (parent is not null)
            {
                Log.Warning($"Creating {name} under a destroyed parent; it becomes a root instead");
            }

            AddRoot(entity, Scenes.ActiveScene);
        }

        entity.TouchTransform();
        Lifecycle.HierarchyChanged();
        Lifecycle.RefreshActivation(entity);
        return entity;
    }

    /// <summary>
    /// Creates an inactive-in-waiting entity for building a tree whose hooks must wait until the whole tree exists;
    /// finish with <see cref="ActivateBuiltTree"/>.
    /// </summary>
    internal Entity CreateDetached(string name, Entity? parent, SceneInstance? scene)
    {
        CheckThread();
        var entity = new Entity(this, name);
        if (parent is not null)
        {
            entity.parent = parent;
            parent.ChildList.Add(entity);
        }
        else
        {
            AddRoot(entity, scene ?? Scenes.ActiveScene);
        }

        entity.TouchTransform();
        Lifecycle.HierarchyChanged();
        return entity;
    }

    /// <summary>Runs the activation batch of a tree built with <see cref="CreateDetached"/>.</summary>
    internal void ActivateBuiltTree(Entity root) => Lifecycle.ActivateBuiltTree(root);

    /// <summary>Asks for an entity's destruction at the end of the frame.</summary>
    public void Destroy(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        RequestDestroy(entity);
    }

    internal void RequestDestroy(Entity entity)
    {
        CheckThread();
        if (entity.stage >= LifeStage.DestroyPending)
        {
            return;
        }

        entity.stage = LifeStage.DestroyPending;
        destroyQueue.Add(entity);
    }

    internal void RequestDestroy(Component component)
    {
        CheckThread();
        if (component.stage >= LifeStage.DestroyPending)
        {
            return;
        }

        component.stage |= LifeStage.DestroyPending;
        destroyQueue.Add(component);
    }

    /// <summary>Queues work from any thread; it runs on the world's thread at the start of phase 5, in posting order.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        posted.Enqueue(work);
    }

    /// <summary>
    /// Starts a background thread on which this world is current, so the work reaches the world's own game state;
    /// it may read that state and post to the world, and an exception it raises is logged and ends the thread.
    /// </summary>
    public System.Threading.Thread StartWorker(string name, Action body)
    {
        var thread = CreateWorker(name, body);
        thread.Start();
        return thread;
    }

    /// <summary>Makes, without starting it, the background thread <see cref="StartWorker"/> would start.</summary>
    public System.Threading.Thread CreateWorker(string name, Action body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return new System.Threading.Thread(() => RunWorker(name, body)) { IsBackground = true, Name = name };
    }

    private void RunWorker(string name, Action body)
    {
        current = this;
        try
        {
            body();
        }
        catch (Exception ex)
        {
            // An exception escaping a thread would end the process.
            Log.Error($"{ex.GetType().Name} on the worker thread '{name}': {ex.Message}");
        }
        finally
        {
            current = null;
        }
    }

    /// <summary>Makes this world current on this thread until the returned scope is disposed, which restores the one before.</summary>
    public WorldScope Enter()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var previous = current;
        if (previous != this)
        {
            MakeCurrent(this);
        }

        return new WorldScope(this, previous);
    }

    /// <summary>Ends a scope of <see cref="Enter"/>: the world before it is current again, unless the scope was left out of turn.</summary>
    internal void Leave(World? previous, int thread)
    {
        if (Environment.CurrentManagedThreadId != thread)
        {
            throw new InvalidOperationException("A world scope was entered on another thread; leave it on the thread that entered it.");
        }

        if (current != this)
        {
            // Disposal ends every scope of the world: the one it cleared gets the world before it back, others stay.
            if (!disposed)
            {
                Log.Warning("Refused to leave a world scope while another world is current on the thread: scopes end in the reverse order they began");
            }
            else if (current is null && previous is { disposed: false })
            {
                MakeCurrent(previous);
            }

            return;
        }

        MakeCurrent(previous is { disposed: false } ? previous : null);
    }

    /// <summary>Ends the run after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Tells the world the application gained or lost focus; delivered in the next frame's phase 1.</summary>
    public void SetFocus(bool focused) => pendingFocus = focused;

    /// <summary>Registers something the world frees when it is disposed.</summary>
    public void Own(IDisposable resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        ownedResources.Add(resource);
    }

    // ---- lookups ----

    /// <summary>
    /// The first active entity, in hierarchy order, with the given name; or, for a path <c>/Root/Child</c>, the entity
    /// at that path from the first active root of that name.
    /// </summary>
    public Entity? Find(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        if (nameOrPath.Contains('/', StringComparison.Ordinal))
        {
            // The path is walked part by part in place: objects that poll for one not there yet look it up every frame.
            var rest = 0;
            if (!NextPart(nameOrPath, ref rest, out var first))
            {
                return null;
            }

            if (nameOrPath[0] == '/')
            {
                foreach (var root in roots)
                {
                    if (root.activeInHierarchy && root.Name.AsSpan().SequenceEqual(nameOrPath.AsSpan(first)))
                    {
                        var found = Descend(root, nameOrPath, rest);
                        if (found is not null)
                        {
                            return found;
                        }
                    }
                }

                return null;
            }

            foreach (var root in roots)
            {
                var found = FindRelative(root, nameOrPath, first, rest);
                if (found is not null)
                {
                    return found;
                }
            }

            return null;
        }

        foreach (var root in roots)
        {
            var found = FindByName(root, nameOrPath);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active entity (or any, if asked), in hierarchy order.</summary>
    public T? FindOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var root in roots)
        {
            var found = includeInactive ? root.GetInChildren<T>(true) : (root.activeInHierarchy ? root.GetInChildren<T>() : null);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on active entities (or all), in hierarchy order.</summary>
    public void FindAllOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var root in roots)
        {
            if (includeInactive || root.activeInHierarchy)
            {
                root.GetAllInChildren(results, includeInactive);
            }
        }
    }

    // The next non-empty part of a path from position at, which moves past it; false when none is left.
    private static bool NextPart(string path, ref int at, out Range part)
    {
        while (at < path.Length && path[at] == '/')
        {
            at++;
        }

        var start = at;
        while (at < path.Length && path[at] != '/')
        {
            at++;
        }

        part = start..at;
        return at > start;
    }

    // The entity below from at the path's parts from position at: the first active child of each name.
    private static Entity? Descend(Entity from, string path, int at)
    {
        var current = from;
        while (NextPart(path, ref at, out var part))
        {
            var name = path.AsSpan(part);
            Entity? next = null;
            foreach (var child in current.ChildList)
            {
                if (child.activeInHierarchy && child.Name.AsSpan().SequenceEqual(name))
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

    private static Entity? FindRelative(Entity entity, string path, Range first, int rest)
    {
        if (!entity.activeInHierarchy)
        {
            return null;
        }

        if (entity.Name.AsSpan().SequenceEqual(path.AsSpan(first)))
        {
            var found = Descend(entity, path, rest);
            if (found is not null)
            {
                return found;
            }
        }

        foreach (var child in entity.ChildList)
        {
            var found = FindRelative(child, path, first, rest);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static Entity? FindByName(Entity entity, string name)
    {
        if (!entity.activeInHierarchy)
        {
            return null;
        }

        if (entity.Name == name)
        {
            return entity;
        }

        foreach (var child in entity.ChildList)
        {
            var found = FindByName(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    // ---- internals shared by the lifecycle, routines and modules ----

    internal long NextEntityId() => ++entityIds;

    internal long NextPoseStamp() => ++poseStamps;

    internal void AddRoot(Entity entity, SceneInstance scene)
    {
        entity.scene = scene;
        roots.Add(entity);
        scene.RootCount++;
    }

    internal void RemoveRoot(Entity entity)
    {
        // Disposal destroys the roots from the last: looking there first keeps tearing down a level linear.
        var at = roots.Count > 0 && roots[^1] == entity ? roots.Count - 1 : roots.IndexOf(entity);
        if (at >= 0)
        {
            roots.RemoveAt(at);
        }

        if (entity.scene is not null)
        {
            entity.scene.RootCount--;
            Scenes.OnRootRemoved(entity.scene);
            entity.scene = null;
        }
    }

    internal void RefuseOnDead(string action, Entity entity) =>
        Log.Warning($"Refused to {action} the destroyed entity {entity.Name}", null);

    internal void RefuseOnDead(string action, Component component) =>
        Log.Warning($"Refused to {action} the destroyed component {component.GetType().Name}", null);

    internal void EndOwnedWork(Component c)
    {
        Routines.EndAll(c);
        Invokes.EndAll(c);
    }

    /// <summary>Runs quit hooks, destroys every entity with its hooks and frees native resources.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        CheckThread();
        var previous = current;
        MakeCurrent(this);
        try
        {
            Lifecycle.ForEachActive(Hooks.Quit, c => Delivery.Call(c, Hooks.Quit));
            Physics.BeginDisposal();
            for (var i = roots.Count - 1; i >= 0; i--)
            {
                if (i < roots.Count)
                {
                    Lifecycle.DestroyEntityNow(roots[i]);
                }
            }

            disposed = true;
            DisposeModules();
            Log.Flush();
            for (var i = ownedResources.Count - 1; i >= 0; i--)
            {
                try
                {
                    ownedResources[i].Dispose();
                }
                catch (Exception ex)
                {
                    Log.Error($"Failed to free a resource: {ex.Message}");
                }
            }
        }
        finally
        {
            MakeCurrent(previous == this ? null : previous);
        }

        Disposed?.Invoke(this);
    }

    /// <summary>Raised once, at the end of <see cref="Dispose"/>, after everything the world held is freed.</summary>
    public event Action<World>? Disposed;

    private void DisposeModules()
    {
        object[] modules = [Gui, Graphics, Audio, Animation, Physics, Scenes, Resources, Input, Platform, Preferences, Storage];
        foreach (var module in modules)
        {
            if (module is IDisposable disposable)
            {
                try
                {
                    disposable.Dispose();
                }
                catch (Exception ex)
                {
                    Log.Error($"Failed to shut down {module.GetType().Name}: {ex.Message}");
                }
            }
        }
    }
}
