using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>What a scene area does when the first player enters: turn its scene on and make the neighbours ready.</summary>
internal static class SceneStreaming
{
    /// <summary>Seconds of real time the loading pause shows before the missing neighbours are asked for.</summary>
    public const double LoadingPauseLead = 0.3;

    /// <summary>Turns a scene off once the last player left its area, alive or dead.</summary>
    public static void TurnOffWhenLeft(Scene? scene, bool died)
    {
        if (scene is { IsAlive: true })
        {
            scene.TurnOff(died);
        }
    }

    /// <summary>A traveller entering a scene's area becomes part of that scene, unless it is a meta scene.</summary>
    public static void AdoptTraveler(Scene? scene, Traveler? traveler)
    {
        if (scene is { IsAlive: true } && !scene.metaScene && traveler is { IsAlive: true })
        {
            traveler.Entity.SetParent(scene.Entity);
        }
    }

    /// <summary>Unloads every asset no longer referenced and collects garbage.</summary>
    public static void CleanGarbage(World world)
    {
        world.Resources.ReleaseUnused();
        world.Resources.RequestCollection();
    }

    /// <summary>The scene a scene area belongs to: the one on its parent, else on its parent's parent.</summary>
    public static Scene? FindScene(Entity area)
    {
        var parent = area.Parent;
        return parent?.Get<Scene>() ?? parent?.Parent?.Get<Scene>();
    }

    /// <summary>Turns the scene on, revives or queues its missing neighbours, pausing for them where the scene asks.</summary>
    public static IEnumerator<Wait> FirstPlayerEnter(Component area, Scene? scene, bool skipUnloadUnusedAssets)
    {
        if (scene is not { IsAlive: true })
        {
            area.World.Log.Warning("A scene area found no scene on its parent or grandparent", area.Entity);
            yield break;
        }

        scene.TurnOn();
        var pauseNeeded = false;
        var queue = new List<(string Name, bool BatchMode)>();
        foreach (var name in scene.neighbouringNearbyScenes)
        {
            if (Revive(name))
            {
                continue;
            }

            if (area.World.Find("/" + name) is not null)
            {
                continue;
            }

            if (scene.explicitLoading && Scene.allScenes.Count > 1)
            {
                pauseNeeded = true;
                queue.Add((name, true));
            }
            else
            {
                queue.Add((name, false));
            }
        }

        if (pauseNeeded)
        {
            yield return Wait.For(area.StartRoutine(PauseUntilLoading(area)));
        }

        foreach (var item in queue)
        {
            SceneLoader.Load(item.Name, item.BatchMode, skipUnloadUnusedAssets);
        }

        if (pauseNeeded)
        {
            area.StartRoutine(PauseUntilAllLoaded());
        }
    }

    /// <summary>Pauses with the menu blocked, shows the spinner and waits 0.3 s of real time.</summary>
    public static IEnumerator<Wait> PauseUntilLoading(Component area)
    {
        PauseCenter.Pause(true);
        LoadingScreen.Raise();
        var start = area.World.Clock.RealTime;
        while (area.World.Clock.RealTime - start < LoadingPauseLead)
        {
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Waits, at high priority, until no loader is left, cleans up and ends the pause.</summary>
    public static IEnumerator<Wait> PauseUntilAllLoaded()
    {
        SceneLoader.SetHighPriority();
        while (SceneLoader.AnyLoading())
        {
            yield return Wait.NextFrame;
        }

        var world = World.RequireCurrent();
        world.Resources.ReleaseUnused();
        world.Resources.RequestCollection();

        SceneLoader.SetStandardPriority();
        LoadingScreen.Lower();
        PauseCenter.Unpause(true);
    }

    // Marked roots destroyed meanwhile are dropped; the neighbour is then loaded instead.
    private static bool Revive(string name)
    {
        var marked = Scene.scenesMarkedForDeletion;
        var i = 0;
        while (i < marked.Count)
        {
            var root = marked[i];
            if (root is not { IsAlive: true })
            {
                marked.RemoveAt(i);
                continue;
            }

            if (root.Name == name)
            {
                marked.RemoveAt(i);
                root.SetActive(true);
                return true;
            }

            i++;
        }

        return false;
    }
}
