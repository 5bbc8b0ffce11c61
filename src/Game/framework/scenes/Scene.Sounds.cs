namespace Brassholm.Framework;

/// <summary>The sound part of the scene's authoring refresh.</summary>
public sealed partial class Scene
{
    /// <summary>
    /// Refreshes the scene's clip store (adding one to the root when it has none) and the persistent bank when one is
    /// loaded, then lets every spawner, ambience trigger, volume area and scene ambience below the root resolve its
    /// clips, in that order: the steps of <see cref="SceneRefreshSteps.SceneSounds"/>.
    /// </summary>
    public void UpdateSceneSounds() => SceneRefreshSteps.Run(SceneRefreshSteps.SceneSounds, this);
}
