using System;
using System.Collections.Generic;

namespace Brassholm.Engine;

/// <summary>
/// Scenes of the world and their loads. A single load replaces everything not kept across loads; an additive load
/// adds a scene (copies of one scene may sit side by side). Asynchronous loads are ready a set number of frames after
/// the request and may be held back; held loads never block each other.
/// </summary>
public sealed class SceneSystem : IDisposable
{
    /// <summary>The name of the scene that holds roots kept across single loads.</summary>
    public const string KeptSceneName = "KeptAcrossLoads";

    private readonly World world;
    private readonly Dictionary<string, Action<SceneBuilder>> builders = new(StringComparer.Ordinal);
    private readonly List<SceneInstance> scenes = [];
    private readonly List<SceneInstance> loadedView = [];
    private readonly List<SceneLoadOperation> pending = [];
    private readonly List<SceneLoadOperation> queue = [];
    private readonly List<Entity> rootScratch = [];
    private long handles;
    private long requests;
    private int latency;
    private SceneInstance? kept;

    internal SceneSystem(World world)
    {
        this.world = world;
        ActiveScene = new SceneInstance(world, "", ++handles);
        scenes.Add(ActiveScene);
        latency = world.Options.LoadLatencyFrames;
        if (latency < 1)
        {
            world.Log.Warning($"A load latency of {latency} frames refused: asynchronous loads take at least 1 frame");
            latency = 1;
        }
    }

    /// <summary>The scene run-time objects belong to: the last single load's, at first the empty scene.</summary>
    public SceneInstance ActiveScene { get; private set; }

    /// <summary>Frames from an asynchronous request to the scene being ready (at least 1).</summary>
    public int LoadLatencyFrames
    {
        get => latency;
        set
        {
            if (value < 1)
            {
                world.Log.Warning($"A load latency of {value} frames refused: asynchronous loads take at least 1 frame");
                return;
            }

            latency = value;
        }
    }

    /// <summary>The scenes that have objects, in load order (a list the next call reuses).</summary>
    public IReadOnlyList<SceneInstance> Loaded
    {
        get
        {
            loadedView.Clear();
            foreach (var scene in scenes)
            {
                if (scene.RootCount > 0)
                {
                    loadedView.Add(scene);
                }
            }

            return loadedView;
        }
    }

    /// <summary>Asynchronous loads not yet done.</summary>
    public int PendingCount
    {
        get
        {
            var count = 0;
            foreach (var op in pending)
            {
                count += op.IsDone ? 0 : 1;
            }

            return count + queue.Count;
        }
    }

    internal World World => world;

