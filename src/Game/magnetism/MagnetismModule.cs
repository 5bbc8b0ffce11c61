using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>What magnetism adds to framework's shared passes, at the places <c>GameModules</c> documents.</summary>
public static class MagnetismModule
{
    /// <summary>Refreshes charged boxes, puts spawner-changing kill zones on the trigger layer and lets spawners resolve their clips.</summary>
    public static void Register()
    {
        SceneRefreshSteps.Components.Add(30, static scene =>
        {
            foreach (var box in scene.UnderRoot<BasicAttractor>())
            {
                box.Refresh();
            }
        });
        SceneRefreshSteps.SceneErrors.Add(20, static scene =>
        {
            foreach (var zone in scene.UnderRoot<KillZone>())
            {
                if (zone.Entity.Name == "SpawnerChanger")
                {
                    Scene.SetEtheralLayer(zone);
                }
            }
        });
        SceneRefreshSteps.SceneSounds.Add(30, static scene =>
        {
            foreach (var spawner in scene.UnderRoot<Spawner>())
            {
                spawner.UpdateSceneSounds();
            }
        });
    }
}
