using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>What the saves add to framework's shared passes, at the places <c>GameModules</c> documents.</summary>
public static class PersistenceModule
{
    /// <summary>The saved game's map discovers the scenes that turn on and the secret extensions the player enters.</summary>
    public static void Register()
    {
        SceneTurnSteps.TurnOn.Add(40, static scene =>
        {
            if (scene.sceneIsOnMap)
            {
                SavedGame.SetSceneDetected(scene.Entity.Name, true);
            }
        });
        SceneExtension.Discoverers.Add(10, static sceneName => SavedGame.SetSceneExtensionDetected(sceneName, true));
    }
}
