using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The authoring step that fills the scene's lists from the objects under its root.</summary>
public sealed partial class Scene
{
    /// <summary>
    /// Fills the checkpoints, objects to reset and their records, renderable objects, scene behaviours and lights from every component
    /// under the root, inactive objects included, in hierarchy order, and prepares the components for play; running it
    /// again gives the same lists.
    /// </summary>
    public void Refresh() => Refresh(withSceneSounds: true);

    private void Refresh(bool withSceneSounds)
    {
        if (autoRefresh is not { IsAlive: true })
        {
            var companion = World.CreateEntity(Entity.Name + " AutoRefresher", Entity);
            autoRefresh = companion.Add<SceneAutoRefresh>();
        }

        autoRefresh.scene = this;

        // Inactive objects count too, so checkpoint indices in saves never depend on what happens to be active.
        checkpoints = [.. UnderRoot<Checkpoint>()];

        CleanObjectList(objectsNotToReset);
        CleanObjectList(objectsToReset);
        objectsToReset.RemoveAll(objectsNotToReset.Contains);

        foreach (var body in UnderRoot<PhysicsBody>())
        {
            var owner = body.Entity;
            if (body.Kind != BodyKind.Kinematic && CarriesClassUsed(owner)
                && !objectsNotToReset.Contains(owner) && !objectsToReset.Contains(owner))
            {
                objectsToReset.Add(owner);
            }
        }

        // Meshes and sprites are what the renderer pre-warm draws; lines, particles and text are left to the frame.
        renderableObjects.Clear();
        foreach (var drawable in UnderRoot<Drawable>())
        {
            if (drawable is MeshDrawable or SpriteDrawable && drawable.Enabled && !renderableObjects.Contains(drawable.Entity))
            {
                renderableObjects.Add(drawable.Entity);
            }
        }

        resetInfos.Clear();
        foreach (var target in objectsToReset)
        {
            resetInfos.Add(GetInfo(target));
        }

        sceneBehaviours.Clear();
        Entity.GetAllInChildren(sceneBehaviours, includeInactive: true);
        sceneBehaviourInterfaces.Clear();
        foreach (var behaviour in UnderRoot<ISceneBehaviour>())
        {
            if (behaviour is Component component)
            {
                sceneBehaviourInterfaces.Add(component);
            }
        }

        SceneRefreshSteps.Run(SceneRefreshSteps.Components, this);

        CheckForSceneErrors();
        UpdateOrbControllers();
        if (withSceneSounds)
        {
            UpdateSceneSounds();
        }

        UpdatePickups();
        ReportShaders();
    }

    /// <summary>Refreshes, keeping each list that was given with the scene (a document or a builder may set some).</summary>
    private void FillMissingLists()
    {
        var givenCheckpoints = checkpoints;
        var givenResetObjects = objectsToReset.ToArray();
        var givenResetInfos = resetInfos.ToArray();
        var givenRenderables = renderableObjects.ToArray();
        var givenBehaviours = sceneBehaviours.ToArray();
        var givenInterfaces = sceneBehaviourInterfaces.ToArray();
        var givenLights = lights.ToArray();

        // Outside the authoring tools the sound stores cannot be fetched again, so the scene keeps those it was given.
        Refresh(withSceneSounds: GamePlatform.IsEditor);
        if (givenCheckpoints.Length > 0)
        {
            checkpoints = givenCheckpoints;
        }

        // The reset records and the objects they describe go together.
        if (givenResetInfos.Length > 0)
        {
            Replace(objectsToReset, givenResetObjects);
            Replace(resetInfos, givenResetInfos);
        }

        KeepGiven(renderableObjects, givenRenderables);
        KeepGiven(sceneBehaviours, givenBehaviours);
        KeepGiven(sceneBehaviourInterfaces, givenInterfaces);
        KeepGiven(lights, givenLights);
    }

    private static void KeepGiven<T>(List<T> list, T[] given)
    {
        if (given.Length > 0)
        {
            Replace(list, given);
        }
    }

    private static void Replace<T>(List<T> list, T[] items)
    {
        list.Clear();
        list.AddRange(items);
    }

    private static void CleanObjectList(List<Entity> list)
    {
        var seen = new HashSet<Entity>();
        list.RemoveAll(e => e is not { IsAlive: true } || !seen.Add(e));
    }

    private static bool CarriesClassUsed(Entity owner)
    {
        var classes = ClassesUsed;
        foreach (var component in owner.Components)
        {
            var type = component.GetType();
            for (var i = 0; i < classes.Count; i++)
            {
                if (type == classes[i])
                {
                    return true;
                }
            }
        }

        return false;
    }
}
