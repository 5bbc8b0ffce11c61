namespace Brassholm.Engine;

/// <summary>Scenes of the world and their loads.</summary>
public sealed class SceneSystem
{
    private readonly World world;
    private readonly long handles;

    internal SceneSystem(World world)
    {
        this.world = world;
        ActiveScene = new SceneInstance("", ++handles);
    }

    /// <summary>The scene run-time objects belong to: the last single load's, at first the empty scene.</summary>
    public SceneInstance ActiveScene { get; private set; }

    internal World World => world;

    internal void OnRootRemoved(SceneInstance scene)
    {
    }

    internal void UpdateLoads()
    {
    }

    /// <summary>Applies queued single and additive synchronous loads; true if any ran.</summary>
    internal bool ApplyQueuedLoads() => false;
}
