using System.Collections.Generic;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Presentation;

/// <summary>What presentation adds to framework's shared passes, at the places <c>GameModules</c> documents.</summary>
public static class PresentationModule
{
    /// <summary>
    /// Refreshes glows and lists the scene's own lights, turns them on and off with the scene, lists the camera areas among the trigger classes, and moves the
    /// camera to a respawned player; the loading screen is the camera's spinner, and the camera takes the render path
    /// of the settings' light level.
    /// </summary>
    public static void Register()
    {
        SettingsSteps.RenderPath.Add(10, static path =>
        {
            CameraController.currentRenderPath = path;
            CameraController.controller?.RefreshRenderPath();
        });

        SceneRefreshSteps.Components.Add(10, static scene =>
        {
            foreach (var glow in scene.UnderRoot<Glow>())
            {
                glow.Refresh();
            }
        });
        SceneRefreshSteps.Components.Add(20, ListOwnLights);
        SceneTurnSteps.TurnOn.Add(10, static scene => TurnOwnLights(scene, on: true));
        SceneTurnSteps.Dimming.Add(10, static scene => TurnOwnLights(scene, on: false));

        SceneRefreshSteps.AddTriggerLayer<CameraLimits>(50);
        SceneRefreshSteps.AddTriggerLayer<CameraPlayerArea>(60);
        SceneRefreshSteps.AddTriggerLayer<CameraArea>(70);

        LoadingScreen.Raisers.Add(10, CameraController.LoadingPause);
        LoadingScreen.Lowerers.Add(10, CameraController.LoadingUnpause);

        RespawnParticipants.All.Add(50, static _ =>
        {
            CameraController.Spawn(0.5f);
            return true;
        });
    }

    // A light a manager under the root lists is driven by that manager, not by the scene.
    private static void ListOwnLights(Scene scene)
    {
        var managers = scene.UnderRoot<LightManager>();
        scene.lights.Clear();
        foreach (var light in scene.UnderRoot<DimmableLight>())
        {
            if (!DrivenByManager(light, managers))
            {
                scene.lights.Add(light);
            }
        }
    }

    private static void TurnOwnLights(Scene scene, bool on)
    {
        foreach (var light in scene.lights)
        {
            if (light is DimmableLight { IsAlive: true } dimmable)
            {
                if (on)
                {
                    dimmable.TurnOn();
                }
                else
                {
                    dimmable.TurnOff();
                }
            }
            else
            {
                scene.World.Log.Warning(scene.Entity.Name + " has not been refreshed. A dimmable light could not be found.", scene.Entity);
            }
        }
    }

    private static bool DrivenByManager(DimmableLight light, List<LightManager> managers)
    {
        foreach (var manager in managers)
        {
            if (manager.lights.Contains(light))
            {
                return true;
            }
        }

        return false;
    }
}
