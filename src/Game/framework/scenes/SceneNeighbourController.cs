using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// Loads the scene set of a touched lever and drops the sets of the levers touched before it, unless the new set
/// holds all of their scenes. Created on demand in the scene active at that moment.
/// </summary>
public sealed class SceneNeighbourController : Behavior
{
    /// <summary>Name of the controller's object.</summary>
    public const string ObjectName = "[SceneNeighbourController]";

    // Reused by Unload, which runs on its world's thread only and never nests.
    private static List<Scene> noted => Statics.noted;

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>The levers whose sets are held; in practice zero or one.</summary>
    public List<ISceneNeighbourLever> loadedScenes = [];

    /// <summary>The controller; creates it when there is no live one.</summary>
    public static SceneNeighbourController? controller
    {
        get
        {
            var world = World.RequireCurrent();

            if (SingleInstance<SceneNeighbourController>.Instance is { } live)
            {
                return live;
            }

            var created = world.CreateEntity(ObjectName).Add<SceneNeighbourController>();
            SingleInstance<SceneNeighbourController>.Set(created);
            return created;
        }
    }

    /// <summary>Brings in the lever's set, first dropping the held sets it does not cover; with nothing, drops every held set.</summary>
    public static void Load(ISceneNeighbourLever? lever)
    {
        var owner = controller;
        owner?.StartRoutine(owner.LoadRoutine(lever), nameof(LoadRoutine));
    }

    /// <summary>Destroys every live scene of the lever's set at once and rewinds the lever when one was destroyed.</summary>
    public static void Unload(ISceneNeighbourLever lever)
    {
        noted.Clear();
        foreach (var scene in Scene.allScenes)
        {
            if (scene.Exists() && Contains(lever.Scenes, scene.Entity.Name))
            {
                noted.Add(scene);
                scene.Entity.Destroy();
            }
        }

        // A lever whose own scene is off cannot run routines; it rewinds through its close check once it is back.
        if (noted.Count > 0 && lever.IsAlive && lever.Entity.ActiveInHierarchy)
        {
            lever.StartRewind();
        }

        foreach (var scene in noted)
        {
            Scene.allScenes.Remove(scene);
        }

        noted.Clear();
    }

    /// <summary>True when a root of exactly that name exists and is active.</summary>
    public static bool IsPresent(string scene) => FindRoot(World.RequireCurrent(), scene) is not null;

    internal static Entity? FindRoot(World world, string scene) =>
        string.IsNullOrEmpty(scene) ? null : world.Find("/" + scene);

    internal static bool Contains(string[]? names, string name)
    {
        if (names is null)
        {
            return false;
        }

        foreach (var n in names)
        {
            if (n == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The load of one lever's set; runs side by side with the loads of other touches.</summary>
    public IEnumerator<Wait> LoadRoutine(ISceneNeighbourLever? lever)
    {
        foreach (var held in loadedScenes.ToArray())
        {
            if (held.IsAlive && NeedsUnloading(held, lever))
            {
                Unload(held);
            }
        }

        loadedScenes.Clear();
        if (lever is not { IsAlive: true })
        {
            yield break;
        }

        loadedScenes.Add(lever);
        lever.Loading();

        foreach (var name in lever.Scenes ?? [])
        {
            // A root destroyed by the unload above is still found until the end of this frame; wait for its
            // destruction to take effect so that a fresh copy is loaded instead of counting the dying one.
            var root = FindRoot(World, name);
            if (root is not null && root.IsPendingDestruction)
            {
                // Destruction takes effect in the closing phase of a frame, so this ends within two frames.
                while (root.IsAlive)
                {
                    yield return Wait.NextFrame;
                }

                root = FindRoot(World, name);
            }

            if (root is not null)
            {
                continue;
            }

            Scene.preorderedScene = name;
            yield return Wait.For(StartRoutine(SceneLoader.LoadManually(name), nameof(SceneLoader.LoadManually)));
        }

        if (!lever.IsAlive)
        {
            yield break;
        }

        foreach (var name in lever.Scenes ?? [])
        {
            if (!IsPresent(name))
            {
                lever.StopEngine();
                yield break;
            }
        }

        lever.Ready();
    }

    private static bool NeedsUnloading(ISceneNeighbourLever held, ISceneNeighbourLever? lever)
    {
        foreach (var name in held.Scenes ?? [])
        {
            if (lever is null || !Contains(lever.Scenes, name))
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnDestroy() => SingleInstance<SceneNeighbourController>.Release(this);

    private sealed class WorldStatics
    {
        public readonly List<Scene> noted = [];
    }
}
