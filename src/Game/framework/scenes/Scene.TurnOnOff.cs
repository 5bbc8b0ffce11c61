using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Turning a scene on and off, and the removal of scenes no longer near one that is on.</summary>
public sealed partial class Scene
{
    private const string ExitSequenceName = "stopAndMoveObjects";

    /// <summary>
    /// Turns the scene on: restores its bodies, then runs <see cref="SceneTurnSteps.TurnOn"/> (its lights, its
    /// behaviours, the room's report, the map).
    /// </summary>
    public void TurnOn()
    {
        turnedOn = true;
        turningOffWithPlayerPresent = false;
        StopRoutine(ExitSequenceName);

        foreach (var info in resetInfos)
        {
            if (info.rigidbody is { IsAlive: true })
            {
                info.rigidbody.Drag = info.drag;
                info.rigidbody.AngularDrag = info.angularDrag;
            }

            if (info.gameObject is { IsAlive: true })
            {
                info.gameObject.SetActive(info.active);
            }
        }

        SceneTurnSteps.Run(SceneTurnSteps.TurnOn, this);
    }

    /// <summary>Tells the scene behaviours that the scene was entered, unless they still wait to hear it was left.</summary>
    internal void TellEntry()
    {
        // A stopped exit sequence never told the behaviours that the scene was left, so they are not told the entry.
        if (!waitingToExitBehaviours)
        {
            TellBehaviours(Hook.Enter);
        }
    }

    /// <summary>
    /// Turns the scene off: removes the scenes no longer needed and starts the exit sequence. <paramref name="playerPresent"/>
    /// is true when the player died in the scene.
    /// </summary>
    public void TurnOff(bool playerPresent)
    {
        StopAllRoutines();
        turnedOn = false;
        turningOffWithPlayerPresent = playerPresent;
        if (!metaScene && !RemoveDistantScenes(playerPresent))
        {
            SceneTurnSteps.Run(SceneTurnSteps.EverySceneLeft, this);
        }

        StartRoutine(stopAndMoveObjects(), ExitSequenceName);
    }

    /// <summary>
    /// Deactivates and marks for deletion every scene not near a scene that is on; false, touching nothing, when no
    /// scene is on and local neighbours are not retained.
    /// </summary>
    public bool RemoveDistantScenes(bool retainLocalNeighbours)
    {
        var keep = new List<Scene>();
        if (retainLocalNeighbours)
        {
            keep.Add(this);
        }

        var addedOn = false;
        foreach (var scene in allScenes)
        {
            if (scene is { IsAlive: true } && scene.turnedOn && !scene.metaScene && !keep.Contains(scene))
            {
                keep.Add(scene);
                addedOn = true;
            }
        }

        if (!addedOn && !retainLocalNeighbours)
        {
            return false;
        }

        var found = new List<Scene>();
        foreach (var kept in keep)
        {
            AddNamed(kept.neighbouringScenes, keep, found);
            AddNamed(kept.neighboursWhenUnloading, keep, found);
        }

        keep.AddRange(found);

        var walked = allScenes.ToArray();
        foreach (var scene in walked)
        {
            if (keep.Contains(scene) || ReferenceEquals(scene, this))
            {
                continue;
            }

            if (scene is not { IsAlive: true })
            {
                if (GamePlatform.IsDevelopmentBuild)
                {
                    World.Log.Error("WARNING! NULL SCENE IN toBeRemoved! Printing non-null scenes!", Entity);
                    foreach (var other in walked)
                    {
                        if (other is { IsAlive: true })
                        {
                            World.Log.Error("    Non-Null scene " + other.Entity.Name, Entity);
                        }
                    }
                }

                allScenes.Remove(scene);
                continue;
            }

            var root = scene.Entity;
            if (scenesMarkedForDeletion.Contains(root) || scenesToNotUnload.Contains(root.Name))
            {
                continue;
            }

            scene.PreDisable();
            root.SetActive(false);
            scenesMarkedForDeletion.Add(root);
            SceneDestroyUtility.ScheduleDestruction();
        }

        return true;
    }

    /// <summary>Leaves the list of live scenes and hands over or destroys the shared template instances.</summary>
    public void PreDisable()
    {
        allScenes.Remove(this);
        UnloadPrefabs();
    }

    /// <summary>The exit sequence: loose objects come to rest, lights dim, behaviours are told, objects go back in place.</summary>
    public IEnumerator<Wait> stopAndMoveObjects()
    {
        waitingToExitBehaviours = true;
        yield return Wait.Seconds(turningOffWithPlayerPresent ? 1.0 : 0.1);

        foreach (var info in resetInfos)
        {
            if (info.rigidbody is { IsAlive: true })
            {
                info.rigidbody.Drag = 1000;
                info.rigidbody.AngularDrag = 1000;
            }
        }

        SceneTurnSteps.Run(SceneTurnSteps.Dimming, this);

        // Five physics steps of game time, as one wait.
        yield return Wait.Seconds(5 * World.Clock.FixedStep);

        waitingToExitBehaviours = false;
        TellBehaviours(Hook.Exit);

        foreach (var info in resetInfos)
        {
            var target = info.gameObject;
            if (target is not { IsAlive: true })
            {
                continue;
            }

            target.LocalPosition = info.position;
            target.LocalRotation = info.rotation;
            target.LocalScale = info.scale;
            target.SetActive(info.active);
            var putBack = SceneTurnSteps.ObjectPutBack;
            for (var i = 0; i < putBack.Count; i++)
            {
                putBack[i](target);
            }
        }
    }

    private static void AddNamed(List<string> names, List<Scene> keep, List<Scene> found)
    {
        foreach (var name in names)
        {
            foreach (var scene in allScenes)
            {
                if (scene is { IsAlive: true } && scene.Entity.Name == name && !keep.Contains(scene) && !found.Contains(scene))
                {
                    found.Add(scene);
                    break;
                }
            }
        }
    }

    private void TellBehaviours(Hook hook)
    {
        foreach (var behaviour in sceneBehaviours.ToArray())
        {
            if (behaviour is not { IsAlive: true })
            {
                continue;
            }

            if (hook == Hook.Enter)
            {
                behaviour.OnSceneEnter();
            }
            else
            {
                behaviour.OnSceneExit();
            }
        }

        foreach (var component in sceneBehaviourInterfaces.ToArray())
        {
            if (component is not { IsAlive: true } || component is not ISceneBehaviour behaviour)
            {
                continue;
            }

            if (hook == Hook.Enter)
            {
                behaviour.OnSceneEnter();
            }
            else
            {
                behaviour.OnSceneExit();
            }
        }
    }

    private enum Hook
    {
        Enter,
        Exit,
    }
}