    /// <summary>The first loaded scene with that name, or null.</summary>
    public SceneInstance? GetByName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var scene in scenes)
        {
            if (scene.RootCount > 0 && scene.Name == name)
            {
                return scene;
            }
        }

        return null;
    }

    /// <summary>
    /// Registers a scene built in code; it wins over a document of the same name. The builder gets the scene's root
    /// (named as the scene) and fills it before anything wakes.
    /// </summary>
    public void Register(string name, Action<SceneBuilder> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        if (ContentPaths.CheckSceneName(name) is { } problem)
        {
            world.Log.Warning($"Scene \"{name}\" refused: {problem}");
            return;
        }

        builders[name] = build;
    }

    /// <summary>True if a builder is registered for the name or its document exists.</summary>
    public bool Exists(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return ContentPaths.CheckSceneName(name) is null && (builders.ContainsKey(name) || world.Resources.HasSceneDocument(name));
    }

    /// <summary>Loads a scene at the end of this frame (phase 11).</summary>
    public SceneLoadOperation Load(string name, SceneLoadMode mode = SceneLoadMode.Single) => Request(name, mode, asynchronous: false);

    /// <summary>Starts an asynchronous load; the scene is ready <see cref="LoadLatencyFrames"/> frames later.</summary>
    public SceneLoadOperation LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single) => Request(name, mode, asynchronous: true);

    private SceneLoadOperation Request(string name, SceneLoadMode mode, bool asynchronous)
    {
        ArgumentNullException.ThrowIfNull(name);
        world.CheckThread();
        // Between frames a request belongs to the frame about to run.
        var frame = world.Clock.FrameCount + (world.CurrentPhase == FramePhase.Idle ? 1 : 0);
        var op = new SceneLoadOperation(name, mode, asynchronous, frame, frame + latency, ++requests);
        if (ContentPaths.CheckSceneName(name) is { } problem)
        {
            world.Log.Warning($"Scene load of \"{Printable(name)}\" refused: {problem}");
            op.Finish(world.Clock.FrameCount, null);
            return op;
        }

        if (!builders.ContainsKey(name) && !world.Resources.HasSceneDocument(name))
        {
            world.Log.Error($"Scene \"{name}\" cannot be loaded: no builder is registered and {DocumentLabel(name)} does not exist");
            op.Finish(world.Clock.FrameCount, null);
            return op;
        }

        (asynchronous ? pending : queue).Add(op);
        return op;
    }

    /// <summary>Phase 6: progress of asynchronous loads, activation of ready additive ones, queueing of ready single ones.</summary>
    internal void UpdateLoads()
    {
        if (pending.Count == 0)
        {
            return;
        }

        var now = world.Clock.FrameCount;
        for (var i = 0; i < pending.Count; i++)
        {
            var op = pending[i];
            if (op.IsDone || op.Queued || now < op.ReadyFrame)
            {
                continue;
            }

            if (!op.IsReady)
            {
                if (!Prepare(op))
                {
                    op.Finish(now, null);
                    continue;
                }

                op.MarkReady();
            }

            if (!op.AllowActivation)
            {
                continue;
            }

            if (op.Mode == SceneLoadMode.Additive)
            {
                op.Finish(now, Build(op));
            }
            else
            {
                op.Queued = true;
                queue.Add(op);
            }
        }

        pending.RemoveAll(static op => op.IsDone || op.Queued);
    }

    /// <summary>Phase 11: applies queued single and additive synchronous loads in queue order; true if any ran.</summary>
    internal bool ApplyQueuedLoads()
    {
        // A single load allowed after this frame's phase 6 still replaces in this frame.
        for (var i = 0; i < pending.Count; i++)
        {
            var op = pending[i];
            if (op.Mode == SceneLoadMode.Single && op.IsReady && op.AllowActivation && !op.Queued && !op.IsDone)
            {
                op.Queued = true;
                queue.Add(op);
            }
        }

        if (queue.Count == 0)
        {
            return false;
        }

        pending.RemoveAll(static op => op.IsDone || op.Queued);

        // Loads asked for by the hooks of these loads wait for the next frame, so a scene that loads itself cannot loop.
        var count = queue.Count;
        var now = world.Clock.FrameCount;
        for (var i = 0; i < count; i++)
        {
            var op = queue[i];
            if (op.Source is null && !Prepare(op))
            {
                op.Finish(now, null);
                continue;
            }

            if (op.Mode == SceneLoadMode.Single)
            {
                DestroyAllButKept();
            }

            op.Finish(now, Build(op));
        }

        queue.RemoveRange(0, count);
        return true;
    }

    internal void OnRootRemoved(SceneInstance scene)
    {
        if (scene.RootCount == 0 && scene != ActiveScene)
        {
            scenes.Remove(scene);
        }
    }

    /// <summary>Reads the scene's builder or document; false (logged) if the document cannot be read.</summary>
    private bool Prepare(SceneLoadOperation op)
    {
        if (builders.TryGetValue(op.SceneName, out var build))
        {
            op.Source = new SceneSource(build, null);
            return true;
        }

        var document = world.Resources.ReadSceneDocument(op.SceneName, out var problem);
        if (document is not null)
        {
            op.Source = new SceneSource(null, document);
            return true;
        }

        world.Log.Error($"{DocumentLabel(op.SceneName)}: {problem}; the scene {op.SceneName} was not loaded");
        return false;
    }

    private SceneInstance Build(SceneLoadOperation op)
    {
        var source = op.Source!;
        op.Source = null;
        var scene = new SceneInstance(world, op.SceneName, ++handles);
        scenes.Add(scene);
        if (op.Mode == SceneLoadMode.Single)
        {
            var previous = ActiveScene;
            ActiveScene = scene;
            if (previous.RootCount == 0)
            {
                scenes.Remove(previous);
            }
        }

        Entity root;
        List<Entity>? extraRoots = null;
        if (source.Build is { } build)
        {
            root = world.CreateDetached(op.SceneName, null, scene);
            var builder = new SceneBuilder(root, scene);
            try
            {
                build(builder);
            }
            catch (Exception ex)
            {
                world.Log.Error($"The builder of scene {op.SceneName} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }

            extraRoots = builder.ExtraRoots;
        }
        else
        {
            using var document = source.Document!;
            var ctx = new DocumentContext(world, DocumentLabel(op.SceneName));
            scene.DocumentLabel = ctx.FileLabel;
            root = DocumentTree.Build(ctx, document.Document.RootElement, op.SceneName, scene);
        }

        scene.Root = root;
        world.ActivateBuiltTree(root);
        if (extraRoots is not null)
        {
            foreach (var extra in extraRoots)
            {
                world.ActivateBuiltTree(extra);
            }
        }

        return scene;
    }

    private void DestroyAllButKept()
    {
        rootScratch.Clear();
        rootScratch.AddRange(world.Roots);
        foreach (var root in rootScratch)
        {
            if (!root.IsAlive)
            {
                continue;
            }

            if (root.KeepAcrossLoads)
            {
                MoveToKept(root);
            }
            else
            {
                world.Lifecycle.DestroyEntityNow(root);
            }
        }

        rootScratch.Clear();
    }

    private void MoveToKept(Entity root)
    {
        kept ??= new SceneInstance(world, KeptSceneName, ++handles);
        if (root.scene == kept)
        {
            return;
        }

        if (!scenes.Contains(kept))
        {
            scenes.Add(kept);
        }

        var from = root.scene;
        root.scene = kept;
        kept.RootCount++;
        if (from is not null)
        {
            from.RootCount--;
            OnRootRemoved(from);
        }
    }

    private static string DocumentLabel(string name) => ResourceCache.SceneDocumentLabel(name);

    private static string Printable(string name)
    {
        var chars = name.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]))
            {
                chars[i] = '?';
            }
        }

        return new string(chars);
    }

    /// <summary>Frees documents read for loads that never ran.</summary>
    public void Dispose()
    {
        foreach (var op in pending)
        {
            op.Source?.Document?.Dispose();
        }

        foreach (var op in queue)
        {
            op.Source?.Document?.Dispose();
        }
    }
}

/// <summary>What a scene is built from: a builder registered in code or a parsed document.</summary>
internal sealed record SceneSource(Action<SceneBuilder>? Build, SceneDocument? Document);
