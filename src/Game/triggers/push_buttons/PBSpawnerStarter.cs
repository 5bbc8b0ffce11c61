using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;

namespace Brassholm.Triggers;

/// <summary>
/// A push-button receiver that starts the spawner of its own object, once per visit of the scene. The spawner is
/// then started only from here, never by its scene.
/// </summary>
public sealed class PBSpawnerStarter : Behavior, IPBListener, ISceneBehaviour
{
    /// <summary>The spawner on the same object, taken when the receiver wakes.</summary>
    [NotSerialized]
    public Spawner? spawner;

    /// <summary>The spawner was started in this visit.</summary>
    [NotSerialized]
    public bool spent;

    public void OnPushButton()
    {
        if (spent)
        {
            return;
        }

        spent = true;
        if (spawner.Exists())
        {
            spawner!.SpawnerStart();
        }
    }

    public void OnSceneInit()
    {
    }

    public void OnSceneEnter()
    {
        if (spawner is not { ignoreSceneState: true })
        {
            spent = false;
        }
    }

    public void OnSceneExit()
    {
    }

    protected override void OnWake()
    {
        spawner = Entity.Get<Spawner>();
        if (spawner is null)
        {
            World.Log.Warning("PBSpawnerStarter on '" + Entity.Path + "' has no spawner on its object", Entity);
            return;
        }

        spawner.manualStart = true;
    }
}
