using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Background-loading priorities.</summary>
public enum LoadingPriority
{
    /// <summary>Loads share the time with the game.</summary>
    Normal,

    /// <summary>Loads take what they need; used while the game is paused for loading.</summary>
    High,
}

/// <summary>
/// Loads one scene additively in an object of its own, with its activation held back until the in-game manager allows
/// it. Normal loads run one at a time; batch loads start at once.
/// </summary>
public sealed class SceneLoader : Behavior
{
    /// <summary>Names of the scenes whose load has been taken on and not finished.</summary>
    public static List<string> loadingScenes => Statics.loadingScenes;

    /// <summary>Asynchronous loads running now.</summary>
    public static int numLoadingScenes
    {
        get => Statics.numLoadingScenes;
        set => Statics.numLoadingScenes = value;
    }

    /// <summary>Loader components in existence.</summary>
    public static int numLoaders
    {
        get => Statics.numLoaders;
        set => Statics.numLoaders = value;
    }

    /// <summary>The priority found in force when first asked.</summary>
    public static LoadingPriority standardLoadingPriority
    {
        get => Statics.standardLoadingPriority;
        set => Statics.standardLoadingPriority = value;
    }

    /// <summary><see cref="standardLoadingPriority"/> has been taken.</summary>
    public static bool standardLoadingPriorityInitialized
    {
        get => Statics.standardLoadingPriorityInitialized;
        set => Statics.standardLoadingPriorityInitialized = value;
    }

