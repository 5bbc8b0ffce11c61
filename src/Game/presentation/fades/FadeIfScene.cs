using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Presentation;

/// <summary>Fades its renderer out, in 0.05 steps every 0.05 s, once a scene of the given name is loaded.</summary>
public class FadeIfScene : SceneBehaviour
{
    /// <summary>Retries before the search reports that the scene may be misnamed.</summary>
    public const int RetriesBeforeError = 41;

    private const string SearchRoutineName = "SearchForScene";
    private const string FadeRoutineName = "FadeRoutine";

    /// <summary>The object name of the scene waited for.</summary>
    public string sceneName = string.Empty;

    private Material? material;

    /// <summary>Nothing: the behaviour stays enabled.</summary>
    public override void OnSceneInit()
    {
    }

    /// <summary>Starts searching the live scenes for <see cref="sceneName"/>.</summary>
    public override void OnSceneEnter()
    {
        StopRoutine(SearchRoutineName);
        StopRoutine(FadeRoutineName);
        StartRoutine(SearchForScene(), SearchRoutineName);
    }

    /// <summary>Stops searching and fading and makes the renderer opaque again.</summary>
    public override void OnSceneExit()
    {
        StopRoutine(SearchRoutineName);
        StopRoutine(FadeRoutineName);
        var m = material is { IsAlive: true } ? material : Entity.Get<Drawable>()?.Material;
        if (m is not null)
        {
            m.Color = m.Color with { A = 1f };
        }
    }

    /// <summary>Looks for the scene every 0.2 s until it is loaded, then fades.</summary>
    public IEnumerator<Wait> SearchForScene()
    {
        var counter = 0;
        while (true)
        {
            if (IsLoaded())
            {
                StartRoutine(FadeRoutine(), FadeRoutineName);
                yield break;
            }

            yield return Wait.Seconds(0.2);
            counter++;

            // Said once; the search goes on quietly, since the scene may still come.
            if (counter == RetriesBeforeError)
            {
                World.Log.Error("Unable to find scene " + sceneName + " after a long time, is the name correct?", Entity);
            }
        }
    }

    /// <summary>Lowers the main colour's alpha by 0.05 every 0.05 s until it is 0.</summary>
    public IEnumerator<Wait> FadeRoutine()
    {
        var renderer = Entity.Get<Drawable>();
        if (renderer is null)
        {
            World.Log.Error("No renderer found on FadeIfScene object!", Entity);
            yield break;
        }

        material = renderer.Material;
        while (material.IsAlive && material.Color.A > 0f)
        {
            material.Color = material.Color with { A = material.Color.A - 0.05f };
            yield return Wait.Seconds(0.05);
        }
    }

    private bool IsLoaded()
    {
        foreach (var scene in Scene.allScenes)
        {
            if (scene.Exists() && scene.Entity.Name == sceneName)
            {
                return true;
            }
        }

        return false;
    }
}
