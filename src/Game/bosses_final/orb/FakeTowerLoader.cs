using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.BossesFinal;

/// <summary>
/// Shows the scene "FakeOrbTower" as part of its host scene: it loads that scene beside the others and moves its
/// tower under the host's root, so the tower lives and dies with the host. A host gone before the load ends takes the
/// tower with it: the tower is destroyed as soon as it arrives.
/// </summary>
public class FakeTowerLoader : Component
{
    /// <summary>The scene whose tower is shown.</summary>
    public const string TowerScene = "FakeOrbTower";

    /// <summary>The root of the host scene, taken when the loader wakes.</summary>
    [NotSerialized]
    public Entity? orbScene;

    protected override void OnWake()
    {
        orbScene = Entity.Root;

        // The loader must see the load through even when its host goes first.
        Entity.SetParent(null);
        var load = World.Scenes.LoadAsync(TowerScene, SceneLoadMode.Additive);
        StartRoutine(WaitForTower(load), nameof(WaitForTower));
    }

    /// <summary>Waits for the load, then hands the loaded tower to the host or destroys it, and removes the loader.</summary>
    public IEnumerator<Wait> WaitForTower(SceneLoadOperation load)
    {
        yield return Wait.For(load);
        var tower = Loaded(load);
        if (tower is not null)
        {
            if (orbScene.Exists())
            {
                tower.SetParent(orbScene);
            }
            else
            {
                tower.Destroy();
            }
        }
        else if (!load.Failed)
        {
            World.Log.Error("Scene " + TowerScene + " holds no FakeOrbTower; nothing is moved into " + (orbScene.Exists() ? orbScene!.Path : "the host scene"), Entity);
        }

        Entity.Destroy();
    }

    // The tower of the scene this loader loaded, not whichever woke last.
    private static Entity? Loaded(SceneLoadOperation load)
    {
        if (load.Scene?.Root is not { } root || !root.Exists())
        {
            return null;
        }

        return root.GetInChildren<FakeOrbTower>(includeInactive: true)?.Entity;
    }
}