    private static LoadingPriority backgroundLoadingPriority
    {
        get => Statics.backgroundLoadingPriority;
        set => Statics.backgroundLoadingPriority = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>The scene this loader loads.</summary>
    public string scene = string.Empty;

    /// <summary>Load without waiting for other loads.</summary>
    public bool batchLoading;

    /// <summary>Do not ask for the unloading of unused assets afterwards.</summary>
    public bool skipGarbageCollect;

    /// <summary>Free note of the requester.</summary>
    public string comment = string.Empty;

    private bool counted;
    private bool holdsName;
    private bool holdsLoadCount;

    /// <summary>The background-loading priority in force.</summary>
    public static LoadingPriority BackgroundLoadingPriority => backgroundLoadingPriority;

    /// <summary>Creates a loader object for the scene.</summary>
    public static SceneLoader? Load(string scene) => Load(scene, false, false, string.Empty);

    /// <summary>Creates a loader object for the scene, in batch mode or not.</summary>
    public static SceneLoader? Load(string scene, bool batchLoading) => Load(scene, batchLoading, false, string.Empty);

    /// <summary>Creates a loader object for the scene, optionally skipping the unloading of unused assets.</summary>
    public static SceneLoader? Load(string scene, bool batchLoading, bool skipGC) => Load(scene, batchLoading, skipGC, string.Empty);

    /// <summary>Creates a loader object "[SceneLoader (scene)]" that loads the scene when it starts.</summary>
    public static SceneLoader? Load(string scene, bool batchLoading, bool skipGC, string comment)
    {
        var world = World.RequireCurrent();
        if (scene is null)
        {
            return null;
        }

        var loaderObject = world.CreateEntity("[SceneLoader (" + scene + ")]");
        var loader = loaderObject.Add<SceneLoader>();
        loader.scene = scene;
        loader.batchLoading = batchLoading;
        loader.skipGarbageCollect = skipGC;
        loader.comment = comment ?? string.Empty;
        return loader;
    }

    /// <summary>Whether a load of the scene has been taken on and not finished.</summary>
    public static bool CurrentlyLoading(string scene) => loadingScenes.Contains(scene);

    /// <summary>Whether any loader object exists.</summary>
    public static bool AnyLoading() => numLoaders > 0;

    /// <summary>Raises the background-loading priority.</summary>
    public static void SetHighPriority()
    {
        TakeStandardPriority();
        backgroundLoadingPriority = LoadingPriority.High;
    }

    /// <summary>Restores the priority found in force when first asked.</summary>
    public static void SetStandardPriority()
    {
        TakeStandardPriority();
        backgroundLoadingPriority = standardLoadingPriority;
    }

    /// <summary>Loads the scene without a loader object, waiting its turn; ends at once when the scene is being loaded already.</summary>
    public static IEnumerator<Wait> LoadManually(string scene)
    {
        if (CurrentlyLoading(scene))
        {
            yield break;
        }

        loadingScenes.Add(scene);
        try
        {
            while (numLoadingScenes > 0)
            {
                yield return Wait.NextFrame;
            }

            numLoadingScenes++;
            try
            {
                var operation = StartHeldLoad(scene, null);
                if (operation is not null)
                {
                    yield return Wait.For(operation);
                }
            }
            finally
            {
                numLoadingScenes--;
            }
        }
        finally
        {
            // Also when the caller's routine ends early, so the name never blocks later loads.
            loadingScenes.Remove(scene);
        }
    }

    protected override void OnWake()
    {
        counted = true;
        numLoaders++;
    }

    protected override void OnStart() => StartRoutine(load(), nameof(load));

    protected override void OnDestroy()
    {
        // A loader ended early (its object destroyed by a return to the menu) gives back what it took.
        ReleaseHeld();
        if (counted)
        {
            counted = false;
            numLoaders--;
        }
    }

    private IEnumerator<Wait> load()
    {
        if (!CurrentlyLoading(scene))
        {
            loadingScenes.Add(scene);
            holdsName = true;
            if (!batchLoading)
            {
                while (numLoadingScenes > 0)
                {
                    yield return Wait.NextFrame;
                }
            }

            numLoadingScenes++;
            holdsLoadCount = true;
            var operation = StartHeldLoad(scene, this);
            if (operation is not null)
            {
                yield return Wait.For(operation);
            }

            ReleaseHeld();
        }

        Entity.Destroy();
        if (batchLoading)
        {
            World.Find("/" + scene)?.Get<Scene>()?.LoadRenderersIntoMemory(true);
        }
        else if (!skipGarbageCollect)
        {
            GCUtility.LoadingDone();
        }
    }

    private void ReleaseHeld()
    {
        if (holdsLoadCount)
        {
            holdsLoadCount = false;
            numLoadingScenes--;
        }

        if (holdsName)
        {
            holdsName = false;
            loadingScenes.Remove(scene);
        }
    }

    // Null when the load failed at once (the engine has logged why); the caller then gives its count back.
    private static SceneLoadOperation? StartHeldLoad(string scene, Component? host)
    {
        var world = host?.World ?? World.RequireCurrent();
        var operation = world.Scenes.LoadAsync(scene, SceneLoadMode.Additive);
        if (operation.IsDone)
        {
            return null;
        }

        operation.AllowActivation = false;
        if (Port<IGameSession>.Of(world) is { } session)
        {
            session.ActivateSceneWhenReady(operation);
        }
        else
        {
            world.Log.WarningOnce("SceneLoader.NoManager", "Scene loads without an in-game manager are activated by their loader");
            if (host is not null)
            {
                host.StartRoutine(AllowAfterThreeFrameEnds(operation));
            }
            else
            {
                operation.AllowActivation = true;
            }
        }

        return operation;
    }

    /// <summary>Waits for the end of the frame three times, then allows the operation's activation.</summary>
    internal static IEnumerator<Wait> AllowAfterThreeFrameEnds(BackgroundOperation operation)
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        operation.AllowActivation = true;
    }

    private static void TakeStandardPriority()
    {
        if (!standardLoadingPriorityInitialized)
        {
            standardLoadingPriority = backgroundLoadingPriority;
            standardLoadingPriorityInitialized = true;
        }
    }

    private sealed class WorldStatics
    {
        public readonly List<string> loadingScenes = [];
        public int numLoadingScenes;
        public int numLoaders;
        public LoadingPriority standardLoadingPriority;
        public bool standardLoadingPriorityInitialized;
        public LoadingPriority backgroundLoadingPriority;
    }
}
