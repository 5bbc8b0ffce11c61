using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// The component on the root of a streamed scene, whose name is the scene's name: its neighbours, checkpoints,
/// objects to reset, lights, shared templates and scene behaviours; and the registry of live scenes.
/// </summary>
[ExecutionOrder(-100)]
public sealed partial class Scene : Behavior
{
    /// <summary>The live scenes: added when a root is enabled and accepted, removed when a scene is deactivated.</summary>
    public static List<Scene> allScenes => Statics.allScenes;

    /// <summary>The objects made from shared templates, with the template each came from.</summary>
    public static List<PrefabInstance> prefabInstances => Statics.prefabInstances;

    /// <summary>Deactivated scene roots waiting for destruction.</summary>
    public static List<Entity> scenesMarkedForDeletion => Statics.scenesMarkedForDeletion;

    /// <summary>A scene whose load was ordered explicitly and is accepted once, whoever wants it.</summary>
    public static string preorderedScene
    {
        get => Statics.preorderedScene;
        set => Statics.preorderedScene = value;
    }

    /// <summary>Not used.</summary>
    public static bool firstSceneInEditor
    {
        get => Statics.firstSceneInEditor;
        set => Statics.firstSceneInEditor = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>Where the renderer pre-warm finds its cameras (the in-game manager's); registered by the menus.</summary>
    public static Provider<Func<Entity[]?>> PrewarmCameras { get; } = new();

    /// <summary>The authoring companion pointing back to this scene.</summary>
    public SceneAutoRefresh? autoRefresh;

    /// <summary>The scene is no place of its own: no nearby neighbours, never kept as on, removes nothing, adopts no travellers.</summary>
    public bool metaScene;

    /// <summary>A load of one of its neighbours is accepted even while this scene is off.</summary>
    public bool supportSceneLoaderWhileDisabled;

    /// <summary>Authoring data, not read by code.</summary>
    public Checkpoint? testCheckpoint;

    /// <summary>Entering the scene marks it as detected on the map.</summary>
    public bool sceneIsOnMap = true;

    /// <summary>The checkpoints; the position is the checkpoint index saves record.</summary>
    public Checkpoint[] checkpoints = [];

    /// <summary>The scenes kept loaded next to this one.</summary>
    public List<string> neighbouringScenes = [];

    /// <summary>Shared templates instantiated under the root when the scene is enabled.</summary>
    public List<Entity> prefabsToLoad = [];

    /// <summary>Objects excluded from resetting.</summary>
    public List<Entity> objectsNotToReset = [];

    /// <summary>Objects returned to their recorded state when the scene is left.</summary>
    public List<Entity> objectsToReset = [];

    /// <summary>The recorded state of each object to reset.</summary>
    public List<ResetInfo> resetInfos = [];

    /// <summary>Objects drawn once by the renderer pre-warm.</summary>
    public List<Entity> renderableObjects = [];

    /// <summary>The scene's own dimmable lights, listed by the refresh and turned on and off with the scene.</summary>
    public List<Component> lights = [];

    /// <summary>Every scene behaviour under the root.</summary>
    public List<SceneBehaviour> sceneBehaviours = [];

    /// <summary>Every component under the root that implements <see cref="ISceneBehaviour"/>.</summary>
    public List<Component> sceneBehaviourInterfaces = [];

    /// <summary>The sound sets whose clips the scene's clip store loads.</summary>
    public SoundGroupField[] soundGroupsToLoadAsync = [];

    /// <summary>Whether entering the scene waits, paused, for its missing neighbours.</summary>
    public WaitExplicitlyForNeighboursPerPlatform waitExplicitlyForNeighbours = new();

    /// <summary>Loads of its neighbours skip the unloading of unused assets afterwards.</summary>
    public bool skipUnloadUnusedAssets;

    /// <summary>Scenes this scene never deactivates when it turns off.</summary>
    public List<string> scenesToNotUnload = [];

    /// <summary>Further scenes kept loaded when this scene's neighbours are kept.</summary>
    public List<string> neighboursWhenUnloading = [];

    /// <summary>Not read or written by code.</summary>
    public bool playerIsInSecretExtension;

    /// <summary>Not used.</summary>
    public bool turningOn;

    /// <summary>Not used.</summary>
    public bool turningOff;

    /// <summary>The exit sequence has started and not yet told the behaviours.</summary>
    [NotSerialized]
    public bool waitingToExitBehaviours;

    /// <summary>The player is in the scene.</summary>
    [NotSerialized]
    public bool turnedOn;

    /// <summary>The last turn-off was because the player died in the scene.</summary>
    [NotSerialized]
    public bool turningOffWithPlayerPresent;

    /// <summary>When false, the scene also unregisters itself when destroyed.</summary>
    public bool useNewLoadingSystem = true;

    /// <summary>The cameras used by the renderer pre-warm.</summary>
    [NotSerialized]
    public CamAndTrans[]? cameraStorage;

    /// <summary>The renderer pre-warm has run.</summary>
    [NotSerialized]
    public bool renderersInMemory;

    /// <summary>
    /// The component classes whose non-kinematic bodies the refresh adds to the objects to reset, in run order; the
    /// subsystems that own them add them at start-up.
    /// </summary>
    public static PassTable<Type> ClassesUsed { get; } = new();

    /// <summary>The nearby neighbours: none for a meta scene, otherwise <see cref="neighbouringScenes"/> itself.</summary>
    public List<string> neighbouringNearbyScenes => metaScene ? [] : neighbouringScenes;

    /// <summary>Entering the scene waits, paused, for its missing neighbours.</summary>
    public bool explicitLoading
    {
        get => waitExplicitlyForNeighbours.other;
        set => waitExplicitlyForNeighbours.other = value;
    }

    /// <summary>A new record of the object's current local placement, drag and own active flag.</summary>
    public static ResetInfo GetInfo(Entity gameObject)
    {
        var body = gameObject.Get<PhysicsBody>();
        return new ResetInfo(
            gameObject,
            body,
            gameObject.LocalPosition,
            gameObject.LocalRotation,
            gameObject.LocalScale,
            body?.AngularDrag ?? 0,
            body?.Drag ?? 0,
            gameObject.ActiveSelf);
    }

    protected override void OnEnable()
    {
        if (SceneLoader.CurrentlyLoading(Entity.Name) && !AcceptLoad())
        {
            // Nothing that is on wants this scene any longer.
            Entity.SetActive(false);
            Entity.Destroy();
            return;
        }

        LoadPrefabs();
        if (!allScenes.Contains(this))
        {
            allScenes.Add(this);
        }
    }

    protected override void OnWake()
    {
        // A scene whose lists were never stored with it fills them now; stored lists are refreshed only on request.
        // The scene wakes before anything under its root, so checkpoints and the other readers of the lists that
        // wake in the same batch find them complete.
        var refreshRequested = GamePlatform.IsDevelopmentBuild && TestCenterConfig.config is { refreshScenesOnLoad: true };
        if (refreshRequested)
        {
            World.Log.Info("Scene '" + Entity.Name + "' Refreshing", Entity);
        }

        if (refreshRequested)
        {
            Refresh();
        }
        else if (autoRefresh is not { IsAlive: true })
        {
            FillMissingLists();
        }

        if (Statics.playedAlone.Remove(Entity.Name))
        {
            neighbouringScenes = [];
            neighboursWhenUnloading = [];
        }
    }

    /// <summary>The next scene of this name to wake is played on its own: it drops its neighbours, so none streams in.</summary>
    public static void PlayNextLoadAlone(string name)
    {
        if (!Statics.playedAlone.Contains(name))
        {
            Statics.playedAlone.Add(name);
        }
    }

    protected override void OnStart()
    {
        Initialize();
        StartRoutine(FixSprites(), nameof(FixSprites));
    }

    protected override void OnDestroy()
    {
        if (autoRefresh is { IsAlive: true })
        {
            autoRefresh.Entity.Destroy();
        }

        if (!useNewLoadingSystem)
        {
            allScenes.Remove(this);
        }
    }

    /// <summary>Tells the scene's behaviours that it has loaded, then sets each reset object's active flag as recorded.</summary>
    public void Initialize()
    {
        foreach (var behaviour in sceneBehaviours.ToArray())
        {
            if (behaviour is { IsAlive: true })
            {
                behaviour.OnSceneInit();
            }
        }

        foreach (var component in sceneBehaviourInterfaces.ToArray())
        {
            if (component is { IsAlive: true } && component is ISceneBehaviour behaviour)
            {
                behaviour.OnSceneInit();
            }
        }

        foreach (var info in resetInfos)
        {
            if (info.gameObject is { IsAlive: true })
            {
                info.gameObject.SetActive(info.active);
            }
        }
    }

    /// <summary>Instantiates under the root each shared template that no active live scene holds yet.</summary>
    public void LoadPrefabs()
    {
        foreach (var template in prefabsToLoad)
        {
            if (template is not { IsAlive: true } || HeldByActiveScene(template) is not null)
            {
                continue;
            }

            var instance = World.Instantiate(template, Entity);
            if (instance is not null)
            {
                prefabInstances.Add(new PrefabInstance(template, instance));
            }
        }
    }

    /// <summary>Hands each shared template instance to an active live scene that lists its template, or destroys it.</summary>
    public void UnloadPrefabs()
    {
        var i = 0;
        while (i < prefabInstances.Count)
        {
            var entry = prefabInstances[i];
            var holder = entry.prefab is { IsAlive: true } ? HeldByActiveScene(entry.prefab) : null;
            if (holder is not null && entry.instance is { IsAlive: true })
            {
                entry.instance.SetParent(holder.Entity);
                i++;
                continue;
            }

            if (entry.instance is { IsAlive: true })
            {
                entry.instance.Destroy();
            }

            prefabInstances.RemoveAt(i);
        }
    }

    /// <summary>Draws each renderable object once through the <see cref="PrewarmCameras"/>; runs once per scene.</summary>
    public void LoadRenderersIntoMemory(bool batchMode)
    {
        if (renderersInMemory)
        {
            return;
        }

        renderersInMemory = true;
        if (PrewarmCameras.Service?.Invoke() is not { } cameras)
        {
            return;
        }

        // Without a camera the walk could never advance.
        if (cameras.Length == 0)
        {
            return;
        }

        cameraStorage = new CamAndTrans[cameras.Length];
        for (var i = 0; i < cameras.Length; i++)
        {
            var camera = cameras[i].Exists() ? cameras[i].Get<Camera>() : null;
            if (camera is null)
            {
                World.Log.Warning("The in-game manager's camera " + i + " has no camera component; its renderers are not pre-warmed", Entity);
            }

            cameraStorage[i] = new CamAndTrans(camera, cameras[i]);
        }

        StartRoutine(RendererLoadLoop(0, cameras.Length, batchMode), nameof(RendererLoadLoop));
    }

    /// <summary>The pre-warm walk: one object per camera in each chunk; without waits in batch mode.</summary>
    public IEnumerator<Wait> RendererLoadLoop(int iterator, int chunkSize, bool batchMode)
    {
        if (!batchMode)
        {
            yield return Wait.Seconds(0.05);
        }

        while (iterator < renderableObjects.Count)
        {
            for (var i = 0; i < chunkSize; i++)
            {
                if (iterator < renderableObjects.Count)
                {
                    var target = renderableObjects[iterator];
                    var slot = cameraStorage is { } storage && i < storage.Length ? storage[i] : null;
                    if (target is { IsAlive: true } && slot is { camera: { IsAlive: true } camera, transform: { IsAlive: true } transform })
                    {
                        var p = target.Position;
                        transform.Position = new Vector3(p.X, p.Y, p.Z - 0.2f);
                        camera.Render();
                    }

                    iterator++;
                }
            }

            if (!batchMode && iterator < renderableObjects.Count)
            {
                yield return Wait.Seconds(0.01);
            }
        }
    }

    /// <summary>Waits for a main camera, then makes it the render camera of every sprite in the loaded scenes.</summary>
    public IEnumerator<Wait> FixSprites()
    {
        Camera? main;
        while ((main = MainCamera.Find(World)) is null)
        {
            yield return Wait.Seconds(0.1);
        }

        var sprites = new List<SpriteDrawable>();
        World.FindAllOfType(sprites, includeInactive: true);
        foreach (var sprite in sprites)
        {
            sprite.RenderCamera = main;
        }
    }

    private static Scene? HeldByActiveScene(Entity template)
    {
        foreach (var scene in allScenes)
        {
            if (scene is { IsAlive: true } && scene.Entity.ActiveInHierarchy && scene.prefabsToLoad.Contains(template))
            {
                return scene;
            }
        }

        return null;
    }

    private bool AcceptLoad()
    {
        var name = Entity.Name;
        if (preorderedScene == name)
        {
            preorderedScene = string.Empty;
            return true;
        }

        var accepted = false;
        foreach (var scene in allScenes)
        {
            if (scene is not { IsAlive: true })
            {
                World.Log.Error("NULLSCENE FOUND", Entity);
            }

            var wants = scene.neighbouringScenes.Contains(name);
            if (scene.turnedOn && (wants || neighbouringScenes.Contains(scene.Entity.Name)))
            {
                accepted = true;
            }

            if (scene.supportSceneLoaderWhileDisabled && wants)
            {
                accepted = true;
            }
        }

        return accepted;
    }

    /// <summary>The recorded state of one object to reset.</summary>
    public sealed class ResetInfo
    {
        /// <summary>Recorded value; read through the property of the same name.</summary>
        public Entity? _gameObject;
        /// <summary>Recorded value; read through the property of the same name.</summary>
        public PhysicsBody? _rigidbody;
        /// <summary>Recorded value; read through the property of the same name.</summary>
        public Vector3 _position;
        /// <summary>Recorded value; read through the property of the same name.</summary>
        public Quaternion _rotation = Quaternion.Identity;
        /// <summary>Recorded value; read through the property of the same name.</summary>
        public Vector3 _scale = Vector3.One;
        /// <summary>Recorded value; read through the property of the same name.</summary>
        public float _angularDrag;
        /// <summary>Recorded value; read through the property of the same name.</summary>
        public float _drag;
        /// <summary>Recorded value; read through the property of the same name.</summary>
        public bool _active = true;

        /// <summary>An empty record, for scene data.</summary>
        public ResetInfo()
        {
        }

        /// <summary>A record of the given values.</summary>
        public ResetInfo(Entity gameObject, PhysicsBody? rigidbody, Vector3 position, Quaternion rotation, Vector3 scale, float angularDrag, float drag, bool active)
        {
            _gameObject = gameObject;
            _rigidbody = rigidbody;
            _position = position;
            _rotation = rotation;
            _scale = scale;
            _angularDrag = angularDrag;
            _drag = drag;
            _active = active;
        }

        /// <summary>The object.</summary>
        public Entity? gameObject => _gameObject;

        /// <summary>Its rigid body, or nothing.</summary>
        public PhysicsBody? rigidbody => _rigidbody;

        /// <summary>Its local position.</summary>
        public Vector3 position => _position;

        /// <summary>Its local rotation.</summary>
        public Quaternion rotation => _rotation;

        /// <summary>Its local scale.</summary>
        public Vector3 scale => _scale;

        /// <summary>The body's angular drag (0 without a body).</summary>
        public float angularDrag => _angularDrag;

        /// <summary>The body's drag (0 without a body).</summary>
        public float drag => _drag;

        /// <summary>The object's own active flag.</summary>
        public bool active => _active;
    }

    /// <summary>An object made from a shared template, and the template.</summary>
    public sealed class PrefabInstance(Entity prefab, Entity instance)
    {
        /// <summary>The template.</summary>
        public Entity prefab = prefab;

        /// <summary>The object made from it.</summary>
        public Entity instance = instance;
    }

    /// <summary>A camera of the pre-warm and its transform, taken when the record is made.</summary>
    public sealed class CamAndTrans(Camera? camera, Entity transform)
    {
        /// <summary>The camera; null when the manager's camera object has no camera component.</summary>
        public Camera? camera = camera;

        /// <summary>The camera's transform.</summary>
        public Entity transform = transform;
    }

    /// <summary>A clip and its volume; kept for scene data.</summary>
    public sealed class SceneSoundClip
    {
        /// <summary>The clip's resource path.</summary>
        public string clip = string.Empty;

        /// <summary>Its volume.</summary>
        public float volume = 1f;
    }

    /// <summary>Whether entering the scene waits for missing neighbours, per platform; only <see cref="other"/> is read.</summary>
    public sealed class WaitExplicitlyForNeighboursPerPlatform
    {
        /// <summary>A console.</summary>
        public bool ps3;

        /// <summary>A console.</summary>
        public bool ps4;

        /// <summary>A handheld.</summary>
        public bool psVita;

        /// <summary>Every other platform, this edition's included.</summary>
        public bool other;
    }

    /// <summary>Lists <typeparamref name="T"/> among <see cref="ClassesUsed"/> at <paramref name="place"/>.</summary>
    internal static void AddClassUsed<T>(int place)
        where T : Component
        => ClassesUsed.Add(place, typeof(T));

    private sealed class WorldStatics
    {
        public readonly List<Scene> allScenes = [];
        public readonly List<PrefabInstance> prefabInstances = [];
        public readonly List<Entity> scenesMarkedForDeletion = [];
        public readonly List<string> playedAlone = [];
        public string preorderedScene = string.Empty;
        public bool firstSceneInEditor = true;
    }
}
