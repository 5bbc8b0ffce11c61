using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>What the trigger areas add to framework's shared passes, at the places <c>GameModules</c> documents.</summary>
public static class TriggersModule
{
    /// <summary>Lists the trigger areas and push-button triggers among the trigger classes, lets the ambience volume changers resolve their clips, refreshes scroll controllers and resets game events before a respawn.</summary>
    public static void Register()
    {
        SceneRefreshSteps.AddTriggerLayer<BasicPlayerArea>(10);
        SceneRefreshSteps.AddTriggerLayer<PlayerArea>(20);
        SceneRefreshSteps.AddTriggerLayer<BasicTriggerArea>(80);
        SceneRefreshSteps.AddTriggerLayer<TriggerArea>(90);
        SceneRefreshSteps.AddTriggerLayer<PBTriggerArea>(100);
        SceneRefreshSteps.AddTriggerLayer<PushButtonTrigger>(110);
        SceneRefreshSteps.AddTriggerLayer<AmbienceVolumeChanger>(140);
        SceneRefreshSteps.AddTriggerLayer<PBAmbienceTrigger>(150);
        SceneRefreshSteps.SceneSounds.Add(50, static scene =>
        {
            foreach (var area in scene.UnderRoot<AmbienceVolumeChanger>())
            {
                area.UpdateAudioClip();
            }
        });

        SceneRefreshSteps.OrbControllers.Add(10, static scene =>
        {
            foreach (var controller in scene.UnderRoot<OrbController>())
            {
                controller.UpdateOrbTexture();
            }
        });

        RespawnParticipants.All.Add(20, static _ =>
        {
            GameEventResponder.PlayerReset();
            return true;
        });
    }
}
