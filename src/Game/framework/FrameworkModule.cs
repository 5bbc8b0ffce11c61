namespace Brassholm.Framework;

/// <summary>Framework's own entries in its shared passes, at the places <c>GameModules</c> documents.</summary>
public static class FrameworkModule
{
    /// <summary>Lists the scene areas and checkpoints among the trigger classes.</summary>
    public static void Register()
    {
        SceneRefreshSteps.AddTriggerLayer<SceneArea>(30);
        SceneRefreshSteps.AddTriggerLayer<Checkpoint>(40);
    }
}
