using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>What magnetism adds to framework's shared passes, at the places <c>GameModules</c> documents.</summary>
public static class MagnetismModule
{
    /// <summary>
    /// Lists the charged boxes and the joint replacers among the classes whose loose bodies are reset with their scene,
    /// refreshes charged boxes, puts spawner-changing kill zones on the trigger layer, lets spawners resolve their clips
    /// and reconnects the fixed joints of an object its scene puts back.
    /// </summary>
    public static void Register()
    {
        Scene.AddClassUsed<BasicAttractor>(20);
        Scene.AddClassUsed<FlickingAttractor>(30);
        Scene.AddClassUsed<FixedJointReplacer>(50);
        SceneTurnSteps.ObjectPutBack.Add(10, static target => target.Get<FixedJointReplacer>()?.Reconnect());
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
