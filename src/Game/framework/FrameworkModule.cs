namespace Brassholm.Framework;

/// <summary>Framework's own entries in its shared passes, at the places <c>GameModules</c> documents.</summary>
public static class FrameworkModule
{
    /// <summary>
    /// Lists the scene areas and checkpoints among the trigger classes and the reset marker among the classes whose
    /// loose bodies are reset, tells a scene's behaviours that it turned on; an ending game drops its pauses.
    /// </summary>
    public static void Register()
    {
        Scene.AddClassUsed<ResettableObject>(60);
        SceneTurnSteps.TurnOn.Add(20, static scene => scene.TellEntry());
        SceneRefreshSteps.AddTriggerLayer<SceneArea>(30);
        SceneRefreshSteps.AddTriggerLayer<Checkpoint>(40);
        GameExit.Releasers.Add(10, PauseCenter.ReleaseAll);
        GameExit.Releasers.Add(10, Checkpoint.ReleaseRecords);
    }
}
